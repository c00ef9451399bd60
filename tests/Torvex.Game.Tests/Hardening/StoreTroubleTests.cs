using System.Text.Json;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Progress;

namespace Torvex.Game.Tests.Hardening;

/// <summary>
/// Losses the player must hear of on screen, not only in the log: a store that was damaged and
/// set aside, single values that no longer read, and a data folder that takes no more writes.
/// Each is told once a run, on the menu, in the player's language.
/// </summary>
public sealed class StoreTroubleTests
{
    static Action<string> Store(Action<Dictionary<string, string>> values) => path =>
    {
        var v = new Dictionary<string, string>();
        values(v);
        File.WriteAllText(path, JsonSerializer.Serialize(v));
    };

    static void Records(Dictionary<string, string> v)
    {
        v["gd2"] = TestKeys.Encipher(TestKeys.Store, "French");
        v["sg3_0_1"] = TestKeys.Encipher(TestKeys.Store, "3550");
        v["sg4_0_1"] = TestKeys.Encipher(TestKeys.Store, "3");
        v["sg3_0_2"] = TestKeys.Encipher(TestKeys.Store, "4100");
        v["sg4_0_2"] = TestKeys.Encipher(TestKeys.Store, "2");
    }

    [Fact]
    public void A_single_value_that_no_longer_reads_is_logged_by_its_key_and_told_once()
    {
        const string garbage = "not-a-cipher-SECRET-CONTENT";
        using var w = new HardenedWorld(filePreferences: true, beforeLaunch: Store(v => { Records(v); v["sg4_0_2"] = garbage; }));
        var save = w.Gm._gameData!.saveGame;
        // The value falls back alone; everything else reads.
        Assert.Equal((3550d, 3, 4100d, 0), (save.GetTime(0, 1), save.GetStars(0, 1), save.GetTime(0, 2), save.GetStars(0, 2)));
        Assert.Contains(w.Log.Lines, l => l.Message.Contains("sg4_0_2 cannot be read", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Log.Lines, l => l.Message.Contains("SECRET", StringComparison.Ordinal));

        Assert.True(w.InfoShown);
        Assert.StartsWith("Tout ou partie de ta progression", w.InfoText);
        w.Gm.cWindowInfo!.onOk_btn();
        w.Host.Frames(5);
        w.OpenLevel(1, seconds: 2);
        w.Gm.GoToLevels();
        w.Host.Frames(30);
        Assert.False(w.InfoShown);
        // The value that did not read is still in the file, for a later look.
        Assert.Contains(garbage, File.ReadAllText(w.PreferencesPath));
    }

    [Fact]
    public void A_damaged_store_set_aside_at_start_is_told_on_the_menu()
    {
        using var w = new HardenedWorld(filePreferences: true, beforeLaunch: p => File.WriteAllText(p, "{ damaged"));
        Assert.True(w.InfoShown);
        Assert.StartsWith("Some or all of your saved progress", w.InfoText);
        Assert.Single(Directory.GetFiles(w.Folder, "preferences.json.corrupt-*"));
    }

    [Fact]
    public void A_data_folder_that_takes_no_more_writes_is_told_once_and_not_again_when_saving_works_again()
    {
        using var w = new HardenedWorld(filePreferences: true, beforeLaunch: Store(Records));
        Assert.False(w.InfoShown);
        // The folder goes away under the game and a file takes its name: every write now fails.
        var moved = w.Folder + "-away";
        Directory.Move(w.Folder, moved);
        File.WriteAllText(w.Folder, "in the way");
        try
        {
            w.Gm._gameData!.saveGame.SetTime(0, 3, 5000);
            w.Host.Frames(5);
            Assert.True(w.InfoShown);
            Assert.StartsWith("Ta progression ne peut pas être enregistrée", w.InfoText);
            w.Gm.cWindowInfo!.onOk_btn();
            w.Gm._gameData!.saveGame.SetTime(0, 4, 5000);
            w.Host.Frames(5);
            Assert.False(w.InfoShown);
        }
        finally
        {
            File.Delete(w.Folder);
            Directory.Move(moved, w.Folder);
        }
        w.Gm._gameData!.saveGame.SetTime(0, 5, 5000);
        w.Host.Frames(5);
        Assert.False(w.InfoShown);
        Assert.Contains("sg3_0_5", File.ReadAllText(w.PreferencesPath));
    }
}
