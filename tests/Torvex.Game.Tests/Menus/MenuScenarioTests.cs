/*
 * Drives the menus through a MenuWorld, mostly by clicking at fixed points of the reference
 * layout, and checks the game state, the screen on show, the scene and the texts. The position
 * helpers turn a world, level index, difficulty or language into a point, and Click lets the
 * screen change settle before the next check. Tests that need progress star levels through the
 * world before the list that reads it is opened. Where a test changes the difficulty in the data
 * by hand, it calls Reset before it opens or repaints a list.
 */
using Torvex.Engine.Services;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Menus;

/// <summary>The menus as a player goes through them: clicks at the reference layout, the back key, restarts.</summary>
public class MenuScenarioTests
{
    // Centres of the controls in the 800 × 480 reference layout.
    static readonly (float x, float y) Play = (210, 204), Challenges = (133, 311), Online = (286, 311),
        Options = (132, 411), BackButton = (80, 40), InfoOk = (400, 326);

    /// <summary>
    /// Worlds count from 1 and cards stand 140 apart: world 1 is at y 144, world 3 at y 424. World
    /// 4 would land at 564, below the 480 of the layout, so a click there needs scrolling first.
    /// </summary>
    static (float x, float y) WorldCard(int world) => (400, 80 + 140 * (world - 1) + 64);
    /// <summary>
    /// The index counts from 0 within the list, four cards to a row: index 0 is at (124, 169),
    /// index 5 at (304, 379). From index 8 on, the point falls below the layout's 480.
    /// </summary>
    static (float x, float y) LevelCard(int index) => (34 + 6 + index % 4 * 180 + 84, 80 + 4 + index / 4 * 210 + 85);
    static (float x, float y) DifficultyToggle(int d) => (360 + 128 * d, 126);
    static readonly (float x, float y) SoundSwitch = (336, 203), VibrationSwitch = (640, 203);
    // Español, English, Deutsch on the first row; Français, Italiano centred below.
    // One row of five across the options card.
    static (float x, float y) LanguageToggle(int i) => (176 + 112 * i, 304);

    /// <summary>
    /// Settles after the click, so the next line sees the finished screen. A test that has to act
    /// in the middle of a change calls w.Click instead.
    /// </summary>
    static void Click(MenuWorld w, (float x, float y) at) { w.Click(at.x, at.y); w.Settle(); }

    /// <summary>
    /// Walks start, worlds, levels and back again, then quits. The star particles tell the start
    /// screen from the lists: they emit on the first and stop on the second.
    /// </summary>
    [Fact]
    public void A_first_run_lands_on_the_start_screen_and_the_back_key_walks_back_to_it_and_then_quits()
    {
        var w = new MenuWorld();
        Assert.Equal("Menu", w.Scene);
        Assert.Equal(GameData.State.START, w.Data.state);
        Assert.Same(w.Menu.cStart, w.Shown());
        Assert.True(w.Menu.starsParticle!.Emit);
        Assert.Equal(LanguageData.Get("play"), w.LabelNamed(w.Menu.cStart!, "play").Text);
        // The line before reads the language table on both sides and would pass in any language;
        // this literal pins the first run to English.
        Assert.Equal("Play", LanguageData.Get("play"));

        Click(w, Play);
        Assert.Equal(GameData.State.WORLDS, w.Data.state);
        Assert.Same(w.Menu.cWorlds, w.Shown());
        Assert.False(w.Menu.starsParticle!.Emit);

        Click(w, WorldCard(1));
        Assert.Equal(GameData.State.LEVELS, w.Data.state);
        Assert.Same(w.Menu.cLevels, w.Shown());
        // Taken once the level list is open, so the comparison below covers just the step back to
        // the worlds.
        int loads = w.Flow.Rt.Scenes.LoadCount;

        w.Back(); w.Settle(); // from the level list back to the worlds, without reloading the scene
        Assert.Equal(GameData.State.WORLDS, w.Data.state);
        Assert.Same(w.Menu.cWorlds, w.Shown());
        Assert.Equal(loads, w.Flow.Rt.Scenes.LoadCount);

        w.Back(); w.Settle();
        Assert.Same(w.Menu.cStart, w.Shown());
        Assert.False(w.Flow.Device.QuitCalled);
        w.Back(); // on the start screen the back key asks first
        Assert.False(w.Flow.Device.QuitCalled);
        Assert.True(w.Gm.cWindowAlert!.isVisible);
        // A second back key confirms the quit question rather than closing it.
        w.Back();
        Assert.True(w.Flow.Device.QuitCalled);
        Assert.Empty(w.Flow.Host.Log.Errors);
    }

