using Torvex.Engine.Hosting;
using Torvex.Game.Course;
using Torvex.Game.Cubes;
using Torvex.LevelBuilder.Course;
using N = Torvex.Game.Cubes.CubeNotation;

namespace Torvex.Game.Tests.Course;

/// <summary>The "Learn to solve" course's method and its cases: recognition, algorithms, and a learner that follows only the screen.</summary>
public class CourseMethodTests
{
    static readonly string Content = DirectoryContent.Locate(AppContext.BaseDirectory);
    static CourseCases Shipped() => CourseCases.Parse(File.ReadAllText(Path.Combine(Content, CourseCases.File)));

    static CubeModel Held(string moves)
    {
        var c = new CubeModel();
        c.Apply(N.QuarterTurns(N.Parse(moves), CourseMethod.Hold));
        return c;
    }

    [Fact]
    public void Every_case_of_every_stage_is_recognised_as_itself_at_its_own_stage()
    {
        var cases = Shipped();
        Assert.Equal(Enumerable.Range(0, CourseMethod.Stages), cases.All.Select(c => c.stage).Distinct().Order());
        var top = CourseBuilder.TopStates();
        foreach (var (stage, code, moves) in cases.All)
        {
            CubeModel cube;
            if (CourseMethod.IsSlotStage(stage))
            {
                // The solved cube with the case's algorithm undone shows the case at the front slot.
                cube = new CubeModel();
                cube.Apply(N.QuarterTurns(N.Inverse(moves), CourseMethod.Hold));
            }
            else cube = top.First(c => CourseMethod.StageOf(c) == stage && CourseMethod.TopCase(c, stage) == code);
            Assert.Equal(stage, CourseMethod.StageOf(cube));
            Assert.Equal((CourseMethod.IsSlotStage(stage) ? 0 : -1, code), CourseMethod.CaseOf(cube, stage));
        }
    }

    [Theory]
    [InlineData("", 7)]
    [InlineData("F", 0)]
    // R U R' U' puts the cross back and leaves a white corner out.
    [InlineData("R U R' U'", 1)]
    // Turns of the top alone leave the first two layers whole; the top's cross is then the first stage missing.
    [InlineData("F R U R' U' F'", 3)]
    [InlineData("R U R' U R U2 R'", 4)]
    // The top a quarter out: its corners are in place up to a turn of the top, the last stage is not.
    [InlineData("U", 6)]
    [InlineData("R' F R' B2 R F' R' B2 R2", 5)]
    [InlineData("R U' R U R U R U' R' U' R2", 6)]
    // A slice moves the centres: the whole cube then counts against them, and the cross is gone.
    [InlineData("M", 0)]
    // The whole cube turned is still solved.
    [InlineData("x y", 7)]
    public void The_stage_a_cube_is_at_is_the_first_whose_goal_fails(string moves, int stage)
    {
        Assert.Equal(stage, CourseMethod.StageOf(Held(moves)));
    }

    [Fact]
    public void Every_case_reaches_its_stage_and_leaves_the_earlier_ones_standing()
    {
        var failures = new List<string>();
        CourseChecker.CheckCases(Shipped(), failures.Add);
        Assert.Empty(failures);
    }

    [Fact]
    public void A_learner_following_only_the_marked_gestures_solves_a_thousand_random_cubes()
    {
        var failures = new List<string>();
        var report = CourseChecker.Learn(Shipped(), CourseCommands.LearnerCubes, CourseCommands.LearnerSeed, failures.Add);
        Assert.Empty(failures);
        Assert.Equal(1000, report.Solved);
        Assert.All(Enumerable.Range(0, CourseMethod.Stages), s => Assert.True(report.TurnsPerStage[s] > 0, $"stage {s + 1} never needed a turn"));
    }

    [Fact]
    public void The_committed_cases_are_what_the_builder_writes_now()
    {
        Assert.True(CourseBuilder.Build() == File.ReadAllText(Path.Combine(Content, CourseCases.File)),
            "content/course/cases.txt differs from the builder's output: run the level builder's course mode");
    }

    [Fact]
    public void The_guide_follows_its_plan_and_drops_it_at_another_turn()
    {
        var guide = new CourseGuide(Shipped());
        var cube = Held("R U R' U' F2 D L");
        var first = guide.Next(cube)!.Value;
        int planned = guide.Left.Count;
        cube.Apply(first);
        guide.Made(first);
        Assert.Equal(planned - 1, guide.Left.Count);

        var other = QuarterTurn.All.First(q => q != guide.Next(cube));
        cube.Apply(other);
        guide.Made(other);
        Assert.Empty(guide.Left);
        Assert.NotNull(guide.Next(cube));
    }

    [Theory]
    [InlineData("1 bogus-line-without-moves X9", 1)]
    [InlineData("9 0000 F", 1)]
    [InlineData("# a comment\n\n4 1010 F R U R' U' F'", 0)]
    public void A_cases_line_it_cannot_read_is_reported_and_left_out(string text, int dropped)
    {
        var reasons = new List<string>();
        var cases = CourseCases.Parse(text, reasons.Add);
        Assert.Equal(dropped, reasons.Count);
        Assert.Equal(1 - dropped, cases.Count);
    }
}
