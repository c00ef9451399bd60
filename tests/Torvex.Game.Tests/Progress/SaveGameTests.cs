/*
 * Checks the store of best times and stars: its keys, its handling of older or unreadable entries,
 * and the share of a world it reports. Tests fill the preferences first, through Put for
 * enciphered values or Prefs for raw text, and then call Launch, since loading is where old keys
 * are moved and bad values dropped. Results are read from the loaded saveGame and from the
 * preferences themselves.
 */
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Progress;

public class SaveGameTests
{
    /// <summary>
    /// Times sit under sg3 and stars under sg4, followed by difficulty and level. The second launch
    /// reads the same preferences, and the other difficulties must still show zero.
    /// </summary>
    [Fact]
    public void Records_are_stored_per_difficulty_and_level_and_come_back_exactly()
    {
        var w = new ProgressWorld();
        var sg = w.Launch().saveGame;
        sg.SetTime(1, 7, 19500.25);
        sg.SetStars(1, 7, 2);

        Assert.Equal(new[] { "sg3_1_7", "sg4_1_7" }, w.Prefs.Values.Keys.Order());
        Assert.Equal("2", w.Plain("sg4_1_7"));

        var again = w.Launch().saveGame;
        Assert.Equal((19500.25, 2), (again.GetTime(1, 7), again.GetStars(1, 7)));
        Assert.Equal((0.0, 0), (again.GetTime(0, 7), again.GetStars(2, 7)));
    }

    [Fact]
    public void Older_single_difficulty_records_move_under_the_difficulty_in_force()
    {
        var w = new ProgressWorld();
        w.Put("gd8", "2");
        w.Put("sg4_3", "3");
        // A record already stands where the older one will go. The older three stars replace this
        // single star on launch, and the old keys are removed.
        w.Put("sg4_2_3", "1");
        w.Put("sg3_3", "12345.5");
        w.Put("sg4_9", "2");

        var gd = w.Launch();

        Assert.False(w.Prefs.HasKey("sg4_3"));
        Assert.False(w.Prefs.HasKey("sg3_3"));
        Assert.False(w.Prefs.HasKey("sg4_9"));
        Assert.Equal(("3", "12345.5", "2"), (w.Plain("sg4_2_3"), w.Plain("sg3_2_3"), w.Plain("sg4_2_9")));
        Assert.Equal((3, 12345.5), (gd.saveGame.GetStars(2, 3), gd.saveGame.GetTime(2, 3)));
        Assert.Equal(0, gd.saveGame.GetStars(0, 3));
    }

    [Fact]
    public void An_older_record_that_no_longer_reads_does_not_wipe_the_good_one()
    {
        var w = new ProgressWorld();
        w.Put("sg4_2_5", "3");
        w.Put("gd8", "2");
        // The two texts fail at different steps: this one cannot be deciphered, while the next
        // deciphers to a word that is no number. Both old keys still go, and the good three stars
        // stay.
        w.Prefs.SetString("sg4_5", "garbage");
        w.Prefs.SetString("sg3_5", TestKeys.Encipher(TestKeys.Store, "soon"));

        var gd = w.Launch();

        Assert.Equal(3, gd.saveGame.GetStars(2, 5));
        Assert.False(w.Prefs.HasKey("sg3_2_5"));
        Assert.False(w.Prefs.HasKey("sg4_5"));
        Assert.False(w.Prefs.HasKey("sg3_5"));
    }

    [Fact]
    public void Without_the_store_key_the_store_is_left_as_it_is()
    {
        var w = new ProgressWorld();
        w.Put("sg4_3", "3");
        w.Put("sg4_0_4", "2");
        var before = w.Prefs.Values.ToDictionary();
        // The store key is dropped only after the entries are written and copied into a separate
        // dictionary. The launch then loads zero stars and must not delete or move anything, not
        // even the older sg4_3.
        w.Settings.Values.Clear();

        var gd = w.Launch();

        Assert.Equal(before, w.Prefs.Values);
        Assert.Equal(0, gd.saveGame.GetStars(0, 4));
    }

    // Texts as they sit in the store, and plain texts that our own key enciphers.
    public static TheoryData<string, string, bool> BadRecords => new()
    {
        { "sg3_0_4", "garbage", true },
        { "sg3_0_4", "", true },
        { "sg3_0_4", Convert.ToBase64String(new byte[128]), true },
        { "sg3_0_4", TestKeys.Encipher(TestKeys.Foreign, "1000"), true },
        { "sg3_0_4", "NaN", false },
        { "sg3_0_4", "-5", false },
        { "sg3_0_4", "Infinity", false },
        { "sg3_0_4", "1,5", false },
        { "sg4_0_4", "two", false },
        { "sg4_0_4", "4", false },
        { "sg4_0_4", "-1", false },
        { "sg4_0_4", "1.5", false },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_that_does_not_read_as_a_sane_number_is_no_record(string key, string value, bool stored)
    {
        var w = new ProgressWorld();
        // Raw texts test deciphering; the others are enciphered properly, so they get as far as
        // number parsing and the range check. Stars of 4 and -1 fall outside 0 to 3, and a time
        // may not be negative, infinite or NaN.
        if (stored) w.Prefs.SetString(key, value);
        else w.Put(key, value);

        var gd = w.Launch();

        Assert.Equal((0.0, 0), (gd.saveGame.GetTime(0, 4), gd.saveGame.GetStars(0, 4)));
        Assert.Equal((TimeSpan.Zero, 0), (gd.GetLevelData(4).bestTime, gd.GetLevelData(4).bestStars));
    }

    [Theory]
    [InlineData(6, 1, 1 / 3f)]
    [InlineData(6, 3, 1f)]
    [InlineData(1, 7, 0.5f)]
    [InlineData(7, 19, 1f)]
    [InlineData(2, 0, 0f)]
    [InlineData(8, 0, 0f)]
    public void The_share_of_a_world_counts_its_levels_with_a_star(int world, int starred, float share)
    {
        var w = new ProgressWorld();
        var sg = w.Launch().saveGame;
        var levels = Enumerable.Range(1, 69).Where(n => GameData.GetWorldNum(n) == world).Take(starred);
        foreach (var n in levels) sg.SetStars(1, n, 1);
        // A star at another difficulty does not count.
        sg.SetStars(0, 50, 3);

        // The share is starred levels over levels in the world: one of three gives 1/3, and seven
        // giving 0.5 means world 1 has fourteen. How many stars a level has does not matter.
        Assert.Equal(share, sg.GetPercentajeWorld(1, world), 5);
    }

    [Fact]
    public void One_of_the_last_worlds_three_levels_shows_as_33_percent()
    {
        new ProgressWorld();
        var sg = new GameData().saveGame;
        // This GameData is never given Init, so the store is loaded by hand for difficulty 0
        // before a star is set.
        sg.LoadLocal(null, 0);
        sg.SetStars(0, 49, 2);
        Assert.Equal(33, (int)Math.Round(sg.GetPercentajeWorld(0, 6) * 100));
    }

    [Fact]
    public void The_cipher_self_check_reports_both_texts()
    {
        var w = new ProgressWorld();
        new GameData().saveGame.TestEncriptDecript("hello");
        // Exact positions also require that nothing was logged earlier. The cipher text differs
        // from run to run, so only the start of its line is compared.
        Assert.Equal("TestEncriptDecript", w.Log.Lines[0].Message);
        Assert.StartsWith("   msgEncrypted: (", w.Log.Lines[1].Message, StringComparison.Ordinal);
        Assert.Equal("   msgDecripted: (hello)", w.Log.Lines[2].Message);
    }
}