    /// <summary>
    /// The two answers share a row, yes on the left and no on the right. The points hold for the
    /// quit question and for the course offer alike, since both use the same alert window.
    /// </summary>
    static readonly (float x, float y) QuitButton = (312, 398), AlertYes = (305, 326), AlertNo = (495, 326);

    [Theory]
    // how the question is opened, how it is answered, whether the game quits
    [InlineData("key", "key", true)]
    [InlineData("key", "enter", true)]
    [InlineData("button", "yes", true)]
    [InlineData("button", "key", true)]
    [InlineData("key", "no", false)]
    [InlineData("button", "no", false)]
    public void Quitting_from_the_start_screen_asks_first_and_the_back_key_or_Enter_confirms(string open, string answer, bool quits)
    {
        var w = new MenuWorld();
        var alert = w.Gm.cWindowAlert!;
        // Both ways in must give the same question, so the checks that follow do not depend on how
        // it was opened.
        if (open == "key") w.Back(); else Click(w, QuitButton);
        w.Settle();
        Assert.False(w.Flow.Device.QuitCalled);
        Assert.True(alert.isVisible);
        Assert.Equal(LanguageData.Get("quitTitle"), alert.title!.Text);
        Assert.Equal(LanguageData.Get("quit"), alert.yesLabel!.Text);
        Assert.Equal(LanguageData.Get("stay"), alert.notLabel!.Text);
        // The two key answers are not followed by a settle, so the quit and the closed window are
        // checked right after the key; the clicked answers have settled by then.
        switch (answer)
        {
            case "key": w.Back(); break;
            case "enter": w.Flow.Host.Tap(Torvex.Engine.Key.Enter); break;
            case "yes": Click(w, AlertYes); break;
            case "no": Click(w, AlertNo); break;
        }
        Assert.Equal(quits, w.Flow.Device.QuitCalled);
        Assert.False(alert.isVisible);
        if (!quits)
        {
            // Staying leaves the menu as it was: the next back key asks again.
            w.Settle();
            Assert.Same(w.Menu.cStart, w.Shown());
            w.Back();
            Assert.False(w.Flow.Device.QuitCalled);
            Assert.True(alert.isVisible);
        }
        Assert.Empty(w.Flow.Host.Log.Errors);
    }

    [Theory]
    [InlineData(1, 0, true)]   // world 1 is always open
    [InlineData(2, 6, false)]  // 6 of 14: under half
    [InlineData(2, 7, true)]   // 7 of 14: exactly half
    [InlineData(3, 0, false)]
    public void A_world_opens_once_the_previous_world_is_half_done(int world, int starredInPrevious, bool opens)
    {
        var w = new MenuWorld();
        // Stars go to difficulty 0, the one a new world starts on; stars on another difficulty
        // would not open the card. World 1 has no previous world and is skipped.
        if (world > 1) w.Star(0, MenuWorld.LevelsOf(world - 1).Take(starredInPrevious));
        Click(w, Play);
        var card = w.Menu.cWorlds!.Items[world - 1];
        Assert.Equal(!opens, card.IsLocked);
        // The lock mark is hidden by its alpha, so a locked card has 1 and an open one 0.
        Assert.Equal(opens ? 0 : 1, card.lockedMark!.Alpha);

        Click(w, WorldCard(world));
        if (opens)
        {
            // The level list of another world is a fresh load of the menu scene.
            Assert.Equal(world, w.Data.worldNum);
            Assert.Equal(GameData.State.LEVELS, w.Data.state);
            Assert.Same(w.Menu.cLevels, w.Shown());
            Assert.Equal(GameData._LEVELS_COUNT[world - 1], w.Menu.cLevels!.Items.Count);
            Assert.All(w.Menu.cLevels.Items, i => Assert.Equal(world, GameData.GetWorldNum(i.levelNum)));
            Assert.False(w.InfoOpen);
        }
        else
        {
            // A refused click leaves the state alone and opens the notice over the world list.
            Assert.Equal(GameData.State.WORLDS, w.Data.state);
            Assert.True(w.InfoOpen);
            Assert.Equal(LanguageData.Get("YouNeed50"), w.InfoText);
            Click(w, InfoOk);
            Assert.False(w.InfoOpen);
        }
    }

