/*
 * Starts the whole headless game over a damaged language file and checks which text the player
 * ends up with. The damage callback runs before the host starts, so the file is already bad when
 * the game first reads it. One test damages the Spanish file on a Spanish device and expects
 * English text, the other damages the English file itself and expects the menu.
 */
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Hardening;

/// <summary>A translation that is missing, unreadable or damaged: the screens fall back to English, never to bare keys.</summary>
public sealed class LanguageFileDamageTests
{
    const string Spanish = "lang/languageSP.txt";

    public static TheoryData<string> Damages() => new() { "missing", "unreadable", "random bytes", "empty", "far too large" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_translation_shows_English_and_says_so_once(string damage)
    {
        using var w = new HardenedWorld(c =>
        {
            switch (damage)
            {
                case "missing": c.Removed.Add(Spanish); break;
                // Here the file still exists but reading it throws an IOException, while a removed
                // file is not found at all.
                case "unreadable" or "far too large": c.Failing.Add(Spanish); break;
                case "random bytes": var b = new byte[8192]; new Random(5).NextBytes(b); c.Replaced[Spanish] = b; break;
                default: c.Replaced[Spanish] = Array.Empty<byte>(); break;
            }
        }, deviceLanguage: "Spanish");
        Assert.Equal("Spanish", w.Gm._gameData!.location);
        Assert.Equal("Menu", w.Scene);
        Assert.Equal("Well done!", LanguageData.Get("GoodJoob"));
        // The log is not cleared after the start, so this counts the message over the whole run.
        Assert.Single(w.Log.Lines, l => l.Message.Contains("showing English instead", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Log.Errors, e => e.Contains("doesnt found", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_English_file_still_reaches_the_menu()
    {
        using var w = new HardenedWorld(c => c.Replaced["lang/languageEN.txt"] = new byte[] { 0xFF, 0xFE, 0x00, (byte)':', 0x0A });
        w.Host.Seconds(6);
        w.AssertBackAtTheMenu();
    }
}
