/*
 * Opens levels, tutorials and the online scene over damaged files or broken scene starts, and
 * checks where the player is left. Each test builds a HardenedWorld, which applies the damage,
 * starts the game and waits for the menu. The test then navigates through the GameManager, lets
 * frames run and reads the scene, fade, dialog, saved state and error log. Two kinds of failure
 * are covered: files that are refused or cannot be read, and a scene that starts but never reports
 * itself ready, which the director ends after SceneStartTimeout.
 */
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Hardening;

/// <summary>
/// A level whose files are damaged is opened the way the level list opens it: within a few
/// seconds the player is back at the menu with the fade lifted and the "could not be loaded"
/// dialog, never on a dark "Loading…" screen.
/// </summary>
public sealed class LevelLoadTests
{
    const string Start3 = "levels/level1-3_start.xml", Solutions3 = "levels/level1-3_solutions.xml";

    static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failing case can be repeated.
    /// </summary>
    static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    public static TheoryData<string, int> DamagedLevels() => new()
    {
        { "start of random bytes", 3 },
        { "start cut short", 3 },
        { "start missing", 3 },
        { "start that cannot be read", 3 },
        { "start with 26 pieces", 3 },
        { "no accepted placements", 3 },
        { "accepted placements missing", 3 },
        { "one challenge start damaged", 51 },
    };

    /// <summary>
    /// Runs inside the HardenedWorld constructor, before the game starts. The strings must match
    /// the rows of DamagedLevels: a name with no case here damages nothing, and the level would
    /// then open normally and fail the test.
    /// </summary>
    static void Damage(DamagedContent c, string damage)
    {
        var start = System.Text.Encoding.UTF8.GetString(c.Original(Start3));
        switch (damage)
        {
            case "start of random bytes": c.Replaced[Start3] = RandomBytes(4096, 7); break;
            // Keeps the first 300 bytes, so the XML breaks off before its root element is closed.
            case "start cut short": c.Replaced[Start3] = c.Original(Start3)[..300]; break;
            case "start missing": c.Removed.Add(Start3); break;
            case "start that cannot be read": c.Failing.Add(Start3); break;
            // Removes the one element with id 26, which leaves 26 of the 27 pieces. The XML stays
            // well formed, so only a check of the piece count can refuse it.
            case "start with 26 pieces": c.Replaced[Start3] = Bytes(System.Text.RegularExpressions.Regex.Replace(start, "\\s*<CubeSit id=\"26\"[^>]*/>", "")); break;
            // Readable XML with an empty solution: no placement would ever be accepted, so the
            // level could not be won.
            case "no accepted placements": c.Replaced[Solutions3] = Bytes("<?xml version=\"1.0\"?><LEVELSOL><SOLUTION /></LEVELSOL>"); break;
            case "accepted placements missing": c.Removed.Add(Solutions3); break;
            // Damages one start of the challenge and leaves its others intact. The level must be
            // refused whichever start would have been drawn.
            case "one challenge start damaged": c.Replaced["levels/level7-1_start_2.xml"] = RandomBytes(512, 9); break;
        }
    }

    [Theory]
    [MemberData(nameof(DamagedLevels))]
    public void A_damaged_level_comes_back_to_the_menu_with_the_localised_dialog_and_one_error_line(string damage, int level)
    {
        using var w = new HardenedWorld(c => Damage(c, damage));
        // Drops what was logged while the game started, so the single error expected below must
        // come from opening the level.
        w.Log.Lines.Clear();
        w.OpenLevel(level);
        w.AssertBackAtTheMenu();
        Assert.True(w.InfoShown);
        Assert.StartsWith("This level could not be loaded.", w.InfoText);
        var error = Assert.Single(w.Log.Errors);
        Assert.StartsWith($"Level {level} could not be loaded: ", error);
        // Levels above 50 are challenges and return to the START state, the others to the level
        // list: 51 gives START, 3 gives LEVELS.
        Assert.Equal(level > 50 ? GameData.State.START : GameData.State.LEVELS, w.Gm._gameData!.state);
    }