    /// <summary>
    /// World 6 has three levels, so one starred level reads as 33 %. World 1 is fully starred, but
    /// on hard, and the game is on easy, so its card must still say 0 %.
    /// </summary>
    [Fact]
    public void A_world_card_shows_its_name_and_the_share_done_at_the_current_difficulty()
    {
        var w = new MenuWorld();
        w.Star(0, MenuWorld.LevelsOf(6).Take(1)); // one of three
        w.Star(2, MenuWorld.LevelsOf(1));
        Click(w, Play);
        // Read from the list's items rather than clicked: the sixth card lies below the visible
        // part of the layout.
        var six = w.Menu.cWorlds!.Items[5];
        Assert.Equal(LanguageData.Get("worldName_6"), six.worldName!.Text);
        Assert.Equal("33 %", six.percentajeLabel!.Text);
        Assert.Equal("0 %", w.Menu.cWorlds.Items[0].percentajeLabel!.Text);
    }

    /// <summary>A new player on easy who has just clicked the first level's card: the course is offered.</summary>
    static MenuWorld CourseOffered()
    {
        // Shared start of the two tests of the course offer. The difficulty is set before Reset,
        // which loads the records of the difficulty in force, and the offer is already checked to
        // be open when the world is returned.
        var w = new MenuWorld();
        w.Data.difficult = 0;
        w.Data.Reset();
        w.Gm.GoToLevels(1);
        w.Settle();
        Click(w, LevelCard(0));
        Assert.True(w.Gm.cWindowAlert!.isVisible);
        return w;
    }

    /// <summary>
    /// Takes the offer, returns to the level list and clicks the same card again: with the offer
    /// spent, the click leads straight to the tutorial.
    /// </summary>
    [Fact]
    public void The_course_offered_before_the_first_tutorial_opens_when_taken_and_is_offered_only_once()
    {
        var w = CourseOffered();
        Click(w, AlertYes);
        Assert.True(w.Flow.Host.Until(() => w.Scene == Torvex.Game.Scenes.CourseScene.Name, 600), "the course never opened");

        w.Gm.GoToLevels(1);
        Assert.True(w.Flow.Host.Until(() => w.Scene == "Menu", 600));
        w.Settle();
        Click(w, LevelCard(0));
        Assert.False(w.Gm.cWindowAlert!.isVisible);
        Assert.Equal("solution_1", w.Scene);
    }

