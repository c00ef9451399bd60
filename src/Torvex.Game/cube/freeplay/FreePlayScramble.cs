using System.Numerics;
using Torvex.Engine.Services;
using S = Torvex.Solver;

namespace Torvex.Game.Cubes;

/// <summary>
/// A random-state scramble: every legal cube equally likely, not a run of random turns (which
/// reaches some states far more often than others). Corners and edges are dealt to the cells at
/// random, each turned one of the ways that fits its cell, and a deal the solver calls impossible
/// (a twisted corner, a flipped edge, a swapped pair) is dealt again: about one deal in twelve
/// stands, and each that stands is as likely as any other. Centres and the core stay home.
/// </summary>
public static class FreePlayScramble
{
    static readonly int[] Corners = Enumerable.Range(0, CubeModel.Pieces).Where(i => NonZero(i) == 3).ToArray();
    static readonly int[] Edges = Enumerable.Range(0, CubeModel.Pieces).Where(i => NonZero(i) == 2).ToArray();

    static Int3 Home(int piece) => new(piece / 9 - 1, piece / 3 % 3 - 1, piece % 3 - 1);
    static int NonZero(int piece) { var h = Home(piece); return (h.X != 0 ? 1 : 0) + (h.Y != 0 ? 1 : 0) + (h.Z != 0 ? 1 : 0); }
    static int Cell(Int3 p) => 9 * (p.X + 1) + 3 * (p.Y + 1) + (p.Z + 1);

    /// <summary>A uniformly drawn legal cube.</summary>
    public static CubeModel RandomState(IRandom random)
    {
        Span<byte> cells = stackalloc byte[CubeModel.Pieces], rotations = stackalloc byte[CubeModel.Pieces];
        while (true)
        {
            for (int i = 0; i < CubeModel.Pieces; i++) (cells[i], rotations[i]) = ((byte)i, 0);
            Deal(random, Corners, cells, rotations);
            Deal(random, Edges, cells, rotations);
            var model = CubeModel.FromCells(cells, rotations)!;
            if (SolverAdapter.State(model.ToCubeSol(), out _) != null) return model;
        }
    }

    // Pieces of one kind to that kind's cells in a random order, each turned a random way that takes it there.
    static void Deal(IRandom random, int[] pieces, Span<byte> cells, Span<byte> rotations)
    {
        var order = pieces.ToArray();
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        Span<byte> fits = stackalloc byte[24];
        for (int k = 0; k < pieces.Length; k++)
        {
            int piece = pieces[k], cell = order[k];
            var home = Home(piece);
            int n = 0;
            for (int r = 0; r < 24; r++)
                if (Cell(GridRotations.Matrix(r) * home) == cell) fits[n++] = (byte)r;
            cells[piece] = (byte)cell;
            rotations[piece] = fits[random.Range(0, n)];
        }
    }

    /// <summary>The solver's state of an integer cube (none for one it refuses).</summary>
    public static S.CubeState? State(CubeModel model) => SolverAdapter.State(model.ToCubeSol(), out _);

    /// <summary>
    /// A solution's quarter turns named in notation for a player holding the cube as
    /// <paramref name="frame"/> says, a quarter turn twice over written as a half turn.
    /// </summary>
    public static string Notation(IReadOnlyList<QuarterTurn> turns, ViewFrame frame)
    {
        var moves = new List<Move>();
        foreach (var t in turns)
        {
            if (ReplaySteps.Name(t, frame) is not { } m) continue;
            if (moves.Count > 0 && moves[^1].Letter == m.Letter && moves[^1].Turns == m.Turns && m.Turns != 2) moves[^1] = m with { Turns = 2 };
            else moves.Add(m);
        }
        return CubeNotation.Format(moves);
    }

    /// <summary>The quarter turns that undo <paramref name="turns"/>, in order: a scramble from its solution.</summary>
    public static QuarterTurn[] Undoing(IEnumerable<QuarterTurn> turns) => turns.Reverse().Select(t => t.Inverse).ToArray();

    /// <summary>Whether the cube is solved as a player sees it: every side one colour, however the whole cube is turned.</summary>
    public static bool LooksSolved(CubeModel model) => model.MatchesRigidly(new CubeModel(), AllButCore, Corners[0]);

    static readonly int[] AllButCore = Enumerable.Range(0, CubeModel.Pieces).Where(i => i != 13).ToArray();

    /// <summary>The level camera's view frame at its start.</summary>
    public static ViewFrame StartFrame(Vector3 right, Vector3 up, Vector3 front) => ReplaySteps.Frame((0, 0, 0), right, up, front);
}
