using Torvex.Game.Cubes;

namespace Torvex.LevelBuilder.Tutorials;

/// <summary>What a turn of a tutorial is for, read off the cube before and after it.</summary>
enum PurposeKind
{
    /// <summary>The last turn: the level's goal stands.</summary>
    Complete,
    /// <summary>A face turn after which its whole layer stands as in the goal.</summary>
    LinesUp,
    /// <summary>One piece comes into place.</summary>
    BringsOne,
    /// <summary>Two pieces come into place.</summary>
    BringsTwo,
    /// <summary>More pieces come into place; the first is named.</summary>
    BringsMany,
    /// <summary>Nothing comes into place yet: the turn makes room for the next ones.</summary>
    SetsUp,
}

/// <summary>
/// One turn's purpose: its kind, whether it turns a middle slice (whose centres move while the
/// corners stay), the pieces it brings into place by their colours (white or yellow first; one or
/// two are named, of more the first), how many, and the side whose layer it lines up.
/// </summary>
readonly record struct Purpose(PurposeKind Kind, bool Slice, CubeSide[][] Pieces, int Count, CubeSide? Side);

/// <summary>What a tutorial as a whole asks for, for its one sentence of strategy.</summary>
enum StrategyKind
{
    /// <summary>One turn: the layer a quarter turn off is turned back.</summary>
    OneTurn,
    /// <summary>Several turns, each undoing one of the scramble's, last first.</summary>
    Reverse,
    /// <summary>Only middle slices: the corners never move, so they are what to solve against.</summary>
    SlicesOnly,
    /// <summary>A plus pattern made on a solved cube.</summary>
    Plus,
    /// <summary>A scramble undone, then the plus pattern made.</summary>
    UndoThenPlus,
}

/// <summary>
/// Reads what a tutorial's turns do from the cube itself. "In place" means as the piece stands
/// in the goal the tutorial ends on (the cube solved, or the plus pattern), so a step is judged by
/// what it brings nearer to that, whatever the centres do in between.
/// </summary>
static class StepPurposes
{
    /// <summary>The side a grid direction points to.</summary>
    static CubeSide SideOf(Int3 d) => CubeSides.All.First(s =>
    {
        var n = CubeSides.Normal(s);
        return (int)n.X == d.X && (int)n.Y == d.Y && (int)n.Z == d.Z;
    });

    /// <summary>A piece's colours from where it stands when solved: the white or yellow one first, then blue or green, then orange or red.</summary>
    public static CubeSide[] Colours(int piece)
    {
        var home = CubeAssembly.HomePosition(piece);
        var list = new List<CubeSide>();
        if (home.Y != 0) list.Add(SideOf(new Int3(0, (int)home.Y, 0)));
        if (home.X != 0) list.Add(SideOf(new Int3((int)home.X, 0, 0)));
        if (home.Z != 0) list.Add(SideOf(new Int3(0, 0, (int)home.Z)));
        return list.ToArray();
    }

    static bool IsCentreOrCore(int piece) => Colours(piece).Length < 2;

    static bool InPlace(CubeModel cube, CubeModel goal, int piece) =>
        cube.Position(piece) == goal.Position(piece) && cube.Orientation(piece) == goal.Orientation(piece);

    /// <summary>What turning <paramref name="turn"/> on <paramref name="before"/> is for, on the way to <paramref name="goal"/>.</summary>
    public static Purpose Describe(CubeModel before, QuarterTurn turn, CubeModel goal, LevelObjective objective, bool last)
    {
        var after = before.Clone();
        after.Apply(turn);
        bool slice = turn.Layer == 0;
        if (last) return new Purpose(PurposeKind.Complete, slice, Array.Empty<CubeSide[]>(), 0, null);
        var pieces = Enumerable.Range(0, CubeModel.Pieces).Where(p => !IsCentreOrCore(p) && LevelObjectives.IsColoured(objective, p)).ToArray();
        var came = pieces.Where(p => InPlace(after, goal, p) && !InPlace(before, goal, p)).ToArray();
        if (!slice && came.Length >= 3)
        {
            var layer = pieces.Where(p => after.Position(p)[turn.Axis] == turn.Layer).ToArray();
            int centre = Enumerable.Range(0, CubeModel.Pieces).Single(p => IsCentreOrCore(p) && Colours(p).Length == 1 && after.Position(p) == Face(turn));
            if (layer.All(p => InPlace(after, goal, p)) && LevelObjectives.IsColoured(objective, centre))
                return new Purpose(PurposeKind.LinesUp, false, Array.Empty<CubeSide[]>(), came.Length, Colours(centre)[0]);
        }
        return came.Length switch
        {
            0 => new Purpose(PurposeKind.SetsUp, slice, Array.Empty<CubeSide[]>(), 0, null),
            1 => new Purpose(PurposeKind.BringsOne, slice, new[] { Colours(came[0]) }, 1, null),
            2 => new Purpose(PurposeKind.BringsTwo, slice, came.Select(Colours).ToArray(), 2, null),
            _ => new Purpose(PurposeKind.BringsMany, slice, new[] { Colours(came[0]) }, came.Length, null),
        };
    }

    static Int3 Face(QuarterTurn q) => q.Axis switch
    {
        'x' => new Int3(q.Layer, 0, 0),
        'y' => new Int3(0, q.Layer, 0),
        _ => new Int3(0, 0, q.Layer),
    };

    /// <summary>The tutorial's strategy from its turns and whether a scramble comes before a plus pattern.</summary>
    public static StrategyKind Strategy(IReadOnlyList<QuarterTurn> turns, LevelObjective objective, bool scrambled)
    {
        if (objective == LevelObjective.PlusPattern) return scrambled ? StrategyKind.UndoThenPlus : StrategyKind.Plus;
        if (turns.Count == 1) return StrategyKind.OneTurn;
        return turns.All(t => t.Layer == 0) ? StrategyKind.SlicesOnly : StrategyKind.Reverse;
    }
}
