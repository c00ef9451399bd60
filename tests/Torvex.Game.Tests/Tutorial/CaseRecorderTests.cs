/*
 * Drives the tutorial scene in its recording mode, where Space starts and stops a recording, Left
 * Shift adds a pause, and drags and swipes add turns and orbits. Stopping writes the script to the
 * in-memory file store, from which Written parses it. Replay then feeds that script and the
 * level's start placement to a fresh case player, so a test can compare turns and camera rotation
 * with those seen while recording.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;
using Torvex.Game.Scenes;
using Torvex.Game.Tutorial;
using Torvex.LevelBuilder.Tutorials;

namespace Torvex.Game.Tests.Tutorial;

/// <summary>The tutorial scene opened on its own in test mode: the author's keys, drags and swipes, and the file they write.</summary>
public class CaseRecorderTests
{
    const string File = "/headless-data/XML_Assets/case1-3_move.xml";

    static TutorialWorld Recorder()
    {
        // No director is opened, so the scene runs on its own. The two frames let it start up
        // before the first input.
        var w = new TutorialWorld(openDirector: false);
        w.Host.LoadScene(SolutionScene.RecordPrefix + "3");
        w.Host.Frames(2);
        return w;
    }

    static void Key(TutorialWorld w, Key k)
    {
        w.Host.Tap(k);
    }

    /// <summary>
    /// Looking up a file that was not written throws, so tests that expect none ask HasFile
    /// instead.
    /// </summary>
    static SolutionMoves Written(TutorialWorld w) =>
        (SolutionMoves)XMLOADER.DeserializeObject(((MemoryFileStore)w.Host.Services.Files).Files[File], typeof(SolutionMoves));

    static bool HasFile(TutorialWorld w) => ((MemoryFileStore)w.Host.Services.Files).Files.ContainsKey(File);

    /// <summary>
    /// At 0.15 of the view's height the drag misses the cube and is recorded as a camera move, not
    /// a turn.
    /// </summary>
    static void Swipe(TutorialWorld w, float fromX, float toX) =>
        w.Host.Drag(w.Viewport(fromX, 0.15f), w.Viewport(toX, 0.15f), steps: 3);

    [Fact]
    public void Test_mode_only_places_the_cube_and_starting_and_stopping_writes_an_empty_script()
    {
        var w = Recorder();
        Assert.Empty(w.Player.TurnHistory);
        Assert.Equal(0f, w.Manager.solution0!.uiRect!.Alpha);
        Key(w, Engine.Key.Space);
        Assert.True(w.Player.saveSolutionMoves);
        // Keys are ignored for half a second after one is taken, so 0.6 s must pass or the second
        // Space would not stop the recording.
        w.Host.Seconds(0.6f);
        Key(w, Engine.Key.Space);
        Assert.False(w.Player.saveSolutionMoves);
        Assert.Empty(Written(w).cubeMove!);
    }

    [Fact]
    public void Keys_within_half_a_second_of_the_last_one_taken_are_ignored()
    {
        var w = Recorder();
        Key(w, Engine.Key.Space);
        w.Host.Seconds(0.3f);
        Key(w, Engine.Key.Space);
        Key(w, Engine.Key.LeftShift);
        Assert.True(w.Player.saveSolutionMoves);
        Assert.Empty(w.Player.solutionMoves!.cubeMove!);
        Assert.False(HasFile(w));
        // This makes 0.6 s since the first Space but only 0.3 s since the ignored keys. The next
        // Space works because ignored keys do not restart the wait.
        w.Host.Seconds(0.3f);
        Key(w, Engine.Key.Space);
        Assert.True(HasFile(w));
    }

    [Fact]
    public void A_pause_entry_is_recorded_and_replays_as_a_step_that_moves_nothing()
    {
        var w = Recorder();
        Key(w, Engine.Key.Space);
        w.Host.Seconds(0.6f);
        Key(w, Engine.Key.LeftShift);
        w.Host.Seconds(0.6f);
        Key(w, Engine.Key.Space);
        var entry = Assert.IsType<CubeMove>(Assert.Single(Written(w).cubeMove!));
        // A pause is stored as an ordinary CubeMove with cube -1 and zero drag. Replay plays it as
        // entry 0, so the empty turn history covers it.
        Assert.Equal(-1, entry.pressCubeId);
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (entry.pressNormal_x, entry.pressNormal_y, entry.pressNormal_z, entry.difX, entry.difY));
        var rig = Replay(w);
        Assert.Empty(rig.Player.TurnHistory);
        Assert.Equal(w.Player.xmlLevel, rig.Player.xmlLevel);
    }

    [Fact]
    public void A_drag_shorter_than_a_tenth_of_the_view_records_and_turns_nothing()
    {
        var w = Recorder();
        Key(w, Engine.Key.Space);
        var from = w.Sticker(2, 2);
        // 0.08 of the view's height stays under the limit of a tenth.
        w.Host.Drag(from, from + new Vector2(0, 0.08f * w.Rt.Screen.Height));
        w.Host.Frames(20);
        Assert.Empty(w.Player.solutionMoves!.cubeMove!);
        Assert.Empty(w.Player.TurnHistory);
    }

    [Fact]
    public void Two_quick_swipes_record_two_orbits_and_both_turn_on_replay()
    {
        var w = Recorder();
        Key(w, Engine.Key.Space);
        Swipe(w, 0.1f, 0.35f);
        Swipe(w, 0.1f, 0.35f); // the first orbit is still running: this one is only recorded
        w.Host.Frames(30);
        Assert.Equal(2, w.Player.solutionMoves!.cubeMove!.Count);
        Assert.All(w.Player.solutionMoves.cubeMove, e => Assert.Equal("x", Assert.IsType<CamMove>(e).axi));
        // Only the first swipe moved the camera, so this is the rotation after one orbit even
        // though two are recorded.
        var once = w.Player.cameraPivot!.Transform.Rotation;
        w.Host.Seconds(0.6f);
        Key(w, Engine.Key.Space);

        var rig = Replay(w);
        // Quaternions q and -q are the same rotation, so the absolute dot product is compared;
        // close to 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(once, rig.Pivot.Transform.Rotation)) > 0.9999f, "the first orbit replays as recorded");
        rig.Play(1);
        var twice = rig.Pivot.Transform.Rotation;
        Assert.False(MathF.Abs(Quaternion.Dot(once, twice)) > 0.999f, "the second orbit did not turn on replay");
    }

    [Fact]
    public void A_recorded_script_replays_the_same_turns()
    {
        var w = Recorder();
        Key(w, Engine.Key.Space);
        var tall = 0.2f * w.Rt.Screen.Height;
        foreach (var (xx, yy, d) in new[] { (2, 2, new Vector2(0, tall)), (5, 1, new Vector2(-tall, 0)), (6, 3, new Vector2(0, -tall)) })
        {
            var from = w.Sticker(xx, yy);
            w.Host.Drag(from, from + d);
            // Waiting for the turn to finish matters twice: the next drag meets a cube at rest,
            // and Sticker looks up its position on the settled cube.
            w.Settle();
        }
        Swipe(w, 0.1f, 0.35f);
        w.Settle();
        var from2 = w.Sticker(1, 2);
        w.Host.Drag(from2, from2 + new Vector2(tall, 0));
        w.Settle();
        var made = w.Player.TurnHistory.ToArray();
        var pivot = w.Player.cameraPivot!.Transform.Rotation;
        // Three drags and the one after the swipe make four turns. The orbit is not in TurnHistory
        // but is in the script, hence five entries below.
        Assert.Equal(4, made.Length);
        w.Host.Seconds(0.6f);
        Key(w, Engine.Key.Space);

        var rig = Replay(w);
        int n = Written(w).cubeMove!.Count;
        Assert.Equal(5, n);
        // Starts at 1 because Replay has already played entry 0; playing it again would add a
        // turn.
        for (int k = 1; k < n; k++) rig.Play(k);
        Assert.Equal(made, rig.Player.TurnHistory);
        Assert.True(MathF.Abs(Quaternion.Dot(pivot, rig.Pivot.Transform.Rotation)) > 0.9999f);
    }

    /// <summary>The written script on the level's start placement, in a fresh case player, entry 0 played.</summary>
    static CaseRig Replay(TutorialWorld w)
    {
        var start = w.Player.xmlLevel!;
        var script = ((MemoryFileStore)w.Host.Services.Files).Files[File];
        var rig = new CaseRig(start, script);
        // Start takes the number of entries and plays the first one itself, so callers go on from
        // entry 1.
        rig.Start(Written(w).cubeMove!.Count);
        return rig;
    }
}
