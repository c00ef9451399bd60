namespace Torvex.Solver;

/// <summary>
/// The six outer layers, named in standard notation for the solver's frame: U is the +Y side
/// (the White centre on a solved cube), R +X (Blue), F −Z (Red), D −Y (Yellow), L −X (Green),
/// B +Z (Orange). Looking at F with U up, R is on the right, as on any cube.
/// </summary>
public enum Face { U, R, F, D, L, B }

/// <summary>
/// One face turn: a face and 1, 2 or 3 clockwise quarter turns (written X, X2, X'), clockwise as
/// seen looking at that face from outside the cube.
/// </summary>
public readonly record struct Move(Face Face, int Turns)
{
    /// <summary>The 18 face turns in table order: U U2 U' R R2 R' … B B2 B'.</summary>
    public static IReadOnlyList<Move> All { get; } =
        Enumerable.Range(0, 18).Select(i => new Move((Face)(i / 3), i % 3 + 1)).ToArray();

    /// <summary>0–17, the place of this turn in <see cref="All"/>.</summary>
    public int Index => (int)Face * 3 + Turns - 1;

    /// <summary>1 for a quarter turn, 2 for a half turn.</summary>
    public int QuarterTurns => Turns == 2 ? 2 : 1;

    /// <summary>The world axis the layer turns about: 0 x, 1 y, 2 z.</summary>
    public int Axis => Face switch { Face.U or Face.D => 1, Face.R or Face.L => 0, _ => 2 };

    /// <summary>Which layer along <see cref="Axis"/>: +1 or −1.</summary>
    public int Layer => Face is Face.U or Face.R or Face.B ? 1 : -1;

    /// <summary>
    /// The same turn as signed quarter turns about the positive world axis (+90° each, as the engine
    /// counts angles): U is +1 about +Y, D is −1, U' is −1, U2 is 2.
    /// </summary>
    public int QuarterTurnsAboutAxis => Turns == 2 ? 2 : (Turns == 1 ? 1 : -1) * Layer;

    /// <summary>The turn that undoes this one.</summary>
    public Move Inverse => this with { Turns = 4 - Turns };

    public override string ToString() => Face + (Turns switch { 1 => "", 2 => "2", _ => "'" });

    /// <summary>Reads one turn: a face letter, optionally followed by 2 or ' (also ’).</summary>
    public static Move Parse(string text)
    {
        if (!TryParse(text, out var move)) throw new FormatException($"\"{text}\" is not a face turn.");
        return move;
    }

    public static bool TryParse(string text, out Move move)
    {
        move = default;
        var t = text.Trim();
        if (t.Length is < 1 or > 2) return false;
        int face = "URFDLB".IndexOf(t[0]);
        if (face < 0) return false;
        int turns = t.Length == 1 ? 1 : t[1] switch { '2' => 2, '\'' or '\u2019' => 3, _ => 0 };
        if (turns == 0) return false;
        move = new Move((Face)face, turns);
        return true;
    }

    /// <summary>Reads a space-separated sequence such as "R U R' U'".</summary>
    public static IReadOnlyList<Move> ParseSequence(string text) =>
        text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToArray();

    /// <summary>The sequence written with single spaces.</summary>
    public static string Format(IEnumerable<Move> moves) => string.Join(" ", moves);

    /// <summary>How many quarter turns a sequence takes (a half turn counts two).</summary>
    public static int CountQuarterTurns(IEnumerable<Move> moves) => moves.Sum(m => m.QuarterTurns);

    /// <summary>The turn as a rotation of the pieces of its layer.</summary>
    internal CubeRotation Rotation => CubeRotation.AboutAxis(Axis, QuarterTurnsAboutAxis);
}
