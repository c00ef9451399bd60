using System.Text;

namespace Torvex.Game.Cubes;

/// <summary>
/// Cube notation mapped onto the game's layer turns. Seen by a player who looks along +Z with +Y
/// up and +X to the right: U is the White side (+Y), D Yellow (−Y), R Blue (+X), L Green (−X),
/// F Red (−Z, the side facing the player) and B Orange (+Z). Each face move turns its layer
/// clockwise as seen from outside that face; M follows L, E follows D and S follows F; x, y and z
/// turn the whole cube as R, U and F do.
/// </summary>
public static class CubeNotation
{
    public const string Letters = "RLUDFBMESxyz";

    /// <summary>The quarter turns one clockwise turn of the letter is made of, held as the level files hold it.</summary>
    public static IReadOnlyList<QuarterTurn> Clockwise(char letter) => Clockwise(letter, ViewFrame.World);

    /// <summary>
    /// The quarter turns one clockwise turn of the letter is made of, for a player who holds the
    /// cube as <paramref name="view"/> says: R is the layer on their right whatever the orbit.
    /// </summary>
    public static IReadOnlyList<QuarterTurn> Clockwise(char letter, ViewFrame view)
    {
        var (side, layer) = letter switch
        {
            'R' => (view.Right, 1), 'L' => (Neg(view.Right), 1),
            'U' => (view.Up, 1), 'D' => (Neg(view.Up), 1),
            'F' => (view.Front, 1), 'B' => (Neg(view.Front), 1),
            'M' => (Neg(view.Right), 0), 'E' => (Neg(view.Up), 0), 'S' => (view.Front, 0),
            'x' => (view.Right, 2), 'y' => (view.Up, 2), 'z' => (view.Front, 2),
            _ => throw new FormatException($"'{letter}' is not a move letter"),
        };
        // Clockwise seen from outside a side is +90 degrees about its outward normal.
        var (axis, s) = side.X != 0 ? ('x', side.X) : side.Y != 0 ? ('y', side.Y) : ('z', side.Z);
        return layer switch
        {
            1 => new[] { new QuarterTurn(axis, s, s) },
            0 => new[] { new QuarterTurn(axis, 0, s) },
            // Whole-cube rotations: the three layers along the axis, the side's own first.
            _ => new[] { new QuarterTurn(axis, s, s), new QuarterTurn(axis, 0, s), new QuarterTurn(axis, -s, s) },
        };
    }

    static Int3 Neg(Int3 v) => new(-v.X, -v.Y, -v.Z);

    /// <summary>The quarter turns that make up a move, in play order.</summary>
    public static IEnumerable<QuarterTurn> QuarterTurns(Move move) => QuarterTurns(move, ViewFrame.World);

    /// <summary>The quarter turns that make up a move for a player holding the cube as <paramref name="view"/> says.</summary>
    public static IEnumerable<QuarterTurn> QuarterTurns(Move move, ViewFrame view)
    {
        var cw = Clockwise(move.Letter, view);
        if (move.Turns == 3)
        {
            foreach (var q in cw) yield return q.Inverse;
            yield break;
        }
        for (int i = 0; i < move.Turns; i++)
            foreach (var q in cw) yield return q;
    }

    public static IEnumerable<QuarterTurn> QuarterTurns(IEnumerable<Move> moves) => moves.SelectMany(QuarterTurns);

    public static IEnumerable<QuarterTurn> QuarterTurns(IEnumerable<Move> moves, ViewFrame view) => moves.SelectMany(m => QuarterTurns(m, view));

    /// <summary>
    /// Reads a sequence such as "R U R' U'" or "RUR'U'" (spaces optional). A letter may be followed
    /// by ' (anticlockwise) or 2 (half turn); "2'" counts as a half turn.
    /// </summary>
    public static Move[] Parse(string text)
    {
        var moves = new List<Move>();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (char.IsWhiteSpace(ch) || ch == ',') { i++; continue; }
            if (!Letters.Contains(ch)) throw new FormatException($"'{ch}' at {i} is not a move letter in \"{text}\"");
            i++;
            int turns = 1;
            if (i < text.Length && text[i] == '2') { turns = 2; i++; if (i < text.Length && text[i] == '\'') i++; }
            else if (i < text.Length && (text[i] == '\'' || text[i] == '’')) { turns = 3; i++; }
            moves.Add(new Move(ch, turns));
        }
        return moves.ToArray();
    }

    /// <summary>The sequence that undoes <paramref name="moves"/>.</summary>
    public static Move[] Inverse(IEnumerable<Move> moves) => moves.Reverse().Select(m => m.Inverse).ToArray();

    public static string Format(IEnumerable<Move> moves)
    {
        var sb = new StringBuilder();
        foreach (var m in moves) { if (sb.Length > 0) sb.Append(' '); sb.Append(m); }
        return sb.ToString();
    }

    /// <summary>
    /// The notation of one quarter turn of a face or slice layer ("R", "M'", …); whole-cube
    /// rotations are three layers and have no single quarter turn.
    /// </summary>
    public static Move Of(QuarterTurn turn)
    {
        foreach (var letter in "RLUDFBMES")
        {
            var cw = Clockwise(letter)[0];
            if (cw.Axis != turn.Axis || cw.Layer != turn.Layer) continue;
            return new Move(letter, cw.Sign == turn.Sign ? 1 : 3);
        }
        throw new ArgumentException($"{turn} is no layer of the cube", nameof(turn));
    }

    /// <summary>A sequence repeated <paramref name="times"/> times.</summary>
    public static Move[] Repeat(IEnumerable<Move> moves, int times)
    {
        var one = moves.ToArray();
        return Enumerable.Range(0, times).SelectMany(_ => one).ToArray();
    }
}
