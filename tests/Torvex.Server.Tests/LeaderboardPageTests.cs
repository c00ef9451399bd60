/*
 * Checks the HTML leaderboard served at the server's root address, at three depths. One test reads
 * the raw markup over HTTP before and after players post times, one renders the page directly from
 * made-up standings to compare time formats, and one loads it in headless Chromium at two window
 * sizes. The server-backed tests fill the list by creating players who rename themselves and save
 * a time, with names chosen to break out of HTML. The browser test is skipped unless both the
 * browser and its driver exist at fixed paths, which the driver set-up reuses.
 */
using System.Net;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>A test that needs Chromium and its driver; reported as skipped where they are not installed (CI installs them).</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public const string Browser = "/usr/bin/chromium";
    public const string Driver = "/usr/bin/chromedriver";

    public ChromiumFactAttribute()
    {
        // A non-null Skip is what makes xUnit report the test as skipped instead of running it, so
        // one missing file of the two is enough.
        if (!File.Exists(Browser) || !File.Exists(Driver)) Skip = "Chromium is not installed (apt-get install chromium chromium-driver)";
    }
}

/// <summary>The leaderboard page at "/": what it says, and how a real browser shows it.</summary>
public sealed class LeaderboardPageTests
{
    /// <summary>Names a player could give themselves; the server strips only the channel's separators.</summary>
    static readonly string[] Hostile =
    {
        "<script>alert(1)</script>",
        "<img src=x onerror=alert(1)>",
        "\"><b>bold</b><!--",
        "Tom & Jerry | co",
        new string('W', 40),
    };

    /// <summary>
    /// Adds one row to the current level's list by way of a new player. Both calls must succeed, so
    /// a refused rename or save fails here and not later as a puzzling missing row. A null name
    /// skips the rename.
    /// </summary>
    static async Task<WireClient> Posting(ServerHarness server, string? name, int timeMs)
    {
        var p = await server.PlayerAsync();
        if (name != null) Assert.Null((await p.CallAsync(Wire.SetFacebook, name, "fb")).Error);
        Assert.Null((await p.CallAsync(Wire.SetSaveGameOnlie, server.CurrentLevel, timeMs)).Error);
        return p;
    }

    [Fact]
    public async Task The_page_shows_the_period_and_both_lists_in_the_games_time_format_and_escapes_every_name()
    {
        await using var server = await ServerHarness.StartAsync();
        // With 17.5 of 60 minutes gone, 42.5 remain, and the page is expected to say 43: the half
        // minute is not cut off.
        server.Clock.Now = server.Clock.Now.AddMinutes(17.5);
        var empty = await server.Http.GetAsync(server.Address);
        Assert.Equal(HttpStatusCode.OK, empty.StatusCode);
        Assert.Equal("text/html", empty.Content.Headers.ContentType!.MediaType);
        var html = await empty.Content.ReadAsStringAsync();
        Assert.Contains("<meta http-equiv=\"refresh\" content=\"60\">", html);
        Assert.Contains("name=\"viewport\"", html);
        Assert.Contains($"Level <b id=\"level\">{server.CurrentLevel}</b> · <b id=\"minutes\">43</b> minutes left", html);
        Assert.Contains("This hour's challenge", html);
        Assert.Contains("No times yet this hour. Be the first!", html);
        Assert.Contains("No ranking yet.", html);
        Assert.DoesNotContain("<script", html);

        // The times rise by a second per name, from 83,456 ms (01:23.456), so the list keeps the
        // array's order. The guest's 61,005 ms (01:01.005) beats them all, which puts the script
        // name at position 2.
        for (int i = 0; i < Hostile.Length; i++) await Posting(server, Hostile[i], 83_456 + i * 1000);
        var guest = await Posting(server, "Guest", 61_005);
        // The page is rendered at most every few seconds; a visitor a moment later sees the new times.
        server.Clock.Now = server.Clock.Now.AddSeconds(6);
        html = await server.Http.GetStringAsync(server.Address);

        Assert.Contains("<td class=\"name\">Guest(" + guest.UserId + ")</td><td class=\"time\">01:01.005</td>", html);
        Assert.Contains("<td class=\"pos\">2</td><td class=\"name\">&lt;script&gt;alert(1)&lt;/script&gt;</td><td class=\"time\">01:23.456</td>", html);
        Assert.Contains("&lt;img src=x onerror=alert(1)&gt;", html);
        Assert.Contains("&quot;&gt;&lt;b&gt;bold&lt;/b&gt;&lt;!--", html);
        // The separators are taken out, and the spaces they leave run together.
        Assert.Contains("Tom Jerry co", html);
        // The empty page had no script tag either, so one here could only come from a player's
        // name.
        Assert.DoesNotContain("<script", html);
        Assert.DoesNotContain("<img", html);
        Assert.DoesNotContain("<b>bold", html);
    }

