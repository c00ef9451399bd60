using Torvex.Game.Cubes;

namespace Torvex.Game.Progress;

/// <summary>How an attempt ended.</summary>
public enum AttemptResult
{
    /// <summary>Solved.</summary>
    Won,
    /// <summary>The clock ran out.</summary>
    TimedOut,
    /// <summary>The player left it (the menu, a restart, the window closed) before it ended.</summary>
    Left,
}

public enum AttemptEventKind : byte
{
    /// <summary>A layer turn that ended: the player's, an undo's, a redo's, or one layer of a whole-cube turn.</summary>
    Turn,
    /// <summary>A camera orbit that ended: <see cref="AttemptEvent.View"/> is the pivot's rotation after it.</summary>
    Orbit,
    /// <summary>A hint was shown.</summary>
    Hint,
    /// <summary>The clock stood for <see cref="AttemptEvent.Pause"/> milliseconds of the player's own time.</summary>
    Pause,
}

/// <summary>
/// One thing that happened in an attempt, at <see cref="Ms"/> milliseconds of the attempt's clock
/// (from the moment it started; a pause stops it). A turn keeps the layer turn it made in the
/// world's frame, so playing the turns of a record on its start gives its end whatever the view.
/// Packed small: a long history holds hundreds of thousands of them.
/// </summary>
public readonly record struct AttemptEvent
{
    readonly int _ms, _pause;
    readonly short _vx, _vy, _vz;
    readonly AttemptEventKind _kind;
    readonly byte _origin;
    // Axis (0–2) × 6 + (layer + 1) × 2 + (sign > 0 ? 1 : 0).
    readonly byte _turn;

    AttemptEvent(AttemptEventKind kind, int ms, QuarterTurn turn = default, TurnOrigin origin = TurnOrigin.Play, (int x, int y, int z) view = default, int pause = 0)
    {
        _kind = kind;
        _ms = ms;
        _turn = kind == AttemptEventKind.Turn ? (byte)((turn.Axis - 'x') * 6 + (turn.Layer + 1) * 2 + (turn.Sign > 0 ? 1 : 0)) : (byte)0;
        _origin = (byte)origin;
        (_vx, _vy, _vz) = ((short)view.x, (short)view.y, (short)view.z);
        _pause = pause;
    }

    public AttemptEventKind Kind => _kind;
    public int Ms => _ms;
    public QuarterTurn Turn => _kind == AttemptEventKind.Turn ? new QuarterTurn((char)('x' + _turn / 6), _turn % 6 / 2 - 1, _turn % 2 == 1 ? 1 : -1) : default;
    public TurnOrigin Origin => (TurnOrigin)_origin;
    public (int x, int y, int z) View => (_vx, _vy, _vz);
    public int Pause => _pause;

    public static AttemptEvent TurnOf(int ms, QuarterTurn turn, TurnOrigin origin) => new(AttemptEventKind.Turn, ms, turn, origin);
    public static AttemptEvent OrbitTo(int ms, (int x, int y, int z) view) => new(AttemptEventKind.Orbit, ms, view: view);
    public static AttemptEvent HintAt(int ms) => new(AttemptEventKind.Hint, ms);
    public static AttemptEvent PauseOf(int ms, int pausedMs) => new(AttemptEventKind.Pause, ms, pause: pausedMs);

    public override string ToString() => $"{Ms} {Kind} {(Kind == AttemptEventKind.Turn ? Turn + " " + Origin : Kind == AttemptEventKind.Orbit ? View.ToString() : Pause.ToString())}";
}

/// <summary>
/// One attempt at a level, or a free solve (level 0): where it started, what the player did when,
/// and how it ended. It is complete in itself — the start placement and every layer turn with its
/// time — so it can be watched again, checked against its end, or sent to be checked elsewhere.
/// </summary>
public sealed record Attempt
{
    /// <summary>The level played; <see cref="FreePlay"/> for a free solve.</summary>
    public int Level { get; init; }
    public const int FreePlay = 0;
    public int Difficulty { get; init; }
    /// <summary>When it started, by the calendar.</summary>
    public DateTime StartedUtc { get; init; }
    /// <summary>The start placement (<see cref="PlacementCode"/>).</summary>
    public string Start { get; init; } = "";
    /// <summary>The placement the attempt ended on.</summary>
    public string End { get; init; } = "";
    /// <summary>The pivot's rotation when the clock started (the view the player began with).</summary>
    public (int x, int y, int z) View { get; init; }
    public AttemptResult Result { get; init; }
    /// <summary>The time the attempt took on its clock, in milliseconds.</summary>
    public int TimeMs { get; init; }
    /// <summary>The move counter at the end (quarter turns that stand).</summary>
    public int Moves { get; init; }
    public int Hints { get; init; }
    /// <summary>The scramble in notation, for a free solve; empty for a level.</summary>
    public string Scramble { get; init; } = "";
    public IReadOnlyList<AttemptEvent> Events { get; init; } = Array.Empty<AttemptEvent>();

    public bool Won => Result == AttemptResult.Won;

    /// <summary>The layer turns in the order they ended, whatever made them.</summary>
    public IEnumerable<QuarterTurn> Turns => Events.Where(e => e.Kind == AttemptEventKind.Turn).Select(e => e.Turn);

    /// <summary>The placement the turns lead to from the start; none when the start is no cube.</summary>
    public string? Replayed()
    {
        if (PlacementCode.ToModel(Start) is not { } model) return null;
        model.Apply(Turns);
        return PlacementCode.Of(model);
    }

    /// <summary>Whether the turns played on the start end exactly on the recorded end.</summary>
    public bool EndsWhereRecorded => Replayed() is { } end && end == End;
}
