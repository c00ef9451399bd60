/*
 * Runs work that is spread over frames: routines that yield, and calls due after a delay.
 * CoroutineScheduler.Start runs a routine to its first yield through Advance, which notes what it
 * waits for; Tick later resumes those that Ready accepts, and TickEndOfFrame those that yielded
 * WaitForEndOfFrame. DelayedCalls polls its own list of entries in a similar way. In both,
 * stopping or cancelling only sets a mark, and entries leave the list at the end of a tick, so a
 * running routine or call may do it too.
 */
using System.Collections;

namespace Torvex.Engine;

/// <summary>Something a routine can yield to wait on; polled once per frame in the routine stage.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of engine time, counted from the frame it is yielded in.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Resumes in the end-of-frame stage of the same frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first routine stage in which the predicate holds.</summary>
public sealed class WaitUntil : IYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate; }
    public bool KeepWaiting => !_predicate();
}

public sealed class WaitWhile : IYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) { _predicate = predicate; }
    public bool KeepWaiting => _predicate();
}

/// <summary>A running stepwise routine.</summary>
public sealed class Coroutine : IYieldInstruction
{
    /// <summary>
    /// Nested enumerators, the innermost on top; only the top one is stepped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Coroutine(Behaviour owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }
    internal Behaviour Owner { get; }
    internal object? Waiting;
    /// <summary>
    /// Engine time to resume at, read only while Waiting is a WaitForSeconds.
    /// </summary>
    internal float ResumeAt;
    internal bool WaitsEndOfFrame;
    public bool IsDone { get; internal set; }
    /// <summary>
    /// Lets one routine yield another and go on once that one is done, whether it finished, failed
    /// or was stopped.
    /// </summary>
    public bool KeepWaiting => !IsDone;
}

/// <summary>Runs routines for the runtime: a started routine runs to its first yield at once.</summary>
public sealed class CoroutineScheduler
{
    readonly Runtime _rt;
    readonly List<Coroutine> _running = new();

    internal CoroutineScheduler(Runtime rt) { _rt = rt; }

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            _rt.Log.Error($"Coroutine couldn't be started because '{owner.Name}' is inactive");
            // Returned as done, so a routine that yields it does not wait for ever.
            c.IsDone = true;
            return c;
        }
        _running.Add(c);
        // Started from anywhere, a routine runs to its first yield in its owner's world.
        using (_rt.Enter()) Advance(c);
        return c;
    }

    internal void Stop(Coroutine c) { c.IsDone = true; }

    internal void StopAllOf(Behaviour b)
    {
        foreach (var c in _running) if (c.Owner == b) c.IsDone = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var c in _running) if (c.Owner.GameObject == go) c.IsDone = true;
    }

    /// <summary>Routine stage: resume every routine whose wait is over.</summary>
    internal void Tick()
    {
        // The count is taken once: a routine started during the loop has already run to its first
        // yield and waits for a later stage.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c.IsDone || c.WaitsEndOfFrame) continue;
            if (!c.Owner.IsAlive) { c.IsDone = true; continue; }
            if (!Ready(c)) continue;
            Advance(c);
        }
        _running.RemoveAll(c => c.IsDone);
    }

    /// <summary>End-of-frame stage: resume routines that waited for it.</summary>
    internal void TickEndOfFrame()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c.IsDone || !c.WaitsEndOfFrame) continue;
            if (!c.Owner.IsAlive) { c.IsDone = true; continue; }
            // Cleared first, because Advance sets it again if the routine yields another
            // WaitForEndOfFrame, which then waits for the next such stage.
            c.WaitsEndOfFrame = false;
            Advance(c);
        }
        _running.RemoveAll(c => c.IsDone);
    }

    bool Ready(Coroutine c) => c.Waiting switch
    {
        null => true,
        WaitForSeconds => _rt.Time.Time >= c.ResumeAt,
        IYieldInstruction y => !y.KeepWaiting,
        _ => true,
    };

    void Advance(Coroutine c)
    {
        c.Waiting = null;
        while (c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // A failure ends this routine alone; the loop in Tick goes on with the others.
                _rt.Log.Error($"Routine of {c.Owner.GetType().Name} on '{c.Owner.Name}' failed: {e}");
                c.IsDone = true;
                return;
            }
            // The step may have stopped its own routine, and then what it yielded is ignored.
            if (c.IsDone) return;
            // A finished nested routine hands back to the one below in the same call, with no
            // frame lost.
            if (!moved) { c.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    c.Waiting = null;
                    return;
                case WaitForSeconds w:
                    c.Waiting = w;
                    // Yielded at time 10 with 0.5 seconds, it resumes in the first routine stage
                    // at 10.5 or later.
                    c.ResumeAt = _rt.Time.Time + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    c.WaitsEndOfFrame = true;
                    return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case IYieldInstruction y:
                    // A wait that is already over costs no frame: the loop steps the routine again
                    // at once.
                    if (!y.KeepWaiting) continue;
                    c.Waiting = y;
                    return;
                default:
                    c.Waiting = null;
                    return;
            }
        }
        c.IsDone = true;
    }
}

/// <summary>Calls scheduled by name with a delay (the engine's Invoke).</summary>
public sealed class DelayedCalls
{
    readonly Runtime _rt;
    readonly List<Entry> _entries = new();
    sealed record Entry(Behaviour Owner, string Name, Action Call, float Due) { public bool Cancelled; }

    internal DelayedCalls(Runtime rt) { _rt = rt; }

    /// <summary>
    /// A delay of 2 at time 5 is due at 7; a negative one counts as 0.
    /// </summary>
    internal void Add(Behaviour owner, string name, Action call, float delay) =>
        _entries.Add(new Entry(owner, name, call, _rt.Time.Time + Math.Max(0, delay)));

    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries) if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string name) => _entries.Exists(e => !e.Cancelled && e.Owner == owner && e.Name == name);

    internal void Tick()
    {
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (!e.Owner.IsAlive) { e.Cancelled = true; continue; }
            if (_rt.Time.Time < e.Due) continue;
            // Marked before the call, so the method can schedule itself again: the new entry lies
            // past n and waits for the next Tick, even with a delay of 0.
            e.Cancelled = true;
            _rt.Guard(e.Owner, e.Name, e.Call);
        }
        _entries.RemoveAll(e => e.Cancelled);
    }
}