    /// <summary>The page's cells read every time of the game's one table as the game's screens do.</summary>
    [Fact]
    public void Times_read_as_the_game_writes_them()
    {
        var rows = Torvex.Tests.Shared.PlayTimeTable.Rows;
        // The same entries serve as both lists, and no server or store is involved.
        var entries = rows.Select((r, i) => new Torvex.Server.Storage.TopEntry(i + 1, "P" + i, r.Ms, 0)).ToArray();
        var html = LeaderboardPage.Render(100, 30, new Torvex.Server.Storage.Standing(entries, entries, 0, 0));
        foreach (var (ms, text) in rows)
        {
            Assert.Equal(text, LeaderboardPage.TimeText(ms));
            Assert.Contains("<td class=\"time\">" + text + "</td>", html);
        }
    }

    [ChromiumFact]
    public async Task In_Chromium_on_a_phone_and_a_desktop_the_page_shows_the_posted_times_and_hostile_names_as_plain_text_inside_their_cells()
    {
        await using var server = await ServerHarness.StartAsync();
        for (int i = 0; i < Hostile.Length; i++) await Posting(server, Hostile[i], 83_456 + i * 1000);
        // Repeats the server's clean-up of names to get the text expected on screen: "Tom & Jerry
        // | co" loses both separators, and splitting on spaces without empty parts gives "Tom
        // Jerry co". The browser turns entities back into characters, so the markup names are
        // compared unescaped.
        var shown = Hostile.Select(n => string.Join(' ', n.Replace("&", "").Replace("|", "").Split(' ', StringSplitOptions.RemoveEmptyEntries))).ToArray();

        using var browser = Chromium();
        foreach (var (width, height) in new[] { (390, 844), (1280, 800) })
        {
            browser.Manage().Window.Size = new System.Drawing.Size(width, height);
            browser.Navigate().GoToUrl(server.Address);
            var path = Path.Combine(Path.GetTempPath(), $"online2-leaderboard-{width}.png");
            browser.GetScreenshot().SaveAsFile(path);
            Assert.True(new FileInfo(path).Length > 5000, "the screenshot is empty");

            Assert.Equal(server.CurrentLevel.ToString(), browser.FindElement(By.Id("level")).Text);
            var section = browser.FindElement(By.Id("challenge"));
            var rows = section.FindElements(By.CssSelector("tbody tr"));
            Assert.Equal(Hostile.Length, rows.Count);
            for (int i = 0; i < rows.Count; i++)
            {
                var cells = rows[i].FindElements(By.TagName("td"));
                Assert.Equal((1 + i).ToString(), cells[0].Text);
                Assert.Equal(shown[i], cells[1].Text);
                Assert.Equal(LeaderboardPage.TimeText(83_456 + i * 1000), cells[2].Text);
                Assert.True(cells[2].Displayed);
                // Long names wrap inside their cell: nothing pushes the time out of the card.
                Assert.True(cells[2].Location.X + cells[2].Size.Width <= section.Location.X + section.Size.Width, $"row {i + 1} overflows at width {width}");
            }
            // Elements a name would have created had it been parsed as HTML. The page's own bold
            // level and minutes are not in table cells, so "td b" does not match them.
            Assert.Empty(browser.FindElements(By.CssSelector("body script, body img, td b")));
            // Positive when the content is wider than the viewport, that is, when a visitor could
            // scroll sideways.
            var scroll = (long)((IJavaScriptExecutor)browser).ExecuteScript("return document.documentElement.scrollWidth - document.documentElement.clientWidth;")!;
            Assert.True(scroll <= 0, $"the page scrolls sideways by {scroll} px at width {width}");
        }
    }

    /// <summary>
    /// Starts a headless browser with a new profile folder per call, so no cache or state carries
    /// over between runs. The caller must dispose the driver to end the browser.
    /// </summary>
    internal static ChromeDriver Chromium()
    {
        var options = new ChromeOptions { BinaryLocation = ChromiumFactAttribute.Browser };
        options.AddArguments("--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--hide-scrollbars",
            "--user-data-dir=" + Directory.CreateTempSubdirectory("online2-chromium-").FullName);
        // Chromium's sandbox cannot start as root; anyone else keeps it.
        if (Environment.UserName == "root") options.AddArgument("--no-sandbox");
        // The service takes the driver's folder and file name separately, so the one path is
        // split.
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(ChromiumFactAttribute.Driver)!, Path.GetFileName(ChromiumFactAttribute.Driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }
}
