using Torvex.Protocol;

namespace Torvex.Server.Verification;

/// <summary>What the server made of a solve's moves: believed, with the moves it replayed, or refused and why.</summary>
public sealed record Verdict(bool Accepted, string Reason, IReadOnlyList<SolveMove> Moves)
{
    public static Verdict Refused(string reason, IReadOnlyList<SolveMove>? moves = null) => new(false, reason, moves ?? []);
}

/// <summary>
/// Derives an online time instead of believing it: the moves must be the ones the call's digest
/// names, be made no faster than a player's hands can make them, end on an accepted placement when
/// replayed on the level's own start, and end when the clock says the solve ended. Pure and
/// thread-safe; one instance serves every call.
/// </summary>
public sealed class SolveVerifier(OnlineLevels levels, TorvexServerOptions options)
{
    public const string DigestMismatch = "moves do not match their digest";
    public const string Unreadable = "moves unreadable";
    public const string NoSuchLevel = "no such online level";
    public const string TooFast = "turns faster than a player makes them";
    public const string TimeMismatch = "time does not match the moves";
    public const string NotSolved = "moves do not solve the level";
    public const string NotThisPeriod = "level is not this period's";

    public OnlineLevels Levels => levels;

    /// <summary>The verdict on <paramref name="movesText"/> as the solve of <paramref name="level"/> in <paramref name="timeMs"/>.</summary>
    public Verdict Check(int level, int timeMs, string digest, string? movesText)
    {
        if (movesText == null || !SolveMoves.Matches(movesText, digest)) return Verdict.Refused(DigestMismatch);
        if (!SolveMoves.TryParse(movesText, out var moves) || moves.Count == 0) return Verdict.Refused(Unreadable);
        if (levels.CubeAt(level) is not { } cube) return Verdict.Refused(NoSuchLevel, moves);
        if (!HumanPace(moves)) return Verdict.Refused(TooFast, moves);
        int after = timeMs - moves[^1].Ms;
        if (after < 0 || after > options.MoveTimeToleranceMs) return Verdict.Refused(TimeMismatch, moves);
        foreach (var m in moves) cube.Turn(m.Axis, m.Layer, m.Sign);
        return levels.IsWon(cube) ? new Verdict(true, "", moves) : Verdict.Refused(NotSolved, moves);
    }

    /// <summary>
    /// Consecutive turns at least the bound apart. The one exception is a whole-cube turn, which the
    /// game makes as the three layers of one axis turned the same way at the same moment: it counts
    /// as one turn. Times never go back.
    /// </summary>
    bool HumanPace(List<SolveMove> moves)
    {
        int previous = 0;
        for (int i = 0; i < moves.Count;)
        {
            int ms = moves[i].Ms;
            if (ms < 0 || (i > 0 && ms - previous < options.MinTurnGapMs)) return false;
            int j = i;
            while (j < moves.Count && moves[j].Ms == ms) j++;
            if (j - i != 1 && !WholeCube(moves, i, j)) return false;
            previous = ms;
            i = j;
        }
        return true;
    }

    static bool WholeCube(List<SolveMove> moves, int from, int to)
    {
        if (to - from != 3) return false;
        int layers = 0;
        for (int k = from; k < to; k++)
        {
            if (moves[k].Axis != moves[from].Axis || moves[k].Sign != moves[from].Sign) return false;
            layers |= 1 << (moves[k].Layer + 1);
        }
        return layers == 0b111;
    }
}
