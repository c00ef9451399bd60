/*
 * Follows one setting from its stored text to the materials on the cube. The storage tests use a
 * ProgressWorld and build a fresh GameData to stand for a restart, so a value counts only if it
 * came back through the preferences. The screen tests run a ColourBlindWorld, and its
 * AssertSymbols compares the stickers on screen with the state the option should have.
 */
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Progress;

namespace Torvex.Game.Tests.ColourBlind;

/// <summary>The colour-blind option: kept with the settings, switched on the options screen, honoured by every cube.</summary>
public class ColourBlindOptionTests
{
    // The switch's centre in the 800 × 480 reference layout: the options card's last row.
    const float SwitchX = 100 + 504 + 36, SwitchY = 84 + 323 + 17;
    /// <summary>
    /// Where the menu is clicked to bring up the options screen, in the same reference layout.
    /// </summary>
    const float OptionsX = 132, OptionsY = 398;

    [Fact]
    public void The_option_is_off_on_a_first_run_and_is_stored_enciphered_and_read_back_after_a_restart()
    {
        var w = new ProgressWorld();
        var gd = new GameData();
        Assert.False(gd.colourBlind);
        // Reading the default must not write it, so the key is still absent here.
        Assert.False(w.Prefs.HasKey(GameData.KEY_COLOURBLIND));

        gd.colourBlind = true;
        // The literal is pinned because renaming the key would lose choices already stored under
        // it.
        Assert.Equal("gd9", GameData.KEY_COLOURBLIND);
        Assert.Equal("true", w.Plain("gd9"));
        Assert.DoesNotContain("true", w.Prefs.GetString("gd9"));
        Assert.True(new GameData().colourBlind);

        new GameData().colourBlind = false;
        Assert.Equal("false", w.Plain("gd9"));
        Assert.False(new GameData().colourBlind);
    }

    /// <summary>
    /// The match is exact: other capitals, a number or an empty text all leave the option off.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void A_stored_value_turns_the_option_on_only_when_it_reads_true(string plain, bool expected)
    {
        var w = new ProgressWorld();
        w.Put(GameData.KEY_COLOURBLIND, plain);
        Assert.Equal(expected, new GameData().colourBlind);
    }

    [Fact]
    public void A_stored_value_that_does_not_decipher_reads_as_off()
    {
        var w = new ProgressWorld();
        // The plain text is "true", so reading it as off can only come from the failed
        // deciphering.
        w.Prefs.SetString(GameData.KEY_COLOURBLIND, TestKeys.Encipher(TestKeys.Foreign, "true"));
        Assert.False(new GameData().colourBlind);
    }

    [Fact]
    public void The_options_switch_puts_the_symbols_on_the_menu_cube_at_once_takes_them_off_again_and_the_choice_survives_a_restart()
    {
        var w = new ColourBlindWorld();
        w.AssertSymbols(on: false);
        w.Click(OptionsX, OptionsY);
        var o = w.Rt.FindObjectOfType<Torvex.Game.Flow.Menu_Options>()!;
        Assert.False(o.colourBlindToggle!.IsOn);
        Assert.Equal(LanguageData.Get("colourBlind"), o.GameObject.GetComponentsInChildren<Torvex.Engine.UI.Label>().First(l => l.Name == "colourBlind").Text);
        // Without this, the label check above would also pass if both sides showed the bare key.
        Assert.NotEqual("colourBlind", LanguageData.Get("colourBlind"));

        w.Click(SwitchX, SwitchY);
        Assert.True(w.Data.colourBlind);
        Assert.True(o.colourBlindToggle.IsOn);
        w.AssertSymbols(on: true);
        Assert.Equal(GameData.State.OPTIONS, w.Data.state);

        w.Click(SwitchX, SwitchY);
        Assert.False(w.Data.colourBlind);
        w.AssertSymbols(on: false);
        // A third click leaves the option on, which differs from the first-run default, so the
        // restart below proves something.
        w.Click(SwitchX, SwitchY);

        // Only the preferences carry over into the second world.
        var again = new ColourBlindWorld(w.Preferences);
        Assert.True(again.Data.colourBlind);
        again.AssertSymbols(on: true);
        again.Click(OptionsX, OptionsY);
        Assert.True(again.Rt.FindObjectOfType<Torvex.Game.Flow.Menu_Options>()!.colourBlindToggle!.IsOn);
        Assert.DoesNotContain(again.Host.Log.Lines, l => l.Message.Contains("sticker_", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("preview_3", true)]
    [InlineData("preview_33", false)]
    [InlineData("level_3", true)]
    [InlineData("level_3", false)]
    [InlineData("level_52", true)]
    [InlineData("Cube", true)]
    public void Level_previews_levels_and_the_turning_cube_honour_the_option(string scene, bool on)
    {
        var w = new ColourBlindWorld();
        w.Data.colourBlind = on;
        w.Open(scene);
        w.AssertSymbols(on);
        // Symbols must not change a material's name, because Stickers works out the side from it.
        Assert.All(w.Stickers(), s => Assert.Equal(CubePalette.StickerName(s.side), s.material.Name));
    }
}
