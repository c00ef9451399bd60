namespace Torvex.Engine;

/// <summary>Engine time: set by the host once per frame, constant within the frame.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Seconds of engine time since the run started.</summary>
    public float Time { get; internal set; }
    public long FrameCount { get; internal set; }
}
