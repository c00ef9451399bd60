/*
 * Puts two times on a test server's leaderboard, one sent with its moves and one bare, then
 * follows the first one's link in Chromium and works the viewer's buttons. The level comes from
 * the harness clock and the moves from the solver, so the expected turns and times are computed
 * from the same list that was submitted. The viewer's state is read back through the canvas's data
 * attributes and the script object window.torvexReplay.
 */
using OpenQA.Selenium;
using OpenQA.Selenium.Support.UI;
using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>The page's "Watch" link and the viewer it opens, in a real browser.</summary>
public sealed class ReplayViewerTests
{
    [ChromiumFact]
    public async Task Watch_opens_the_viewer_whose_steps_land_on_each_move_and_whose_play_ends_on_the_solved_cube()
    {
        await using var server = await ServerHarness.StartAsync(configure: o => o.RequireVerified = true);
        // Moved before CurrentLevel is read, because the level is derived from this clock.
        server.Clock.Now = server.Clock.Now.AddMinutes(12);
        int level = server.CurrentLevel;
        // Turn i is stamped 1200 + 300 * i ms, so the first three read 1200, 1500 and 1800; EndOf
        // adds 280 ms to the last.
        var moves = Solves.Timed(Solves.Turns(level), gapMs: 300);
        var player = await server.PlayerAsync();
        Assert.Null((await player.CallAsync(Wire.SetFacebook, "Ann", "")).Error);
        Assert.Null((await player.SendAsync(new CallRequest<RankingLayout>(new SetSaveGameOnlie(level, Solves.EndOf(moves), SolveMoves.Format(moves))))).Error);
        // A time without moves, kept while the installation allows it, has nothing to watch.
        server.Options.RequireVerified = false;
        // A second player is needed for a second row, since a player's slower time in the same
        // period and level is not kept.
        var old = await server.PlayerAsync();
        // The extra 9000 ms puts this time below Ann's, which makes rows[1] the row without a
        // link.
        Assert.Null((await old.CallAsync(Wire.SetSaveGameOnlie, level, Solves.EndOf(moves) + 9000)).Error);

        using var browser = LeaderboardPageTests.Chromium();
        browser.Navigate().GoToUrl(server.Address);
        var rows = browser.FindElements(By.CssSelector("#challenge tbody tr"));
        Assert.Equal(2, rows.Count);
        Assert.Empty(rows[1].FindElements(By.TagName("a")));
        Assert.Single(browser.FindElements(By.CssSelector("#ranking tbody tr a")));
        rows[0].FindElement(By.LinkText("Watch")).Click();

        var canvas = browser.FindElement(By.Id("cube"));
        var wait = new WebDriverWait(browser, TimeSpan.FromSeconds(20));
        // Accepting "failed" too ends the wait at once when loading fails, and the next assertion
        // reports it instead of a timeout.
        wait.Until(_ => canvas.GetDomAttribute("data-ready") is "true" or "failed");
        Assert.Equal("true", canvas.GetDomAttribute("data-ready"));
        Assert.Contains("Ann", browser.FindElement(By.Id("title")).Text);
        Assert.Equal(("0", "false"), (canvas.GetDomAttribute("data-step"), canvas.GetDomAttribute("data-solved")));
        var js = (IJavaScriptExecutor)browser;
        var startNet = (string)js.ExecuteScript("return window.torvexReplay.facelets();")!;

        var forward = browser.FindElement(By.Id("forward"));
        for (int k = 1; k <= 3; k++)
        {
            forward.Click();
            Assert.Equal(k.ToString(), canvas.GetDomAttribute("data-step"));
            // Step k shows the k-th move, at index k - 1; step 0 is the untouched start.
            Assert.Equal(moves[k - 1].Turn, browser.FindElement(By.CssSelector("#moves .now")).Text);
            Assert.Equal(LeaderboardPage.TimeText(moves[k - 1].Ms), browser.FindElement(By.Id("clock")).Text);
        }
        browser.FindElement(By.Id("back")).Click();
        Assert.Equal("2", canvas.GetDomAttribute("data-step"));
        Assert.Equal(moves[1].Turn, browser.FindElement(By.CssSelector("#moves .now")).Text);
        // Two more clicks go from step 2 to 0, where the net must match the one captured before
        // any turn.
        browser.FindElement(By.Id("back")).Click();
        browser.FindElement(By.Id("back")).Click();
        Assert.Equal(startNet, (string)js.ExecuteScript("return window.torvexReplay.facelets();")!);

        js.ExecuteScript("document.getElementById('speed').value = '4';");
        browser.FindElement(By.Id("play")).Click();
        // The step is checked as well because "not playing" alone also describes a paused viewer.
        wait.Until(_ => canvas.GetDomAttribute("data-playing") == "false" && canvas.GetDomAttribute("data-step") == moves.Count.ToString());
        Assert.Equal("true", canvas.GetDomAttribute("data-solved"));
        Assert.True((bool)js.ExecuteScript("return window.torvexReplay.solved();")!);
        Assert.EndsWith("solved", browser.FindElement(By.Id("status")).Text);
        // Every face of the net shows one colour.
        Assert.All(((string)js.ExecuteScript("return window.torvexReplay.facelets();")!).Split(' '), face => Assert.Single(face.Distinct()));
        // The fixed name means each passing run overwrites the last screenshot.
        var path = Path.Combine(Path.GetTempPath(), "replay-viewer.png");
        browser.GetScreenshot().SaveAsFile(path);
    }
}
