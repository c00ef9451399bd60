using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>An event sent to a listener: who it is about, what kind, and an optional text.</summary>
public sealed class EventData
{
    public EventData(GameObject? target, string eventType) : this(target, eventType, "") { }

    public EventData(GameObject? target, string eventType, string data)
    {
        this.target = target;
        this.eventType = eventType;
        this.data = data;
    }

    public GameObject? target { get; }
    public string eventType { get; }
    public string data { get; }
}