    [Theory]
    // difficulty, world, index in the world, previous level starred, scene opened (null: the "CompleBefore" notice)
    [InlineData(0, 1, 0, false, "solution_1")]  // level 1 never asks for a previous level
    [InlineData(1, 1, 0, false, "solution_1")]
    [InlineData(2, 1, 0, false, "level_1")]
    [InlineData(0, 2, 0, false, null)]           // level 15 needs stars on level 14
    [InlineData(0, 2, 0, true, "solution_15")]
    [InlineData(2, 2, 0, true, "level_15")]
    [InlineData(1, 1, 4, false, null)]
    public void A_level_item_opens_its_tutorial_on_easy_and_normal_its_level_on_hard_and_stays_locked_without_the_previous_stars(
        int difficulty, int world, int index, bool previousStarred, string? scene)
    {
        var w = new MenuWorld();
        w.Data.difficult = difficulty;
        // Loads the records for the difficulty just set; without it the level list would still go
        // by the earlier ones.
        w.Data.Reset();
        int level = MenuWorld.LevelsOf(world).ElementAt(index);
        // Enough of the previous world for it to open, and the level just before as the case says.
        if (world > 1) w.Star(difficulty, MenuWorld.LevelsOf(world - 1).Take(7));
        // Seven of the 14 levels of world 1 open world 2 but leave level 14 without stars, so
        // level 15 stays locked until this line stars level 14.
        if (previousStarred) w.Star(difficulty, new[] { level - 1 });
        w.Gm.GoToLevels(world);
        w.Settle();
        Assert.Same(w.Menu.cLevels, w.Shown());
        var item = w.Menu.cLevels!.Items[index];
        Assert.Equal(level, item.levelNum);
        Assert.Equal(scene == null, item.IsLocked);

        Click(w, LevelCard(index));
        // With a null scene the call gives null, which is not true, so the locked cases pass by
        // this block and go on to the notice.
        if (scene?.StartsWith("solution_") == true)
        {
            // The first tutorial opened offers the course first; this tutorial is the other answer.
            Assert.True(w.Gm.cWindowAlert!.isVisible);
            Assert.Equal(LanguageData.Get("courseOffer"), w.Gm.cWindowAlert.text!.Text);
            Click(w, AlertNo);
        }
        if (scene == null)
        {
            Assert.True(w.InfoOpen);
            Assert.Equal(LanguageData.Get("CompleBefore"), w.InfoText);
            Assert.Equal("Menu", w.Scene);
        }
        else
        {
            Assert.False(w.InfoOpen);
            Assert.Equal(scene, w.Scene);
            // Opening the card also makes its level the current one, for a tutorial as well as for
            // the level itself.
            Assert.Equal(level, w.Data.levelNum);
        }
    }

    /// <summary>
    /// Here the back key dismisses the question, whereas on the quit question it means yes. The key
    /// is spent on the window, so the level list does not step back to the worlds, and the offer
    /// counts as made even though neither button was pressed.
    /// </summary>
    [Fact]
    public void Escape_puts_the_course_offer_away_unanswered_over_the_level_list_which_stays()
    {
        var w = CourseOffered();

        w.Back();
        w.Settle();
        Assert.False(w.Gm.cWindowAlert!.isVisible);
        Assert.Same(w.Menu.cLevels, w.Shown());
        Assert.Equal("Menu", w.Scene);

        // Offered once: the card now opens its tutorial straight away.
        Click(w, LevelCard(0));
        Assert.False(w.Gm.cWindowAlert!.isVisible);
        Assert.Equal("solution_1", w.Scene);
    }

    [Fact]
    public void A_level_item_shows_its_name_best_stars_and_best_time_and_follows_a_change_of_difficulty()
    {
        var w = new MenuWorld();
        // The arguments are difficulty, level and stars: three stars for level 3 on normal. The
        // game is still on easy, so the card must first show no stars and no time.
        w.Data.saveGame.SetStars(1, 3, 3);
        w.Data.saveGame.SetTime(1, 3, 65_070); // 1 min 5.07 s
        w.Click(Play.x, Play.y);
        w.Gm.GoToLevels(1);
        w.Settle();
        var third = w.Menu.cLevels!.Items[2];
        Assert.Equal(LanguageData.Get("Case") + " 1-3", third.levelName!.Text);
        Assert.Equal(0, third.starsSprite!.Shown);
        Assert.Equal("", third.bestTime!.Text);

        w.Data.difficult = 1;
        // Reset loads the normal records, then Changed makes the cards already on screen repaint.
        // In the other order they would repaint from the easy ones.
        w.Data.Reset();
        w.Data.Changed(); // as any later setting change would announce
        Assert.Equal(3, third.starsSprite.Shown);
        Assert.Equal(LanguageData.Get("BestTime") + "\n" + GameData.TimeSpanToString(TimeSpan.FromMilliseconds(65_070)), third.bestTime.Text);
    }

    /// <summary>
    /// The list runs to two challenges past the starred ones: none starred gives #1 and #2, one
    /// starred gives #1 to #3. Challenge #1 is level 51, so the second card opens level 52.
    /// </summary>
    [Fact]
    public void The_challenge_list_shows_two_unstarred_challenges_ahead_and_opens_them_directly()
    {
        var w = new MenuWorld();
        Click(w, Challenges);
        Assert.Same(w.Menu.cChallengue, w.Shown());
        Assert.Equal(new[] { "#1", "#2" }, w.Menu.cChallengue!.Items.Select(i => i.levelName!.Text));

        w.Star(0, new[] { 51 });
        // Leaves the list and enters it again by setting the state, so that it is shown anew with
        // the star just given.
        w.Gm.GoToStart();
        w.Data.state = GameData.State.CHALLENGUE;
        w.Settle();
        Assert.Equal(new[] { "#1", "#2", "#3" }, w.Menu.cChallengue!.Items.Select(i => i.levelName!.Text));
        Assert.Equal(2, w.Menu.cChallengue.Items[0].starsSprite!.Shown);

        Click(w, LevelCard(1)); // easy, yet a challenge never goes through a tutorial
        Assert.Equal("level_52", w.Scene);
    }

