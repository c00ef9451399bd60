namespace Torvex.Game.Cubes;

/// <summary>Where an activity of the turn runner stands.</summary>
public enum ActivityState
{
    /// <summary>Asked for, not begun.</summary>
    Waiting,
    /// <summary>Begun: its first-run step has run and it moves on each frame.</summary>
    Running,
    /// <summary>Brought to its end: its last-run step has run.</summary>
    Ended,
    /// <summary>Called off, or it came to nothing when its turn came.</summary>
    Cancelled,
}

/// <summary>
/// One piece of timed work on the cube — a layer turn, an orbit of the camera, a move waiting for
/// its turn — run by the cube's <see cref="TurnRunner"/> and by nothing else: a first-run step when
/// its turn comes (it may find there is nothing to do), a tick each frame until it says it is done,
/// then a last-run step. The runner may also bring it to its end at once, or call it off, in which
/// case whatever it moved is put back as it found it.
/// </summary>
public abstract class CubeActivity
{
    public ActivityState State { get; private set; }

    /// <summary>Its first-run step. False when it came to nothing (and it is then called off).</summary>
    internal bool Begin()
    {
        if (State != ActivityState.Waiting) return false;
        State = ActivityState.Running;
        if (OnFirstRun()) return true;
        State = ActivityState.Cancelled;
        return false;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds; true once it has reached its end (the last-run step is still to come).</summary>
    internal bool Tick(float dt) => State == ActivityState.Running && OnTick(dt);

    /// <summary>Brings a running activity to its end in this frame; the last-run step is still to come.</summary>
    internal void FinishNow()
    {
        if (State == ActivityState.Running) OnFinishNow();
    }

    /// <summary>Its last-run step.</summary>
    internal void End()
    {
        if (State != ActivityState.Running) return;
        State = ActivityState.Ended;
        OnLastRun();
    }

    /// <summary>Calls it off; a running one puts back what it moved.</summary>
    internal void Cancel()
    {
        var was = State;
        if (was is ActivityState.Ended or ActivityState.Cancelled) return;
        State = ActivityState.Cancelled;
        if (was == ActivityState.Running) OnCancel();
    }

    protected abstract bool OnFirstRun();
    protected abstract bool OnTick(float dt);
    protected abstract void OnLastRun();
    protected abstract void OnFinishNow();
    protected abstract void OnCancel();
}
