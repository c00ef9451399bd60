/*
 * Checks how GameData keeps the player's settings: each setter enciphers its value into the
 * preference store, and a new GameData reads the values back. A restart is therefore played by
 * building a second model over the same ProgressWorld, which has to exist before the model does.
 * The tests also cover what is read from missing, damaged or out-of-range values, what gets
 * logged, and how a language change reaches the text table. The model instance and the debug
 * switch are static, so they outlive a single test unless they are reset.
 */
using Torvex.Engine.Services;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using State = Torvex.Game.Progress.GameData.State;

namespace Torvex.Game.Tests.Progress;

public class GameDataTests
{
    [Fact]
    public void A_first_run_on_an_empty_store_and_a_language_we_do_not_offer_starts_in_English_with_the_defaults_and_writes_nothing()
    {
        var w = new ProgressWorld("Portuguese");
        var gd = new GameData();

        // The constructor registers the new object as the shared instance.
        Assert.Same(gd, GameData.GetInstance());
        Assert.Equal(("English", true, true, 1, 1, 0, State.START),
            (gd.location, gd.sound, gd.vibration, gd.levelNum, gd.worldNum, gd.difficult, gd.state));
        // Defaults live in memory only; a key appears in the store once its setter runs.
        Assert.Empty(w.Prefs.Values);
        Assert.Empty(w.Log.Errors);
    }

    [Theory]
    [InlineData("Spanish", "Spanish")]
    [InlineData("German", "German")]
    [InlineData("French", "French")]
    [InlineData("Italian", "Italian")]
    [InlineData("English", "English")]
    [InlineData("Japanese", "English")]
    [InlineData("", "English")]
    public void Without_a_stored_language_the_device_language_is_taken_when_the_game_offers_it(string device, string expected)
    {
        new ProgressWorld(device);
        Assert.Equal(expected, new GameData().location);
    }

    /// <summary>
    /// A stored language wins over the device's. The device is switched to German in between, so
    /// asking it again would give German instead of Usa.
    /// </summary>
    [Fact]
    public void Usa_survives_a_restart_and_the_device_language_is_not_asked_again()
    {
        var w = new ProgressWorld("Spanish");
        new GameData().location = "Usa";
        w.Device.Language = "German";
        Assert.Equal("Usa", new GameData().location);
    }

    [Fact]
    public void Every_setting_is_stored_under_its_key_and_comes_back_after_a_restart()
    {
        var w = new ProgressWorld();
        var gd = new GameData();
        gd.location = "Italian";
        gd.sound = false;
        gd.vibration = false;
        gd.levelNum = 12;
        gd.worldNum = 3;
        gd.difficult = 2;
        gd.state = State.LEVELS;

        // The dictionary is built from the keys really in the store, so an extra key fails the
        // test just as a missing one does. Switches are stored in lower case and the state by its
        // enum name.
        Assert.Equal(new Dictionary<string, string?>
        {
            ["gd2"] = "Italian", ["gd3"] = "false", ["gd4"] = "false", ["gd5"] = "12",
            ["gd6"] = "3", ["gd7"] = "LEVELS", ["gd8"] = "2",
        }, w.Prefs.Values.Keys.ToDictionary(k => k, w.Plain));

        var again = new GameData();
        Assert.Equal(("Italian", false, false, 12, 3, 2, State.LEVELS),
            (again.location, again.sound, again.vibration, again.levelNum, again.worldNum, again.difficult, again.state));
    }

    /// <summary>
    /// Columns are the state set, the state after a restart, and whether the restart logs an error.
    /// CHALLENGUE falls back to START silently, while GAME_CHALLENGUE and NULL do so with a log
    /// line.
    /// </summary>
    public static TheoryData<State, State, bool> StateRestores => new()
    {
        { State.OPTIONS, State.OPTIONS, false },
        { State.START, State.START, false },
        { State.WORLDS, State.WORLDS, false },
        { State.LEVELS, State.LEVELS, false },
        { State.SOLUTION, State.SOLUTION, false },
        { State.GAME, State.GAME, false },
        { State.MULTIPLAYER, State.MULTIPLAYER, false },
        { State.GAME_MULTIPLAYER, State.GAME_MULTIPLAYER, false },
        { State.CHALLENGUE, State.START, false },
        { State.GAME_CHALLENGUE, State.START, true },
        { State.NULL, State.START, true },
    };

    [Theory]
    [MemberData(nameof(StateRestores))]
    public void The_screen_state_is_stored_by_name_and_only_some_come_back(State set, State restored, bool logged)
    {
        var w = new ProgressWorld();
        new GameData().state = set;
        Assert.Equal(set.ToString(), w.Plain("gd7"));

        // The log is still empty of errors up to here if the setter behaved; the line expected
        // below comes from reading the state back.
        var again = new GameData();
        Assert.Equal(restored, again.state);
        Assert.Equal(logged ? new[] { "TODO necesesitas parsear este STATE " + set } : Array.Empty<string>(), w.Log.Errors);
    }

