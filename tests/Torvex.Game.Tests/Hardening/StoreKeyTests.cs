using System.Text.Json;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Progress;

namespace Torvex.Game.Tests.Hardening;

/// <summary>
/// A store written under another key (a lost or replaced installation file) or with no key at all:
/// the game says so once, keeps every byte of it, and writes nothing over it until the player
/// chooses to start afresh.
/// </summary>
public sealed class StoreKeyTests
{
    /// <summary>A player's store: Spanish, hard, a best time and stars on level 1, all under <paramref name="key"/>.</summary>
    static Action<string> PlayersStore(string key, Action<Dictionary<string, string>>? change = null) => path =>
    {
        var values = new Dictionary<string, string>
        {
            ["gd2"] = TestKeys.Encipher(key, "Spanish"),
            ["gd8"] = TestKeys.Encipher(key, "2"),
            ["sg3_2_1"] = TestKeys.Encipher(key, "3550"),
            ["sg4_2_1"] = TestKeys.Encipher(key, "3"),
        };
        change?.Invoke(values);
        File.WriteAllText(path, JsonSerializer.Serialize(values));
    };

    /// <summary>What the run does that would write: a setting, a level record, the menu's own state.</summary>
    static void Play(HardenedWorld w)
    {
        var gd = w.Gm._gameData!;
        gd.sound = false;
        gd.saveGame.SetTime(0, 1, 540);
        gd.saveGame.SetStars(0, 1, 3);
        // A part of the game that writes the store directly (the online user id, say).
        w.Rt.Services.Preferences.SetString("another_part", "its own value");
        w.Host.Frames(10);
    }

    [Theory]
    [InlineData("another installation's key")]
    [InlineData("no key")]
    public void A_store_the_key_cannot_read_is_said_once_and_kept_byte_for_byte(string key)
    {
        using var w = new HardenedWorld(filePreferences: true, storeKey: key == "no key" ? "" : TestKeys.Store, beforeLaunch: PlayersStore(TestKeys.Foreign));
        var before = File.ReadAllBytes(w.PreferencesPath);
        Assert.True(w.AlertShown);
        Assert.StartsWith("Your saved progress cannot be read", w.Gm.cWindowAlert!._waModel!.text);
        Assert.Single(w.Log.Errors, e => e.StartsWith("SaveGame: the store holds 4 value(s)", StringComparison.Ordinal));
        Play(w);
        w.Gm.cWindowAlert!.onNot_btn(); // play without saving
        Play(w);
        w.OpenLevel(3);
        Assert.Equal(before, File.ReadAllBytes(w.PreferencesPath));
        Assert.Empty(Directory.GetFiles(w.Folder, "*unreadable*"));
    }

    [Fact]
    public void Values_of_a_run_under_the_wrong_key_never_reach_the_store_so_the_right_key_reads_everything_back()
    {
        string folder;
        using (var wrong = new HardenedWorld(filePreferences: true, beforeLaunch: PlayersStore(TestKeys.Foreign)))
        {
            Play(wrong);
            folder = wrong.Folder;
            File.Copy(wrong.PreferencesPath, Path.Combine(Path.GetTempPath(), "torvex-kept-" + Path.GetFileName(folder) + ".json"), true);
        }
        var kept = Path.Combine(Path.GetTempPath(), "torvex-kept-" + Path.GetFileName(folder) + ".json");
        using var right = new HardenedWorld(filePreferences: true, storeKey: TestKeys.Foreign, beforeLaunch: p => File.Copy(kept, p, true));
        File.Delete(kept);
        var gd = right.Gm._gameData!;
        Assert.False(right.AlertShown);
        Assert.Equal(("Spanish", 2, 3550d, 3), (gd.location, gd.difficult, gd.saveGame.GetTime(2, 1), gd.saveGame.GetStars(2, 1)));
        Assert.True(gd.sound); // the wrong-key run's choice was never written
    }

    [Fact]
    public void Starting_afresh_first_moves_the_old_store_aside_with_a_date_then_keeps_this_run()
    {
        using var w = new HardenedWorld(filePreferences: true, beforeLaunch: PlayersStore(TestKeys.Foreign));
        var before = File.ReadAllBytes(w.PreferencesPath);
        Play(w);
        w.Gm.cWindowAlert!.onYes_btn();
        w.Host.Frames(2);
        var aside = Assert.Single(Directory.GetFiles(w.Folder, "preferences.json.unreadable-*"));
        Assert.Matches(@"unreadable-\d{8}-\d{6}$", aside);
        Assert.Equal(before, File.ReadAllBytes(aside));
        var now = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(w.PreferencesPath))!;
        Assert.Equal("false", TestKeys.Decipher(TestKeys.Store, now["gd3"]));
        Assert.Equal("540", TestKeys.Decipher(TestKeys.Store, now["sg3_0_1"]));
        Assert.False(w.Gm._gameData!.saveGame.writesHeld);
    }

    [Fact]
    public void One_damaged_value_among_readable_ones_falls_back_alone_and_the_store_stays_in_use()
    {
        using var w = new HardenedWorld(filePreferences: true, beforeLaunch: PlayersStore(TestKeys.Store, v => v["sg4_2_1"] = "AAAA"));
        var gd = w.Gm._gameData!;
        Assert.False(w.AlertShown);
        Assert.Equal(("Spanish", 3550d, 0), (gd.location, gd.saveGame.GetTime(2, 1), gd.saveGame.GetStars(2, 1)));
        Play(w);
        var now = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(w.PreferencesPath))!;
        Assert.Equal("false", TestKeys.Decipher(TestKeys.Store, now["gd3"]));
        Assert.Equal("3550", TestKeys.Decipher(TestKeys.Store, now["sg3_2_1"]));
    }
}
