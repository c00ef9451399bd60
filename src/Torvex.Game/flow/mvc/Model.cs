namespace Torvex.Game.Flow;

/// <summary>
/// Base of every model: it knows nothing of its screens and only announces that it changed.
/// Subscribing the same callback twice calls it twice; unsubscribing removes one subscription.
/// </summary>
public class Model
{
    public event Action? Event_Changed;
    public event Action? Event_Error;

    /// <summary>Tells every change subscriber, in the order they subscribed.</summary>
    public void Changed() => Event_Changed?.Invoke();

    /// <summary>Tells every error subscriber, in the order they subscribed.</summary>
    public void Error() => Event_Error?.Invoke();
}
