/*
 * Plays the course scene on the headless host, through the real director, camera and input.
 * CourseWorld starts the game, opens the course and gives the tests three steps: place a cube,
 * make a quarter turn by key, and wait until turning ends. A test places a cube first, because the
 * guide's plan, the marker and the stage are read from the cube on screen. It then turns by key,
 * drag or button, and compares the director's model, labels and stored preferences with what
 * CourseMethod says of the same cube.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Game.Course;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Scenes;
using Torvex.Game.Tutorial;
using N = Torvex.Game.Cubes.CubeNotation;

namespace Torvex.Game.Tests.Course;

/// <summary>The course screen in the real game: the marked turn made by the player, a wrong one taken back, stages and exam times kept.</summary>
public class CourseScreenTests
{
    /// <summary>
    /// A running game with the course already open. Each test builds its own, so plans, the exam
    /// and the browsing state of one test do not reach another.
    /// </summary>
    sealed class CourseWorld
    {
        public CourseWorld()
        {
            // The scenes must be registered before the start scene can be loaded by name, and the
            // start scene must have run a few frames before Open, which needs a GameManager
            // instance to ask for the course.
            Host = TestWorld.Start(TestWorld.ShippedContent());
            GameManager.DEBUG = false;
            GameScenes.Register(Host.Runtime);
            TestWorld.StandIns(Host.Runtime, new[] { "Multiplayer" });
            Host.LoadScene(StartScene.Name);
            Host.Frames(2);
            Open();
        }

        public HeadlessHost Host { get; }
        public CourseDirector Director => Host.Runtime.FindObjectOfType<CourseDirector>()!;
        public CaseSolution Cube => Director.cube!;

        /// <summary>
        /// Also called a second time within a test, to see what the course reads back from the
        /// preferences when it is entered anew.
        /// </summary>
        public void Open()
        {
            GameManager.GetInstance()!.GoToCourse();
            Assert.True(Host.Until(() => Host.Runtime.Scenes.ActiveScene == CourseScene.Name, 600), "the course never opened");
            Host.Frames(3);
        }

        /// <summary>
        /// Waits on the cube's own flag, not on a fixed number of frames, and the limit of 600
        /// turns a hang into a failure.
        /// </summary>
        public void Settle() => Assert.True(Host.Until(() => !Cube.IsTurning, 600), "a turn never ended");

        /// <summary>Places the cube made by <paramref name="moves"/> in the course's hold.</summary>
        public void Place(string moves)
        {
            // The moves are read in the course's hold, not in the current camera view, so the same
            // text gives the same cube however the camera stands.
            var c = new CubeModel();
            c.Apply(N.QuarterTurns(N.Parse(moves), CourseMethod.Hold));
            Director.Place(c);
            Host.Frames(1);
        }

        /// <summary>Makes a quarter turn with its notation key, as the player holds the cube.</summary>
        public void Key(QuarterTurn wanted)
        {
            // The key for a turn depends on the view, so the camera pivot's axes are first snapped
            // to the nearest cube axes. The twelve outer quarter turns are then tried in that view
            // until one equals the wanted turn. A middle layer has no match here, and First would
            // throw.
            var pivot = Cube.cameraPivot!.Transform;
            var view = ViewFrame.Nearest(pivot.TransformDirection(Vector3.UnitZ), pivot.TransformDirection(Vector3.UnitY), pivot.TransformDirection(Vector3.UnitX));
            var move = "RLUDFB".SelectMany(l => new[] { new Move(l, 1), new Move(l, 3) }).First(m => N.QuarterTurns(m, view).Single() == wanted);
            // Three quarter turns are one quarter the other way, typed with Shift: Move('R', 3) is
            // R', pressed as Shift and R.
            if (move.Turns == 3) Host.KeyDown(Engine.Key.LeftShift);
            Host.Tap(Engine.Key.A + (move.Letter - 'A'));
            Host.KeyUp(Engine.Key.LeftShift);
            Settle();
            // The first Settle ends the player's turn. The frames after it let the course react,
            // and the second Settle waits for a turn it starts in answer, such as taking a wrong
            // one back.
            Host.Frames(2);
            Settle();
            Host.Frames(2);
        }

        /// <summary>
        /// Joins the position and Euler angles of each piece, so two cubes compare equal only if
        /// they agree in both, turned centres included.
        /// </summary>
        public string Key(CubeModel m) => string.Join(";", Enumerable.Range(0, CubeModel.Pieces).Select(p => m.Position(p) + "" + m.EulerAngles(p)));
    }

    [Fact]
    public void The_marked_turn_made_by_the_player_moves_the_plan_on_and_a_wrong_one_is_taken_back_with_a_hint()
    {
        var w = new CourseWorld();
        w.Place("R U F' L2 D");
        // Next is asked before Left is read, and Left still counts the planned turn, so making
        // that turn must lower the count by one.
        var planned = w.Director.Guide!.Next(w.Director.Model!)!.Value;
        Assert.NotNull(w.Cube.Awaiting);
        Assert.True(w.Cube.flechaButton!.GetComponent<MeshRenderer>()!.Enabled, "the marker shows the sticker to press");
        int left = w.Director.Guide.Left.Count;
        var before = w.Key(w.Director.Model!);

        // Layer 0 is left out because Key can type outer faces only.
        var wrong = QuarterTurn.All.First(q => q.Layer != 0 && q != planned);
        w.Key(wrong);
        Assert.Equal(before, w.Key(w.Director.Model!));
        Assert.Equal(w.Director.texts!.Get("wrong"), w.Director.hintLabel!.Text);
        // A turn taken back must not cost the plan: the count is the same as before the mistake,
        // and the planned turn is still the right one below.
        Assert.Equal(left, w.Director.Guide.Left.Count);

        w.Key(planned);
        Assert.NotEqual(before, w.Key(w.Director.Model!));
        // With one turn left the plan runs out here and a new one may already stand in its place,
        // so its length is then not checked.
        Assert.True(w.Director.Guide.Left.Count == left - 1 || left == 1);
    }

    [Fact]
    public void In_the_players_own_way_any_turn_is_kept_and_nothing_is_marked()
    {
        var w = new CourseWorld();
        w.Place("R U F' L2 D");
        w.Director.OnBtnOwnWay();
        Assert.False(w.Cube.flechaButton!.GetComponent<MeshRenderer>()!.Enabled);
        var before = w.Key(w.Director.Model!);
        // A quarter of the top layer. Were it taken back as in guided practice, the cube would
        // read the same as before.
        w.Key(new QuarterTurn('y', 1, 1));
        Assert.NotEqual(before, w.Key(w.Director.Model!));
    }

    [Fact]
    public void A_stage_reached_is_said_and_kept_and_the_course_reads_it_back()
    {
        var w = new CourseWorld();
        // A half turn of the front takes one cross edge away; the guide brings it back.
        w.Place("F2");
        Assert.Equal(0, CourseMethod.StageOf(w.Director.Model!));
        // The guide is asked again before each turn, and the limit of ten keeps a guide that makes
        // no headway from looping forever.
        for (int i = 0; i < 10 && CourseMethod.StageOf(w.Director.Model!) == 0; i++)
            w.Key(w.Director.Guide!.Next(w.Director.Model!)!.Value);
        Assert.True(CourseMethod.StageOf(w.Director.Model!) >= 1);
        int kept = w.Host.Runtime.Services.Preferences.GetInt(CourseDirector.KEY_REACHED, 0);
        Assert.True(kept >= 1, "the stage reached is stored");
        // Two front quarters solve the whole cube at once, jumping from stage 0 past the last,
        // while another route may stop at a stage between. The expected words are therefore chosen
        // from the cube as it now stands.
        var said = CourseMethod.StageOf(w.Director.Model!) >= CourseMethod.Stages ? w.Director.texts!.Get("solved")
            : w.Director.texts!.Get("reached", w.Director.texts.Get("stage" + CourseMethod.StageOf(w.Director.Model!)));
        Assert.Equal(said, w.Director.hintLabel!.Text);

        // Entering the scene again makes the label come from the stored stage, not from what the
        // first visit held in memory.
        w.Open();
        Assert.Equal(w.Director.texts!.Get("progress", kept), w.Director.progressLabel!.Text);
    }

    [Fact]
    public void An_exam_solved_keeps_its_time_as_the_best()
    {
        var w = new CourseWorld();
        w.Director.OnBtnExam();
        Assert.True(w.Director.InExam);
        Assert.False(w.Cube.flechaButton!.GetComponent<MeshRenderer>()!.Enabled, "the exam guides only on request");
        // The top is one quarter out, so a single guided turn solves the cube and must end the
        // exam.
        w.Place("U");
        w.Director.OnBtnExam(); // a hint: the next turn is marked
        Assert.True(w.Cube.flechaButton!.GetComponent<MeshRenderer>()!.Enabled);
        // Lets exam time pass before the solving turn. The preference reads 0 when nothing is
        // stored, so a value above 0 proves a time was kept.
        w.Host.Seconds(1);
        w.Key(w.Director.Guide!.Next(w.Director.Model!)!.Value);
        Assert.False(w.Director.InExam);
        Assert.True(w.Host.Runtime.Services.Preferences.GetInt(CourseDirector.KEY_EXAM_BEST, 0) > 0);
    }

    [Fact]
    public void The_cases_of_a_stage_are_browsed_shown_and_played_and_the_players_own_cube_comes_back()
    {
        var w = new CourseWorld();
        w.Place("R U F' L2 D");
        var own = w.Key(w.Director.Model!);
        int stage = CourseMethod.StageOf(w.Director.Model!);
        var all = CourseDirector.CasesOf(w.Director.cases, stage);

        // While cases are browsed the other buttons change their meaning: the own-way button steps
        // back, the new-cube button steps forward, and the cases button leaves.
        w.Director.OnBtnCases();
        Assert.Equal(all.Count, w.Director.BrowsedCases);
        Assert.Equal(0, w.Director.BrowsedCase);
        // Previous from the first case is the last; next from there the first again.
        w.Director.OnBtnOwnWay();
        Assert.Equal(all.Count - 1, w.Director.BrowsedCase);
        Assert.Equal(w.Key(CourseDirector.CaseCube(all[^1])), w.Key(w.Director.Model!));
        w.Director.OnBtnNewCube();
        Assert.Equal(0, w.Director.BrowsedCase);
        Assert.Equal(w.Key(CourseDirector.CaseCube(all[0])), w.Key(w.Director.Model!));
        // The index counts from 0 but the text counts from 1, so case 0 is announced as 1 of
        // all.Count.
        Assert.Contains(w.Director.texts!.Get("caseOf", 1, all.Count), w.Director.textLabel!.Text);
        Assert.Contains(N.Format(all[0]), w.Director.textLabel.Text);
        Assert.True(w.Cube.flechaButton!.GetComponent<MeshRenderer>()!.Enabled, "the case's first turn is marked");

        // "Show me" plays the case to its stage's goal; a browsed case is no progress of the player's.
        w.Director.OnBtnShowMe();
        Assert.True(w.Host.Until(() => w.Director.Model is { } m && CourseMethod.StageOf(m) > stage, 3000), "the case was never played to its goal");
        // The goal can show in the model while the last turn is still running, so the stored
        // progress is read only after it ends.
        w.Host.Until(() => !w.Cube.IsTurning, 600);
        Assert.Equal(0, w.Host.Runtime.Services.Preferences.GetInt(CourseDirector.KEY_REACHED, 0));

        w.Director.OnBtnCases();
        // An index of -1 means no case is browsed. The cube placed before browsing must then be
        // back, piece for piece.
        Assert.Equal(-1, w.Director.BrowsedCase);
        Assert.Equal(own, w.Key(w.Director.Model!));
    }

    [Fact]
    public void Every_case_of_every_stage_is_shown_on_a_cube_at_that_stage()
    {
        var w = new CourseWorld();
        for (int stage = 0; stage < CourseMethod.Stages; stage++)
        {
            // Works on models alone, with no turns played. The world is needed only for the cases
            // its director has loaded.
            var all = CourseDirector.CasesOf(w.Director.cases, stage);
            Assert.NotEmpty(all);
            Assert.All(all, m => Assert.Equal(stage, CourseMethod.StageOf(CourseDirector.CaseCube(m))));
        }
    }

    [Fact]
    public void A_swipe_beside_the_cube_orbits_the_camera_in_practice_and_the_marker_follows_the_view()
    {
        var w = new CourseWorld();
        w.Place("R U F' L2 D");
        var planned = w.Director.Guide!.Next(w.Director.Model!)!.Value;
        var pivot = w.Cube.cameraPivot!.Transform;
        var before = pivot.Rotation;

        // The points are fractions of the viewport. The swipe starts near the left edge, at 0.04
        // of the width, so that it misses the cube and moves the camera instead of a layer.
        w.Host.DragViewport(new Vector2(0.04f, 0.45f), new Vector2(0.3f, 0.45f));
        Assert.True(w.Host.Until(() => !w.Cube.IsCameraTurning, 600));
        w.Host.Frames(2);
        Assert.NotEqual(before, pivot.Rotation);

        // The marked sticker and drag, read in the new view, still make the planned turn.
        var m = w.Cube.Awaiting!;
        // Turns the marked piece, its sticker's normal and the screen drag back into a quarter
        // turn, using the camera's present axes. A marker left over from the old view would give
        // another turn.
        var made = CourseGesture.TurnOf(w.Director.Model!.Position(m.pressCubeId), new Vector3(m.pressNormal_x, m.pressNormal_y, m.pressNormal_z),
            m.difX, m.difY, pivot.Right, pivot.Up, pivot.Forward);
        Assert.Equal(planned, made);
        int left = w.Director.Guide.Left.Count;
        w.Key(planned);
        Assert.True(w.Director.Guide.Left.Count == left - 1 || left == 1);
    }

    [Fact]
    public void Every_language_has_every_course_text_and_the_menu_entry_of_its_own()
    {
        var content = DirectoryContent.Locate(AppContext.BaseDirectory);
        var text = File.ReadAllText(Path.Combine(content, CourseTexts.File));
        var texts = CourseTexts.Parse(text, "EN");
        foreach (var code in TutorialContent.Languages)
        {
            Assert.All(CourseTexts.Keys, k => Assert.True(texts.Has(code, k), $"{code} has no course text {k}"));
            var lang = File.ReadAllText(Path.Combine(content, "lang", "language" + code + ".txt"));
            // The newline in front requires the entry to begin a line, so the name inside another
            // entry's text does not count.
            Assert.Contains("\nlearnToSolve: ", lang);
        }
        // Each language's own words: beyond the notation, no text reads as the English one does.
        var en = CourseTexts.Parse(text, "EN");
        foreach (var code in TutorialContent.Languages.Where(c => c != "EN"))
        {
            var own = CourseTexts.Parse(text, code);
            Assert.All(CourseTexts.Keys.Where(k => k is not ("algorithm" or "turnOf")), k => Assert.NotEqual(en.Get(k), own.Get(k)));
        }
    }

    [Fact]
    public void Dragging_the_marked_sticker_the_way_the_arrows_point_solves_a_cube_in_the_window()
    {
        var w = new CourseWorld();
        w.Place("R U' F2 D L'");
        for (int i = 0; i < 200 && CourseMethod.StageOf(w.Director.Model!) < CourseMethod.Stages; i++)
        {
            // Only what the screen shows: the marked sticker and the way the arrows point.
            var m = Assert.IsType<CubeMove>(w.Cube.Awaiting);
            var normal = new Vector3(m.pressNormal_x, m.pressNormal_y, m.pressNormal_z);
            // Pieces stand one unit apart, so half a unit from a piece's centre along the normal
            // is its sticker: for a piece at (1, 1, -1) with normal (0, 0, -1) that is (1, 1,
            // -1.5).
            var s = w.Cube.cameraMain!.WorldToScreenPoint(w.Cube._cube[m.pressCubeId].Transform.Position + 0.5f * normal);
            var from = new Vector2(s.X, s.Y);
            // difX and difY are fractions of the screen, so a difX of 0.1 on a screen 1000 pixels
            // wide drags 100 pixels.
            w.Host.Drag(from, from + new Vector2(m.difX * w.Host.Runtime.Screen.Width, m.difY * w.Host.Runtime.Screen.Height));
            w.Settle();
            w.Host.Frames(2);
            w.Settle();
            w.Host.Frames(1);
        }
        Assert.Equal(CourseMethod.Stages, CourseMethod.StageOf(w.Director.Model!));
        Assert.Equal(w.Director.texts!.Get("solved"), w.Director.textLabel!.Text);
    }
}
