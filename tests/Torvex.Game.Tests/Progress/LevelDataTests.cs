/*
 * Checks how a level record turns clock time into a result, keeps the best one and tells its
 * listeners. A typical test launches the game through Run, drives one level's clock with Play and
 * then calls Save, which works out time taken and stars, stores a record under the current
 * difficulty and passes it to the recording server. Other tests build Level_Data directly to look
 * at the clock, the case counter or the text form alone. Stored texts are enciphered, so tests
 * read them back through ProgressWorld.Plain.
 */
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Progress;

public class LevelDataTests
{
    /// <summary>A launch with the director in place, as the game runs.</summary>
    static (ProgressWorld w, GameManager gm, GameData gd) Run(int difficulty = 0)
    {
        var w = new ProgressWorld();
        // The difficulty has to be stored before Launch, which loads the records that belong to
        // it. At 0 no key is written, so the run starts on the default.
        if (difficulty != 0) w.Put("gd8", difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var gm = w.Director();
        var gd = w.Launch(gm);
        return (w, gm, gd);
    }

    /// <summary>Plays a level down to the given time left, as the level clock does.</summary>
    static Level_Data Play(GameData gd, int level, int allowanceSeconds, double secondsLeft)
    {
        gd.levelNum = level;
        var r = gd.levelData;
        r.TimeReset(allowanceSeconds);
        // TimeUpdate adds its argument to the clock, so running down takes a negative amount: 45.5
        // s left of 65 is an update of -19.5. It also raises Event_Changed, which is why tests
        // subscribe after Play.
        r.TimeUpdate((float)(secondsLeft - allowanceSeconds));
        return r;
    }

    [Theory]
    // Level 12 at easy has 65 s; 45.5 s left is 19.5 s taken, exactly 0.3 of it, so two stars.
    [InlineData(12, 65, 45.5, 0, 19500, 2)]
    [InlineData(12, 65, 45.6, 0, 19400, 3)]
    [InlineData(12, 65, 26.0, 0, 39000, 1)]
    [InlineData(12, 65, 26.1, 0, 38900, 2)]
    // Extra time widens the allowance the stars are judged against.
    [InlineData(12, 65, 60, 65, 70000, 2)]
    // A challenge runs on a 120 s clock but is judged against its own allowance.
    [InlineData(51, 120, 90, 0, 30000, 1)]
    [InlineData(51, 120, 115, 0, 5000, 3)]
    [InlineData(51, 120, 100, 30, 50000, 1)]
    public void A_win_turns_the_time_left_into_the_time_taken_and_gives_the_stars(
        int level, int clock, double secondsLeft, int extra, int takenMs, int stars)
    {
        var (_, _, gd) = Run();
        var r = Play(gd, level, clock, secondsLeft);
        // The time taken is clock plus extra minus time left: 65 + 65 - 60 gives 70 s. A star is
        // lost at 0.3 and another at 0.6 of the allowance, limits included: 39000 of 65000 is
        // exactly 0.6 and earns one star, 38900 earns two.
        r.Save(extra, gd.getMaxTimeSecons(level));
        Assert.Equal((takenMs, stars), (r.timeTotalMilliseconds, r.currentStars));
    }

    [Fact]
    public void A_first_win_is_stored_sent_and_announced_while_the_record_flag_is_up()
    {
        var (w, _, gd) = Run();
        var r = Play(gd, 12, 65, 45.5);
        var seen = new List<bool>();
        r.Event_Changed += () => seen.Add(r.newRecord);

        // Save returns false although this win is a record, so its result does not signal one. The
        // signal is newRecord, up for the first of two notifications and down for the second.
        Assert.False(r.Save(0, 65));

        Assert.Equal(new[] { true, false }, seen);
        Assert.False(r.newRecord);
        Assert.Equal(("19500", "2"), (w.Plain("sg3_0_12"), w.Plain("sg4_0_12")));
        Assert.Equal(new[] { (12, 2, 19500.0) }, w.Server.Sent);
        Assert.Equal((19500, 2), ((int)r.bestTime.TotalMilliseconds, r.bestStars));
        Assert.Equal((19500.0, 2), (gd.saveGame.GetTime(0, 12), gd.saveGame.GetStars(0, 12)));
    }

    [Fact]
    public void Only_a_strictly_faster_finish_is_a_record()
    {
        var (w, _, gd) = Run();
        Play(gd, 3, 50, 30).Save(0, 50);
        // This is cipher text made with random padding, so writing the same value again would
        // change it. Finding it equal later shows that nothing was rewritten.
        var stored = w.Prefs.GetString("sg3_0_3");

        var r = Play(gd, 3, 50, 30);
        var seen = new List<bool>();
        r.Event_Changed += () => seen.Add(r.newRecord);
        r.Save(0, 50);
        // 20 s against 20 s is a tie: one notification, with the flag down. The next run leaves 29
        // s, takes 21 s and is slower.
        Assert.Equal(new[] { false }, seen);
        Play(gd, 3, 50, 29).Save(0, 50);

        Assert.Equal(stored, w.Prefs.GetString("sg3_0_3"));
        Assert.Single(w.Server.Sent);

        Play(gd, 3, 50, 31).Save(0, 50);
        Assert.Equal("19000", w.Plain("sg3_0_3"));
        Assert.Equal(19000, gd.GetLevelData(3).bestTime.TotalMilliseconds);
        Assert.Equal(2, w.Server.Sent.Count);
    }

    [Fact]
    public void A_tie_after_a_restart_is_still_no_record()
    {
        var (w, gm, gd) = Run();
        Play(gd, 3, 50, 30).Save(0, 50);
        // The new GameData reads the same preferences, while the director keeps its server client,
        // so Sent still holds the first win. The tie is judged against the stored time.
        var again = w.Launch(gm);
        Play(again, 3, 50, 30).Save(0, 50);
        Assert.Single(w.Server.Sent);
    }

    [Fact]
    public void The_best_is_kept_at_the_difficulty_in_force()
    {
        var (w, _, gd) = Run(difficulty: 2);
        Play(gd, 1, 7, 2).Save(0, gd.getMaxTimeSecons(1));
        Assert.Equal("5000", w.Plain("sg3_2_1"));
        Assert.False(w.Prefs.HasKey("sg3_0_1"));
    }

    [Fact]
    public void Switching_the_difficulty_through_reset_shows_that_difficultys_bests_without_notifying()
    {
        var (w, gm, gd) = Run();
        Play(gd, 5, 50, 40).Save(0, 50);
        gd.saveGame.SetTime(2, 5, 4321);
        gd.saveGame.SetStars(2, 5, 1);
        var r = gd.GetLevelData(5);
        int notified = 0;
        // Listening to levels 1 to 69 catches a stray notification from levels other than 5 as
        // well.
        foreach (var n in Enumerable.Range(1, 69)) gd.GetLevelData(n).Event_Changed += () => notified++;
        var easyTexts = (w.Prefs.GetString("sg3_0_5"), w.Prefs.GetString("sg4_0_5"));

        // Setting difficult alone leaves the loaded bests as they were. Reset swaps in those of
        // the new difficulty and clears the current time and stars.
        gd.difficult = 2;
        Assert.Equal(10000, r.bestTime.TotalMilliseconds);
        gd.Reset();

        Assert.Equal((4321.0, 1, 0, 0), (r.bestTime.TotalMilliseconds, r.bestStars, r.timeTotalMilliseconds, r.currentStars));
        Assert.Equal(0, gd.GetLevelData(6).bestStars);
        Assert.Equal(0, notified);
        Assert.Equal(easyTexts, (w.Prefs.GetString("sg3_0_5"), w.Prefs.GetString("sg4_0_5")));
        Assert.Contains(w.Log.Lines, l => l.Message == "DifficultChange 1-5 _bestStars:1(2)");

        // The way back goes through the director's difficult_level, which Reset follows. The easy
        // best took 10 s of 50, a share of 0.2, hence three stars.
        gm.difficult_level = 0;
        gd.Reset();
        Assert.Equal((10000.0, 3), (r.bestTime.TotalMilliseconds, r.bestStars));
    }

    [Fact]
    public void Without_a_director_records_play_at_easy_and_nothing_is_sent()
    {
        var w = new ProgressWorld();
        w.Put("gd8", "2");
        w.Put("sg4_0_2", "3");
        w.Put("sg4_2_2", "1");
        var gd = w.Launch();
        // gd8 holds 2, yet the three stars of difficulty 0 are shown, not the single star of
        // difficulty 2.
        Assert.Equal(3, gd.GetLevelData(2).bestStars);

        Play(gd, 4, 35, 20).Save(0, 35);
        Assert.Equal("15000", w.Plain("sg3_0_4"));
        Assert.Null(GameManager.GetInstance());
    }

    [Fact]
    public void Records_outside_the_store_are_finished_without_storing_or_sending()
    {
        var (w, _, _) = Run();
        var online = new Level_Data(100, Level_Data.ONLINE, GameData.GetInstance());
        online.TimeUpdate(12.5f);
        Assert.False(online.Save(0, 0));
        var tutorial = new Level_Data(7, "1-7", null);
        // 2 s left of 10 means 8 s taken, 0.8 of the allowance, so one star. The best lives only
        // on the object.
        tutorial.TimeReset(2);
        tutorial.Save(0, 10);

        Assert.Equal(1, tutorial.worldNum);
        Assert.Equal((8000, 1), (tutorial.bestTimeTotalSeconds * 1000, tutorial.bestStars));
        Assert.Empty(w.Server.Sent);
        Assert.DoesNotContain(w.Prefs.Values.Keys, k => k.StartsWith("sg", StringComparison.Ordinal));
    }

    [Fact]
    public void The_clock_moves_to_the_millisecond_and_only_updates_notify()
    {
        new ProgressWorld();
        var r = new Level_Data(1, "1-1", null);
        int notified = 0;
        r.Event_Changed += () => notified++;

        r.TimeReset(120);
        Assert.Equal((2, 0, 120000, 0), (r.timeMinutes, r.timeSeconds, r.timeTotalMilliseconds, notified));
        r.TimeUpdate(-0.016f);
        Assert.Equal((119984, 1), (r.timeTotalMilliseconds, notified));
        // Updates of 16.5 and 17.5 ms take off 16 and 18, the halves going to the even
        // millisecond. That leaves 119950 ms, or 1 min 59 s 950 ms.
        r.TimeUpdate(-0.0165f);
        r.TimeUpdate(-0.0175f);
        Assert.Equal(119984 - 16 - 18, r.timeTotalMilliseconds);
        Assert.Equal((1, 59, 950, 119), (r.timeMinutes, r.timeSeconds, r.timeMilliseconds, r.timeTotalSeconds));
    }

    [Fact]
    public void The_case_counter_is_followed_through_the_record_and_a_replaced_one_is_let_go()
    {
        new ProgressWorld();
        var r = new Level_Data(1, "1-1", null);
        int notified = 0;
        r.Event_Changed += () => notified++;
        var first = new Solution_Data(7);
        r.solData = first;
        first.currentCase = 3;
        var second = new Solution_Data(2);
        r.solData = second;
        // The replaced counter must no longer reach the listener; only the change to 3 before and
        // the change to 1 after make up the count of two.
        first.currentCase = 4;
        second.currentCase = 1;

        Assert.Equal(2, notified);
        Assert.Equal((1, 2), (r.solData!.currentCase, r.solData.totCases));
    }

    [Fact]
    public void The_text_form_names_the_level_and_both_times()
    {
        new ProgressWorld();
        var r = new Level_Data(23, "2-9", null);
        r.TimeReset(75);
        Assert.Equal("LevelData 2-9 0 00:01:15 0 00:00:00", r.ToString());
    }
}
