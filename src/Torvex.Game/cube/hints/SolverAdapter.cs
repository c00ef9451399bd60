using Torvex.Engine;
using S = Torvex.Solver;

namespace Torvex.Game.Cubes;

/// <summary>
/// The bridge between the game's cube and the solver. The solver names its turns by face letters
/// in a frame of its own; the game's turns are world layers. Nothing crosses by letter: a piece
/// crosses as its rounded place and its orientation, a turn as axis, layer and signed quarter
/// turns, so the two notations can never be mixed up.
/// </summary>
public static class SolverAdapter
{
    /// <summary>Each piece's place and orientation as the solver reads them (the cube at rest).</summary>
    public static S.PiecePlacement[] Placements(CubeControllerBase cube)
    {
        var list = new S.PiecePlacement[cube._cube.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var t = cube._cube[i].Transform;
            var p = cube.Transform.InverseTransformPoint(t.Position);
            var e = t.EulerAngles;
            list[i] = new S.PiecePlacement(i, Round(p.X), Round(p.Y), Round(p.Z),
                S.CubeRotation.FromEuler(Round(e.X), Round(e.Y), Round(e.Z)));
        }
        return list;
    }

    /// <summary>The cube as the solver's state; none, with the reason, for a cube it refuses.</summary>
    public static S.CubeState? State(CubeControllerBase cube, out string why)
    {
        var error = S.CubeState.TryFromPlacements(Placements(cube), out var state, out why);
        return error == S.CubeStateError.None ? state : null;
    }

    /// <summary>A level's accepted placements as goals: each placement's listed pieces are required, the blank ones left out.</summary>
    public static S.GoalPattern[] Goals(LevelSol? levelSol)
    {
        var goals = new List<S.GoalPattern>();
        foreach (var sol in levelSol?.cubeSol ?? Array.Empty<CubeSol>())
        {
            if (sol?.cube is null) continue;
            var required = sol.cube.OfType<CubeSit>().Where(s => (uint)s.id < S.CubePlaces.Count).Select(Placement);
            try { goals.Add(S.GoalPattern.FromRequired(required)); }
            catch (ArgumentException) { } // a placement no cube can stand on is no goal
        }
        return goals.ToArray();
    }

    /// <summary>One placement record as the solver reads it.</summary>
    public static S.PiecePlacement Placement(CubeSit s) =>
        new(s.id, s.pos_x, s.pos_y, s.pos_z, S.CubeRotation.FromEuler(s.rot_x, s.rot_y, s.rot_z));

    /// <summary>A start placement (entry i places piece i) as the solver's state; none, with the reason, for one it refuses.</summary>
    public static S.CubeState? State(CubeSol start, out string why)
    {
        var entries = start.cube?.OfType<CubeSit>().Select((s, i) => Placement(s) with { Piece = i }) ?? Enumerable.Empty<S.PiecePlacement>();
        var error = S.CubeState.TryFromPlacements(entries, out var state, out why);
        return error == S.CubeStateError.None ? state : null;
    }

    /// <summary>The game's quarter turns of one solver move: a half turn is two of the same.</summary>
    public static IEnumerable<QuarterTurn> QuarterTurns(S.Move move)
    {
        char axis = "xyz"[move.Axis];
        int n = move.QuarterTurnsAboutAxis;
        int sign = n < 0 ? -1 : 1;
        for (int i = 0; i < Math.Abs(n); i++) yield return new QuarterTurn(axis, move.Layer, sign);
    }

    /// <summary>A solution as the game's quarter turns, in order.</summary>
    public static QuarterTurn[] QuarterTurns(IEnumerable<S.Move> moves) => moves.SelectMany(QuarterTurns).ToArray();

    /// <summary>
    /// The cube as the game's integer cube, for the search that also turns middle layers; none for a
    /// cube off the grid, a layer half way through its turn included (a button pressed mid-turn asks).
    /// </summary>
    public static CubeModel? Model(CubeControllerBase cube) =>
        AtRest(cube) ? CubeModel.FromPlacements(Placements(cube).Select(p => (new Int3(p.X, p.Y, p.Z), Orientation(p.Rotation))).ToArray()) : null;

    // Every piece turned by whole quarter turns: what the solver's placements can name.
    static bool AtRest(CubeControllerBase cube)
    {
        foreach (var piece in cube._cube)
        {
            var e = piece.Transform.EulerAngles;
            if (!Quarter(e.X) || !Quarter(e.Y) || !Quarter(e.Z)) return false;
        }
        return true;
    }

    static bool Quarter(float degrees) => MathF.Abs(degrees / 90f - MathF.Round(degrees / 90f)) < 0.01f;

    static IntMatrix Orientation(S.CubeRotation r) => new(r[0, 0], r[0, 1], r[0, 2], r[1, 0], r[1, 1], r[1, 2], r[2, 0], r[2, 1], r[2, 2]);

    /// <summary>
    /// Whether the integer cube stands on one of the level's accepted placements, as the solved test
    /// sees it: every listed piece in its place, turned as listed (a face centre's own turning aside).
    /// </summary>
    public static Func<CubeModel, bool> GoalTest(LevelSol? levelSol) => ModelGoals.Of(levelSol).Met;

    static int Round(float v) => (int)MathF.Round(v);
}