    /// <summary>
    /// The padding is random, so equal values encipher differently and stored texts can't be
    /// compared to find out whether a setting changed; they have to be deciphered first.
    /// </summary>
    [Fact]
    public void Every_write_is_a_fresh_ciphertext_that_reads_back()
    {
        var w = new ProgressWorld();
        var gd = new GameData();
        gd.levelNum = 7;
        var first = w.Prefs.GetString("gd5");
        gd.levelNum = 7;
        var second = w.Prefs.GetString("gd5");

        Assert.NotEqual(first, second);
        Assert.All(new[] { first, second }, c =>
        {
            // A 1024-bit key yields 128 bytes, which is 43 groups of three in Base64, the last one
            // padded: 43 * 4 = 172 characters.
            Assert.Equal(172, c.Length);
            Assert.Equal("7", TestKeys.Decipher(TestKeys.Store, c));
        });
        Assert.Equal(7, new GameData().levelNum);

        // Star counts go through the same cipher; SetStars(0, 4, 2) writes the text "2" under
        // sg4_0_4.
        var sg = w.Launch().saveGame;
        sg.SetStars(0, 4, 2);
        var stars = w.Prefs.GetString("sg4_0_4");
        sg.SetStars(0, 4, 2);
        Assert.NotEqual(stars, w.Prefs.GetString("sg4_0_4"));
        Assert.Equal(("2", 2), (w.Plain("sg4_0_4"), w.Launch().saveGame.GetStars(0, 4)));
    }

