namespace Torvex.Solver;

/// <summary>The outcome of a solve: the face turns, in the caller's frame, that bring the cube to its goal.</summary>
public sealed class Solution
{
    internal Solution(IReadOnlyList<Move>? moves, bool proven, int goalIndex, long nodes, bool budgetExhausted, TimeSpan elapsed, string? failure)
    {
        Moves = moves ?? [];
        Found = moves is not null;
        Proven = proven && Found;
        GoalIndex = goalIndex;
        Nodes = nodes;
        BudgetExhausted = budgetExhausted;
        Elapsed = elapsed;
        Failure = failure;
    }

    /// <summary>False when no solution was found within the budget, or no goal can be reached (see <see cref="Failure"/>).</summary>
    public bool Found { get; }

    /// <summary>
    /// Face turns of the caller's world (U the +Y layer whatever centre stands there, and so on),
    /// to be played from the state as given.
    /// </summary>
    public IReadOnlyList<Move> Moves { get; }

    /// <summary>The moves in standard notation, space separated ("R U2 F'"); empty when already solved.</summary>
    public string Notation => Move.Format(Moves);

    /// <summary>Face turns (a half turn counts one).</summary>
    public int Length => Moves.Count;

    /// <summary>Quarter turns (a half turn counts two), the way the game counts turns.</summary>
    public int QuarterTurns => Move.CountQuarterTurns(Moves);

    /// <summary>True when the search proved that no shorter solution (in face turns) exists.</summary>
    public bool Proven { get; }

    /// <summary>For a goal search, the index in the caller's list of the goal reached; −1 for a plain solve.</summary>
    public int GoalIndex { get; }

    /// <summary>True when the node or time budget, or the cancellation, ended the search.</summary>
    public bool BudgetExhausted { get; }

    public long Nodes { get; }
    public TimeSpan Elapsed { get; }

    /// <summary>Why nothing was found, when <see cref="Found"/> is false.</summary>
    public string? Failure { get; }

    public override string ToString() => Found ? $"{Notation} ({Length} turns, {QuarterTurns} quarter turns)" : $"no solution: {Failure}";
}
