using Torvex.Game.Cubes;
using N = Torvex.Game.Cubes.CubeNotation;

namespace Torvex.LevelBuilder;

/// <summary>How short a level's solution can be, found on the fast model.</summary>
static class Proof
{
    const int Reference = 26; // the (+1, +1, +1) corner carries colour in every objective

    public static QuarterTurn[] Quarter(string notation) => N.QuarterTurns(N.Parse(notation)).ToArray();

    public static CubeModel Goal(LevelSpec s)
    {
        var goal = new CubeModel();
        if (s.Goal == "plus") goal.Apply(Quarter(Builder.PlusPattern));
        return goal;
    }

    public static Func<CubeModel, bool> SolvedTest(LevelSpec s)
    {
        var goal = Goal(s);
        var pieces = Enumerable.Range(0, CubeModel.Pieces).Where(i => LevelObjectives.IsColoured(s.Objective, i)).ToArray();
        return c => c.MatchesRigidly(goal, pieces, Reference);
    }

    public static CubeModel StartOf(string scramble)
    {
        var c = new CubeModel();
        c.Apply(Quarter(Builder.Plain(scramble)));
        return c;
    }

    /// <summary>The shortest solution up to <paramref name="limit"/> quarter turns, or −1 if there is none that short.</summary>
    public static int Shortest(LevelSpec s, string scramble, int limit, out QuarterTurn[] path) =>
        Search.Shortest(StartOf(scramble), SolvedTest(s), limit, out path);
}