    /// <summary>
    /// Covers text that is not Base64, bytes of the wrong length for a 128-byte block, bytes of the
    /// right length that were never enciphered, and FOREIGN, a marker the test replaces with a
    /// value enciphered under another key.
    /// </summary>
    public static TheoryData<string> Tampered => new()
    {
        "",
        "not base64 at all!",
        Convert.ToBase64String(new byte[16]),
        Convert.ToBase64String(new byte[128]),
        "FOREIGN",
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void Tampered_or_foreign_settings_read_as_their_fallbacks(string value)
    {
        var w = new ProgressWorld("German");
        // The foreign values would be valid if they could be read: Spanish is an offered language
        // and 2 a legal level, world and difficulty. Only the failed deciphering can explain the
        // fallbacks.
        foreach (var key in new[] { "gd2", "gd3", "gd4", "gd5", "gd6", "gd7", "gd8" })
            w.Prefs.SetString(key, value == "FOREIGN" ? TestKeys.Encipher(TestKeys.Foreign, key == "gd2" ? "Spanish" : "2") : value);

        // Reading all seven keys fails, yet the store is reported once, with the count. The state
        // line ends without a name because no text came back. The cut at 36 characters keeps just
        // the part of the store line up to "value(s)".
        var gd = new GameData();

        // A language that does not read falls to English, not to the device's; the switches go off.
        Assert.Equal(("English", false, false, 1, 1, 0, State.START),
            (gd.location, gd.sound, gd.vibration, gd.levelNum, gd.worldNum, gd.difficult, gd.state));
        // Besides the state's own line, one line says the store cannot be read with this key.
        Assert.Equal(new[] { "SaveGame: the store holds 7 value(s)", "TODO necesesitas parsear este STATE " },
            w.Log.Errors.Select(e => e.StartsWith("SaveGame:", StringComparison.Ordinal) ? e[..36] : e));
    }

    /// <summary>
    /// Each row spoils one key and leaves the others absent, so all three numbers must read as
    /// defaults. The level has to lie in 1 to 69 and the difficulty in 0 to 2; 2.5 fails because
    /// only whole numbers parse.
    /// </summary>
    [Theory]
    [InlineData("gd5", "abc")]
    [InlineData("gd5", "0")]
    [InlineData("gd5", "70")]
    [InlineData("gd6", "8")]
    [InlineData("gd6", "-1")]
    [InlineData("gd8", "3")]
    [InlineData("gd8", "2.5")]
    public void Numbers_that_do_not_parse_or_lie_outside_the_game_keep_their_defaults(string key, string plain)
    {
        var w = new ProgressWorld();
        w.Put(key, plain);
        var gd = w.Launch();
        Assert.Equal((1, 1, 0), (gd.levelNum, gd.worldNum, gd.difficult));
        // The current record follows the level number, so it must point at level 1 and not at the
        // rejected value.
        Assert.Equal(1, gd.levelData.levelNum);
    }

    /// <summary>
    /// The comparison is case-sensitive: "True" under gd3 turns the sound off.
    /// </summary>
    [Fact]
    public void Switches_read_as_on_only_for_the_exact_text_true()
    {
        var w = new ProgressWorld();
        w.Put("gd3", "True");
        w.Put("gd4", "true");
        var gd = new GameData();
        Assert.Equal((false, true), (gd.sound, gd.vibration));
    }

    [Fact]
    public void Setters_persist_before_they_notify()
    {
        var w = new ProgressWorld();
        var gd = new GameData();
        var seen = new List<string?>();
        // The handler reads the store at the moment of the event. Were the event raised before the
        // write, it would see no value at first and then 4, instead of 4 and 5.
        gd.Event_Changed += () => seen.Add(w.Plain("gd6"));
        gd.worldNum = 4;
        gd.worldNum = 5;
        Assert.Equal(new[] { "4", "5" }, seen);
    }

    [Fact]
    public void Without_the_store_key_settings_live_for_the_run_and_nothing_is_written_in_the_clear()
    {
        var w = new ProgressWorld();
        // The key has to go before the model is built, so that the model starts without it.
        // Setters then still change the value in memory but leave the store untouched.
        w.Settings.Values.Clear();
        var gd = new GameData();
        gd.location = "French";
        gd.levelNum = 9;
        Assert.Equal(("French", 9), (gd.location, gd.levelNum));
        Assert.Empty(w.Prefs.Values);
        Assert.Contains(w.Log.Errors, e => e.Contains("rsa.client.0.private is not installed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Callers may use the level records as soon as Init returns, since the callback has already
    /// run by then.
    /// </summary>
    [Fact]
    public void Init_builds_every_level_record_and_calls_back_before_it_returns()
    {
        new ProgressWorld();
        var gd = new GameData();
        int calls = 0;
        gd.Init(() => calls++);

        Assert.Equal(1, calls);
        for (int n = 1; n <= 69; n++)
        {
            var r = gd.GetLevelData(n);
            Assert.Equal((n, GameData.GetLevelName(n)), (r.levelNum, r.levelName));
        }
        // Level 23 is the ninth of world 2, because world 1 holds 14.
        gd.levelNum = 23;
        Assert.Equal("2-9", gd.levelData.levelName);
    }

    /// <summary>
    /// This holds only if building a ProgressWorld leaves no instance over from an earlier test.
    /// </summary>
    [Fact]
    public void Asking_for_the_model_before_it_exists_is_logged()
    {
        var w = new ProgressWorld();
        Assert.Null(GameData.GetInstance());
        Assert.Equal(new[] { "GameData is not initialized!!!" }, w.Log.Errors);
    }

    [Fact]
    public void Changing_the_language_reloads_the_table_through_the_director()
    {
        var w = new ProgressWorld();
        w.Content.Add("lang/languageEN.txt", "next: Next\n");
        w.Content.Add("lang/languageIT.txt", "next: Avanti\n");
        var gm = w.Director();
        var gd = w.Launch(gm);
        // Loads the first table explicitly; the switches below have to reload it through the
        // location setter alone.
        gm.UpdateLanguage();
        Assert.Equal("Next", LanguageData.Get("next"));

        gd.location = "Italian";
        Assert.Equal("Avanti", LanguageData.Get("next"));
        gd.location = "English";
        Assert.Equal("Next", LanguageData.Get("next"));
        // Going to Italian first makes the last check count: Usa shares the English table, so
        // coming straight from English a missing reload would go unseen.
        gd.location = "Italian";
        gd.location = "Usa";
        Assert.Equal("Next", LanguageData.Get("next"));
    }

    [Fact]
    public void Progress_lines_stay_out_of_the_log_unless_the_debug_switch_is_on()
    {
        var w = new ProgressWorld();
        var gd = w.Launch();
        gd.getMaxTimeSecons(3);
        gd.location = "German";
        // Looks at all lines, not just errors, because progress output is not logged as an error.
        Assert.Empty(w.Log.Lines);
    }

    [Fact]
    public void The_store_key_never_reaches_the_log()
    {
        var w = new ProgressWorld();
        var gm = w.Director();
        // Switched on before the launch so that start-up lines are captured too. The switch is
        // static, hence the finally that turns it off even when a step throws.
        GameManager.DEBUG = true;
        try
        {
            var gd = w.Launch(gm);
            gd.location = "Spanish";
            gd.difficult = 1;
            gd.Reset();
            gd.levelData.TimeReset(30);
            gd.levelData.Save(0, gd.getMaxTimeSecons(1));
            gd.saveGame.TestEncriptDecript("x");
        }
        finally { GameManager.DEBUG = false; }

        // The exponent is left out because it is not secret; every other element of the key XML,
        // modulus included, must be absent from the log.
        var secrets = System.Xml.Linq.XElement.Parse(TestKeys.Store).Elements().Where(e => e.Name != "Exponent").Select(e => e.Value).ToList();
        // Without any lines the next check would pass while proving nothing.
        Assert.NotEmpty(w.Log.Lines);
        Assert.DoesNotContain(w.Log.Lines, l => secrets.Any(s => l.Message.Contains(s, StringComparison.Ordinal)));
    }
}
