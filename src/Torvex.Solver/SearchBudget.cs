namespace Torvex.Solver;

/// <summary>
/// Counts nodes, and watches the caller's cancellation and (when it set a time limit) the clock the
/// solver was given, for one solve.
/// </summary>
internal sealed class SearchBudget
{
    readonly long _maxNodes;
    readonly TimeProvider? _clock;
    readonly TimeSpan? _timeLimit;
    readonly CancellationToken _cancel;
    readonly long _start;
    long _checkAt = 4096;

    public SearchBudget(long maxNodes, TimeProvider? clock, TimeSpan? timeLimit, CancellationToken cancel)
    {
        if (timeLimit is not null && clock is null)
            throw new ArgumentException("A time limit needs a clock: prepare the solver with one, or bound the search by nodes.", nameof(timeLimit));
        _maxNodes = maxNodes;
        _clock = clock;
        _timeLimit = timeLimit;
        _cancel = cancel;
        _start = clock?.GetTimestamp() ?? 0;
    }

    public long Nodes;
    public bool Exhausted { get; private set; }

    /// <summary>Counts one node; true once the search must stop. The clock is read every few thousand nodes.</summary>
    public bool Spend()
    {
        if (++Nodes < _checkAt) return Exhausted;
        _checkAt = Nodes + 4096;
        if (Nodes >= _maxNodes || _cancel.IsCancellationRequested || (_timeLimit is { } limit && Elapsed >= limit)) Exhausted = true;
        return Exhausted;
    }

    /// <summary>Time since the solve began on the solver's clock; zero for a solver without one.</summary>
    public TimeSpan Elapsed => _clock?.GetElapsedTime(_start) ?? TimeSpan.Zero;

    /// <summary>A budget of the same clock and cancellation, for part of a search.</summary>
    public SearchBudget Part(long maxNodes, TimeSpan? timeLimit) => new(maxNodes, _clock, timeLimit, _cancel);
}
