using System.Net;
using Torvex.Engine;
using Torvex.Game.Flow;
using Torvex.Game.Scenes;

namespace Torvex.EndToEnd.Tests;

/// <summary>A name chosen in the game's dialog, through the real channel and server, in the game's lists and on the page.</summary>
public sealed class PlayerNameTests
{
    /// <summary>Opens the online screen, presses its name button, types the name and presses Enter; returns the dialog once it has an answer.</summary>
    static NameDialog ChooseName(Player p, string name)
    {
        p.Menu.OnBtnMultiplayer();
        p.Host.Seconds(1.2f);
        p.Host.ClickReference(new(139, 449));
        var dialog = p.Rt.FindObjectOfType<NameDialog>()!;
        Assert.True(dialog.Shown);
        p.Host.Type(name);
        p.Host.Tap(Key.Enter);
        Assert.True(p.Until(() => !dialog.sending), "the name got no answer");
        return dialog;
    }

    static string Progress(string key) => Torvex.Game.Progress.LanguageData.Get(key);

    /// <summary>Plays the online level to a solve in the time given and comes back to the online screen.</summary>
    static void PostTime(Player p, float seconds)
    {
        var lc = OnlineRoundTests.Play(p);
        OnlineRoundTests.Solve(p, lc, solvedIn: seconds);
        Assert.True(p.Until(() => OnlineRoundTests.End(lc).timeSaved));
        lc.OnMenu();
        Assert.True(p.Until(() => p.Scene == MenuScene.Name));
        p.Host.Seconds(1.2f);
        p.Menu.OnBtnMultiplayer();
        p.Host.Seconds(1.2f);
    }

    [Fact]
    public async Task A_chosen_name_is_the_one_the_lists_and_the_page_show_and_another_player_choosing_it_gets_it_with_a_number()
    {
        using var machine = new LoopbackMachine();
        var ann = new Player(machine);
        ann.Launch();
        // Markup is refused before anything is sent.
        var dialog = ChooseName(ann, "Ann <Lee>");
        Assert.Equal((true, Progress("nameMarkup")), (dialog.Shown, dialog.reason));
        dialog.Close();
        Assert.False(ChooseName(ann, "Ann Lee").Shown);
        Assert.Equal("Ann Lee", ann.Client.player!.name);
        PostTime(ann, 61.5f);
        int annId = ann.Client.player.id;

        // A second player: the ambient world is now his.
        var bob = new Player(machine);
        bob.Launch();
        // The server refuses a name the game gives, and the dialog says why.
        var refused = ChooseName(bob, "Player" + annId);
        Assert.True(refused.Shown);
        Assert.Equal(Progress("nameReserved"), refused.reason);
        refused.Close();
        // Nobody may hold the same name in one hour's lists: the second one gets a number.
        Assert.False(ChooseName(bob, "ann lee").Shown);
        Assert.Equal("ann lee 2", bob.Client.player!.name);
        Assert.Equal("ann lee 2", bob.Menu.cMultiplayer!.label_playerName!.Text);
        PostTime(bob, 70.25f);

        // The menu is built anew after the level.
        var screen = bob.Menu.cMultiplayer!;
        Assert.Equal("ann lee 2", screen.label_playerName!.Text);
        var rows = screen.challengueTop.Where(r => r!.GetComponent<Torvex.Engine.UI.Widget>()!.Alpha > 0).Select(r => (r!.lavel_name!.Text, r.lavel_time!.Text)).ToList();
        Assert.Equal(new[] { ("Ann Lee", "01:01.500"), ("ann lee 2", "01:10.250") }, rows);

        // The page shows the names the lists do (it is rendered anew every few seconds).
        machine.Clock.Now = machine.Clock.Now.AddSeconds(6);
        using var http = new HttpClient();
        var html = await http.GetStringAsync(machine.Server.Address);
        Assert.Contains("<td class=\"name\">Ann Lee</td><td class=\"time\">01:01.500</td>", html);
        Assert.Contains("<td class=\"name\">ann lee 2</td><td class=\"time\">01:10.250</td>", html);
        Assert.Contains("This hour's challenge", html);
        // And the game's screen names that page.
        Assert.Equal(machine.Server.Address.ToString(), screen.label_pageAddress!.Text);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(screen.label_pageAddress.Text)).StatusCode);
    }
}