    /// <summary>
    /// The click must not change the state: the notice opens over the start screen, titled with the
    /// button's own label.
    /// </summary>
    [Fact]
    public void The_online_button_without_a_connection_explains_and_keeps_the_start_screen()
    {
        var w = new MenuWorld();
        Click(w, Online);
        Assert.Equal(GameData.State.START, w.Data.state);
        Assert.True(w.InfoOpen);
        Assert.Equal(LanguageData.Get("btMultiLabel"), w.Info.title!.Text);
        Assert.Equal(LanguageData.Get("checkInternetConnection"), w.InfoText);
        Assert.Same(w.Menu.cStart, w.Shown());
    }

    [Fact]
    public void The_options_change_difficulty_sound_vibration_and_language_and_the_texts_repaint()
    {
        var w = new MenuWorld();
        // Three stars for level 1 on hard, stored while the game is on easy. They turn up in the
        // level data once the difficulty toggle has reloaded the records.
        w.Data.saveGame.SetStars(2, 1, 3);
        Click(w, Options);
        var o = w.Menu.cOptions!;
        Assert.Same(o, w.Shown());
        Assert.True(o.difficultToggle0!.IsOn);
        Assert.Equal("Easy", o.difficultLabel0!.Text);

        Click(w, DifficultyToggle(2));
        Assert.Equal(2, w.Data.difficult);
        Assert.Equal(3, w.Data.GetLevelData(1).bestStars); // the records were reloaded for hard
        Assert.True(o.difficultToggle2!.IsOn);
        Assert.False(o.difficultToggle0.IsOn);

        // Counted after the difficulty change, so the difference below belongs to the sound switch
        // alone: one flush, not one for each listener or repaint.
        int written = ((MemoryPreferences)w.Preferences).FlushCount;
        Click(w, SoundSwitch);
        Assert.False(w.Data.sound);
        Assert.False(o.soundToggle!.IsOn);
        Assert.Equal(written + 1, ((MemoryPreferences)w.Preferences).FlushCount); // stored once
        Assert.Equal(GameData.State.OPTIONS, w.Data.state); // and no screen switch
        Click(w, VibrationSwitch);
        Assert.False(w.Data.vibration);

        Click(w, LanguageToggle(0)); // Español
        Assert.Equal("Spanish", w.Data.location);
        Assert.Equal("Opciones", o.optionsTitleLabel!.Text);
        Assert.Equal("Difícil", o.difficultLabel2!.Text);
        Assert.Equal("Volver", w.LabelNamed(o, "back").Text);
        Assert.True(o.language_sp!.IsOn);
        Assert.False(o.language_en!.IsOn);

        Click(w, BackButton);
        Assert.Same(w.Menu.cStart, w.Shown());
        // The start screen was hidden when the language changed, yet its label must be in Spanish
        // when it returns.
        Assert.Equal("Jugar", w.LabelNamed(w.Menu.cStart!, "play").Text);
        Assert.Empty(w.Flow.Host.Log.Errors);
    }

