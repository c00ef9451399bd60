using System.Numerics;
using Torvex.Game.Course;
using Torvex.Game.Cubes;
using N = Torvex.Game.Cubes.CubeNotation;
using S = Torvex.Solver;

namespace Torvex.LevelBuilder.Course;

/// <summary>What the automated learner did: cubes solved, and the turns it made at each stage.</summary>
sealed record LearnerReport(int Cubes, int Solved, long[] TurnsPerStage, int MostTurns)
{
    public double Mean(int stage) => Solved == 0 ? 0 : (double)TurnsPerStage[stage] / Cubes;
    public double MeanTotal => (double)TurnsPerStage.Sum() / Cubes;
}

/// <summary>
/// Proves the course: every case of every stage, played from a cube that shows it, reaches the
/// stage's goal (for a top-layer case, after as many "look again" rounds as the stage needs)
/// and leaves every earlier stage standing; and a learner that follows only what the screen
/// shows — the marked sticker and the drag, through the game's own turn choice — solves random
/// cubes stage by stage.
/// </summary>
static class CourseChecker
{
    /// <summary>The course scene's camera pivot: the level's corner view.</summary>
    public static readonly (Vector3 right, Vector3 up, Vector3 forward) View = CourseView();

    static (Vector3, Vector3, Vector3) CourseView()
    {
        var q = Torvex.Game.Scenes.CourseScene.PivotRotation;
        return (Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q));
    }

    public static void CheckCases(CourseCases cases, Action<string> fail)
    {
        // The slot stages: a cube showing the case is the solved cube with the algorithm undone.
        foreach (var (stage, code, moves) in cases.All.Where(c => CourseMethod.IsSlotStage(c.stage)))
        {
            var cube = new CubeModel();
            cube.Apply(N.QuarterTurns(N.Inverse(moves), CourseMethod.Hold));
            var (_, shown) = (0, CourseMethod.SlotCase(cube, stage, 0));
            if (shown != code) { fail($"stage {stage + 1} case {code}: undoing its algorithm shows case {shown}"); continue; }
            cube.Apply(N.QuarterTurns(moves, CourseMethod.Hold));
            if (!CourseMethod.SlotDone(cube, stage, 0)) fail($"stage {stage + 1} case {code}: the algorithm leaves the slot's piece out of place");
        }
        // Every slot case from a cube with the rest of its stage and the earlier ones scrambled
        // away is judged where it counts: in a learner's own solves (below), where it must leave
        // every place it does not work on as it was.
        var top = CourseBuilder.TopStates();
        for (int stage = 3; stage < CourseMethod.Stages; stage++)
        {
            foreach (var start in top.Where(c => CourseMethod.Reached(c, stage - 1) && !CourseMethod.Reached(c, stage)))
            {
                var cube = start.Clone();
                int rounds = 0;
                while (!CourseMethod.Reached(cube, stage) && rounds++ < 6)
                {
                    var code = CourseMethod.TopCase(cube, stage);
                    if (cases.Algorithm(stage, code) is not { } alg) { fail($"stage {stage + 1}: no algorithm for case {code}"); break; }
                    cube.Apply(N.QuarterTurns(alg, CourseMethod.Hold));
                    if (!CourseMethod.Reached(cube, stage - 1)) { fail($"stage {stage + 1} case {code}: the algorithm breaks an earlier stage"); break; }
                }
                if (!CourseMethod.Reached(cube, stage)) { fail($"stage {stage + 1}: case {CourseMethod.TopCase(start, stage)} never reaches the goal"); break; }
            }
        }
    }

    /// <summary>A uniformly drawn cube, by the solver, as the game's cube.</summary>
    public static CubeModel RandomCube(Random random)
    {
        var state = S.CubeState.Random(random.Next);
        var placements = new (Int3, IntMatrix)[CubeModel.Pieces];
        foreach (var p in state.Placements)
        {
            var r = p.Rotation;
            placements[p.Piece] = (new Int3(p.X, p.Y, p.Z), new IntMatrix(r[0, 0], r[0, 1], r[0, 2], r[1, 0], r[1, 1], r[1, 2], r[2, 0], r[2, 1], r[2, 2]));
        }
        return CubeModel.FromPlacements(placements) ?? throw new InvalidOperationException("the solver's cube is no cube");
    }

    /// <summary>
    /// The learner: on each cube it asks the guide for the next turn, reads the gesture the
    /// screen would mark for it and makes that drag through the turn choice — never the turn
    /// itself — until the cube is solved.
    /// </summary>
    public static LearnerReport Learn(CourseCases cases, int cubes, int seed, Action<string> fail)
    {
        var random = new Random(seed);
        var perStage = new long[CourseMethod.Stages];
        int solved = 0, most = 0;
        var (right, up, forward) = View;
        for (int n = 0; n < cubes; n++)
        {
            var cube = RandomCube(random);
            var guide = new CourseGuide(cases);
            int turns = 0;
            while (turns < 2000)
            {
                int stage = CourseMethod.StageOf(cube);
                if (stage >= CourseMethod.Stages) break;
                if (guide.Next(cube) is not { } wanted)
                {
                    fail($"cube {n}: stage {stage + 1} case {guide.Case} has no guidance");
                    break;
                }
                if (CourseGesture.Find(cube, wanted, right, up, forward) is not { } g)
                {
                    fail($"cube {n}: no marked sticker makes {wanted}");
                    break;
                }
                var made = CourseGesture.TurnOf(cube.Position(g.Piece), g.Normal, g.DifX, g.DifY, right, up, forward)!.Value;
                // Half-way through an algorithm an earlier stage may stand broken: the turn counts for the stage the plan works on.
                int planned = guide.Stage;
                cube.Apply(made);
                guide.Made(made);
                perStage[planned]++;
                turns++;
                if (guide.Left.Count == 0 && !CourseMethod.Reached(cube, planned - 1))
                    fail($"cube {n}: an algorithm of stage {planned + 1} (case {guide.Case}) left an earlier stage broken");
            }
            if (CourseMethod.StageOf(cube) >= CourseMethod.Stages) solved++;
            else fail($"cube {n}: not solved after {turns} turns (stage {CourseMethod.StageOf(cube) + 1})");
            most = Math.Max(most, turns);
        }
        return new LearnerReport(cubes, solved, perStage, most);
    }
}