    [Fact]
    public void Without_a_manifest_no_level_exists_and_opening_one_still_ends_at_the_menu_with_the_fade_lifted()
    {
        using var w = new HardenedWorld(c => c.Removed.Add(LevelCatalogue.ManifestFile));
        w.OpenLevel(3);
        w.AssertBackAtTheMenu();
        Assert.True(w.InfoShown);
        // This is the message of the director's timeout, so the frames OpenLevel plays must last
        // longer than SceneStartTimeout.
        Assert.Contains(w.Log.Errors, e => e.Contains("did not get ready", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_manifest_line_costs_only_its_own_level()
    {
        // Spoils only the line of level 3. If the searched text were no longer in the manifest,
        // Replace would change nothing and level 3 would open, failing the last assertions.
        using var w = new HardenedWorld(c => c.Replaced[LevelCatalogue.ManifestFile] =
            Bytes(System.Text.Encoding.UTF8.GetString(c.Original(LevelCatalogue.ManifestFile)).Replace("3 1-3 TopLayer 1 2", "3 1-3 ###")));
        // Level 4 is opened first to show that a line after the bad one is still read, then level
        // 3 to show that its own is lost.
        w.OpenLevel(4);
        Assert.Equal("level_4", w.Scene);
        Assert.NotNull(LevelController.GetInstance());
        Assert.Equal(0f, w.FadeAlpha);
        w.Gm.GoToLevels();
        w.Host.Frames(2);
        w.OpenLevel(3);
        w.AssertBackAtTheMenu();
        Assert.True(w.InfoShown);
    }

    /// <summary>A scene whose start throws: nothing registers, so only the director can lift the fade.</summary>
    sealed class BrokenStart : Behaviour
    {
        protected override void Start() => throw new InvalidOperationException("a start that fails");
    }

    [Theory]
    [InlineData("level_5")]
    [InlineData("solution_5")]
    [InlineData("stats")]
    public void After_any_failure_in_a_scene_start_the_director_lifts_the_fade_in_bounded_time_and_says_why(string scene)
    {
        using var w = new HardenedWorld();
        // Registers the broken scene under the name of a real one, so the ordinary navigation
        // calls below lead to it. This has to happen before the navigation.
        w.Rt.Scenes.Register(scene, rt => rt.CreateObject("broken").AddComponent<BrokenStart>());
        if (scene.StartsWith("level_", StringComparison.Ordinal)) w.Gm.GoToLevel(5);
        else if (scene.StartsWith("solution_", StringComparison.Ordinal)) w.Gm.GoToSolution(5);
        else w.Gm.GoToScene(scene);
        Assert.True(w.Host.Until(() => w.Scene == scene, 600));
        w.Host.Seconds(1);
        // Checked before the timeout has passed. Without it, a fade that never darkened would also
        // satisfy the zero expected below.
        Assert.True(w.FadeAlpha > 0.9f, "the scene change darkens the screen");
        w.Host.Seconds(GameManager.SceneStartTimeout + 1);
        Assert.Equal(0f, w.FadeAlpha);
        Assert.Single(w.Log.Errors, e => e.Contains($"scene {scene} did not get ready", StringComparison.Ordinal));
        // The level and stats cases must end at the menu; for the tutorial only the lifted fade
        // and the logged reason are checked.
        if (!scene.StartsWith("solution_", StringComparison.Ordinal)) w.AssertBackAtTheMenu();
        if (scene == "stats") Assert.Equal(GameData.State.START, w.Gm._gameData!.state);
    }

    [Fact]
    public void A_level_that_loads_is_not_disturbed_by_the_watch()
    {
        using var w = new HardenedWorld();
        // Plays four seconds past the timeout, so a watch still running after a good load would
        // have fired and shown itself in the assertions below.
        w.OpenLevel(3, seconds: GameManager.SceneStartTimeout + 4);
        Assert.Equal("level_3", w.Scene);
        Assert.Equal(0f, w.FadeAlpha);
        Assert.False(w.InfoShown);
        Assert.Empty(w.Log.Errors);
    }

    public static TheoryData<string, string> UnreadableScenes() => new()
    {
        { "online list missing", "online" },
        { "online start unreadable", "online" },
        { "online solutions missing", "online" },
        { "tutorial script unreadable", "tutorial" },
        { "tutorial texts unreadable", "tutorial" },
        { "tutorial script far too long", "tutorial" },
    };

    [Theory]
    [MemberData(nameof(UnreadableScenes))]
    public void A_scene_whose_files_cannot_be_read_takes_the_player_back_with_the_dialog_never_to_a_bare_cube(string damage, string scene)
    {
        using var w = new HardenedWorld(c =>
        {
            switch (damage)
            {
                case "online list missing": c.Removed.Add("levels/online/online-levels.txt"); break;
                case "online start unreadable": c.Failing.Add("levels/online/level100_start.xml"); break;
                case "online solutions missing": c.Removed.Add("levels/online/solutions.xml"); break;
                case "tutorial script unreadable": c.Failing.Add("tutorials/case1-3_move.xml"); break;
                case "tutorial texts unreadable": c.Failing.Add("tutorials/case1-3_help.txt"); break;
                case "tutorial script far too long":
                    // One character over the limit. Spaces take one byte each in UTF-8, so the
                    // decoded text has exactly MaxChars + 1 characters.
                    c.Replaced["tutorials/case1-3_move.xml"] = System.Text.Encoding.UTF8.GetBytes(new string(' ', LevelTexts.MaxChars + 1));
                    break;
            }
        });
        w.Log.Lines.Clear();
        // Level 3 is the case 1-3 in the manifest, so its tutorial reads the case1-3 files damaged
        // above.
        if (scene == "online") w.Gm.GoToMultiplayer(); else w.Gm.GoToSolution(3);
        w.Host.Seconds(4);
        w.AssertBackAtTheMenu();
        Assert.True(w.InfoShown);
        Assert.Equal(scene == "online" ? GameData.State.MULTIPLAYER : GameData.State.LEVELS, w.Gm._gameData!.state);
        // The failure must be reported as a failed build, not as a scene that did not get ready in
        // time.
        Assert.Single(w.Log.Errors, e => e.Contains("failed to build", StringComparison.Ordinal));
        // Nothing of the scene that failed is left behind the menu.
        Assert.Empty(w.Rt.FindObjectsOfType<Torvex.Game.Online.NetLevelController>());
        Assert.Empty(w.Rt.FindObjectsOfType<Torvex.Game.Tutorial.CaseSolution>());
    }
}