    [Fact]
    public void The_options_say_each_difficulty_keeps_its_own_progress_name_the_screen_shake_and_offer_one_English()
    {
        var w = new MenuWorld();
        // No toggle stands for this stored value any more, so the English one has to show as on,
        // while merely opening the options must not rewrite the setting.
        w.Data.location = "Usa"; // stored by an earlier version, which offered English (US)
        Click(w, Options);
        var o = w.Menu.cOptions!;
        var note = w.LabelNamed(o, "difficultyNote");
        Assert.Equal(LanguageData.Get("difficultyNote"), note.Text);
        Assert.Contains("difficulty", note.Text);
        Assert.Equal("Screen shake", o.vibrationLabel!.Text);
        Assert.Null(o.language_usa);
        Assert.Equal(5, o.GameObject.GetComponentsInChildren<Torvex.Engine.UI.Toggle>().Count(t => t.Name.StartsWith("language_")));
        Assert.True(o.language_en!.IsOn);
        Assert.Equal("Usa", w.Data.location); // kept until the player picks a language

        Click(w, LanguageToggle(2)); // Deutsch
        Assert.Equal("German", w.Data.location);
        // Get now answers in German, and the same label object must have followed without the
        // options being opened again.
        Assert.Equal(LanguageData.Get("difficultyNote"), note.Text);
        Assert.Equal("Bildschirm-Wackeln", o.vibrationLabel.Text);
    }

    [Fact]
    public void A_language_toggle_pressed_while_the_options_fade_out_changes_nothing_and_the_next_visit_shows_the_language_in_force()
    {
        var w = new MenuWorld();
        Click(w, Options);
        var o = w.Menu.cOptions!;
        // The plain click does not settle, so the options are still fading when the toggle changes
        // on the next line. After settling first, the test would not reach that moment.
        w.Click(BackButton.x, BackButton.y); // the fade-out has begun
        o.language_fr!.IsOn = true;
        Assert.Equal("English", w.Data.location);
        w.Settle();
        w.Data.state = GameData.State.OPTIONS;
        w.Settle();
        // Opening the options sets the toggles from the stored language again, which clears the
        // French one left on by the ignored press.
        Assert.True(o.language_en!.IsOn);
        Assert.False(o.language_fr.IsOn);
    }

    [Fact]
    public void Settings_and_the_world_survive_a_restart_and_a_return_from_a_level_lands_on_its_world()
    {
        var first = new MenuWorld();
        // World 2 needs half of world 1 on the difficulty in force. The stars go to normal because
        // the test switches to normal before it clicks the second world.
        first.Star(1, MenuWorld.LevelsOf(1).Take(7));
        Click(first, Options);
        Click(first, DifficultyToggle(1));
        Click(first, LanguageToggle(2)); // Deutsch
        first.Data.state = GameData.State.WORLDS;
        first.Settle();
        Click(first, WorldCard(2));
        Assert.Equal(2, first.Data.worldNum);

        // The restart is a second world built on the first one's preferences; whatever it knows of
        // language and difficulty was read from there.
        var again = new MenuWorld(first.Preferences);
        Assert.Equal(GameData.State.START, again.Data.state); // a launch always opens on the start screen
        Assert.Same(again.Menu.cStart, again.Shown());
        Assert.Equal("German", again.Data.location);
        Assert.Equal("Spielen", again.LabelNamed(again.Menu.cStart!, "play").Text);
        Assert.Equal(1, again.Data.difficult);

        // Level 20's menu button sends the player to its world's list.
        again.Gm.GoToLevel(20);
        again.Settle();
        Assert.Equal("level_20", again.Scene);
        again.Gm.GoToLevels(GameData.GetWorldNum(20));
        again.Settle();
        Assert.Equal("Menu", again.Scene);
        Assert.Same(again.Menu.cLevels, again.Shown());
        // World 1 holds levels 1 to 14, so the list of world 2 begins with 15.
        Assert.Equal(15, again.Menu.cLevels!.Items[0].levelNum);
        Assert.Equal(LanguageData.Get("worldName_2"), again.LabelNamed(again.Menu.cLevels, "worldName_2").Text);
    }

    /// <summary>
    /// The switch is clicked twice, off and then on. Playback has stopped by the first check
    /// because Click settles, which gives the fade time to end.
    /// </summary>
    [Fact]
    public void The_menu_music_plays_with_sound_on_and_fades_out_when_sound_is_switched_off()
    {
        var w = new MenuWorld();
        var source = w.Menu.GetComponent<Torvex.Engine.AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Equal(1, source.Volume, 3);

        Click(w, Options);
        Click(w, SoundSwitch);
        Assert.False(source.IsPlaying);
        Click(w, SoundSwitch);
        w.Settle();
        Assert.True(source.IsPlaying);
    }
}
