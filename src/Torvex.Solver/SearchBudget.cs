using System.Diagnostics;

namespace Torvex.Solver;

/// <summary>Counts nodes and watches the clock and the caller's cancellation for one solve.</summary>
internal sealed class SearchBudget(long maxNodes, TimeSpan timeLimit, CancellationToken cancel)
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    long _checkAt = 4096;

    public long Nodes;
    public bool Exhausted { get; private set; }

    /// <summary>Counts one node; true once the search must stop. The clock is read every few thousand nodes.</summary>
    public bool Spend()
    {
        if (++Nodes < _checkAt) return Exhausted;
        _checkAt = Nodes + 4096;
        if (Nodes >= maxNodes || _clock.Elapsed >= timeLimit || cancel.IsCancellationRequested) Exhausted = true;
        return Exhausted;
    }

    public TimeSpan Elapsed => _clock.Elapsed;
}
