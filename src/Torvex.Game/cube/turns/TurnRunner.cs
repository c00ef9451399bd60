namespace Torvex.Game.Cubes;

/// <summary>
/// The cube's one runner of timed work: one activity at a time — a layer turn, an orbit, a move
/// from the queue — and behind it a bounded queue of the ones that wait, in the order they were
/// asked for. Nothing else moves an activity on: the controller ticks the runner once a frame, and
/// "finish now" and "cancel" are the runner's.
/// </summary>
public sealed class TurnRunner
{
    readonly Queue<CubeActivity> _waiting = new();
    CubeActivity? _current;

    public TurnRunner(int capacity) => Capacity = capacity;

    /// <summary>How many activities may wait behind the running one.</summary>
    public int Capacity { get; }

    /// <summary>The activity under way, if any.</summary>
    public CubeActivity? Current => _current;

    /// <summary>Activities waiting behind the running one.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>An activity runs or one waits to run.</summary>
    public bool IsBusy => _current != null || _waiting.Count > 0;

    /// <summary>
    /// Begins <paramref name="activity"/> at once if the runner has nothing to do; otherwise, or if
    /// it comes to nothing, it is dropped. True if it began.
    /// </summary>
    public bool StartNow(CubeActivity activity)
    {
        if (IsBusy)
        {
            activity.Cancel();
            return false;
        }
        return Begin(activity);
    }

    /// <summary>Puts <paramref name="activity"/> at the back of the queue; false, and nothing queued, when the queue is full.</summary>
    public bool Enqueue(CubeActivity activity)
    {
        if (_waiting.Count >= Capacity) return false;
        _waiting.Enqueue(activity);
        return true;
    }

    /// <summary>
    /// One frame: the running activity moves on (and may end), or, with none running, the next
    /// waiting one begins (it moves from the next frame on). True when the runner had work this frame.
    /// </summary>
    public bool Tick(float dt)
    {
        if (_current is not { } running) return BeginNext();
        if (running.Tick(dt)) End(running);
        return true;
    }

    /// <summary>
    /// Brings the running activity and every waiting one to its end now, in order, with all their
    /// news; also any that an ending activity asks for. Stops after <paramref name="limit"/> of them,
    /// so listeners that keep asking for more cannot hold the frame for ever.
    /// </summary>
    public void FinishNow(int limit = 64)
    {
        for (int i = 0; i < limit && IsBusy; i++)
        {
            if (_current == null && !BeginNext()) return;
            var running = _current!;
            running.FinishNow();
            End(running);
        }
    }

    /// <summary>Calls off the running activity, which puts back what it moved, and forgets every waiting one.</summary>
    public void Cancel()
    {
        var running = _current;
        _current = null;
        running?.Cancel();
        ClearWaiting();
    }

    /// <summary>Forgets every waiting activity; the running one goes on.</summary>
    public void ClearWaiting()
    {
        while (_waiting.Count > 0) _waiting.Dequeue().Cancel();
    }

    bool Begin(CubeActivity activity)
    {
        // Running while it begins: its listeners see the cube busy.
        _current = activity;
        if (activity.Begin()) return true;
        if (_current == activity) _current = null;
        return false;
    }

    bool BeginNext()
    {
        while (_waiting.Count > 0)
            if (Begin(_waiting.Dequeue())) return true;
        return false;
    }

    // The runner is free before the last-run step, so its listeners may ask for the next turn at once.
    void End(CubeActivity running)
    {
        _current = null;
        running.End();
    }
}
