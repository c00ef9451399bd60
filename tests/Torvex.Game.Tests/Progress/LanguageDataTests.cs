/*
 * Pins down how LanguageData turns a text of "key: text" lines into its table, and what Get
 * answers when a key is absent. The table is static, so each test first loads its own or sets it
 * to null. Most outcomes are read twice: from the text Get returns and from the messages caught by
 * the headless host's log.
 */
using Torvex.Engine.Hosting;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Progress;

public class LanguageDataTests
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the log starts empty and exact error lists can
    /// be compared. DEBUG is static and has to be reset.
    /// </summary>
    public LanguageDataTests()
    {
        Platform.Runtime = _host.Runtime;
        GameManager.DEBUG = false;
    }

    /// <summary>
    /// Each line is a case of its own: one space after the colon is dropped and further ones stay,
    /// spaces round a key belong to it, and "|" becomes a line break.
    /// </summary>
    const string Fixture =
        "next: Next\n" +
        "twoLines: First line|second line\n" +
        "tight:NoSpace\n" +
        "wide:  two spaces\n" +
        " spaced key : value\n" +
        "time: 12:30\n" +
        "no colon here\n" +
        "\n" +
        "empty:\n" +
        "next: Later duplicate\n" +
        "bars:|a||b|\n" +
        "last: no line end";

    public static TheoryData<string, string> Entries => new()
    {
        { "next", "Next" },
        { "twoLines", "First line\nsecond line" },
        { "tight", "NoSpace" },
        { "wide", " two spaces" },
        { " spaced key ", "value" },
        { "empty", "" },
        { "bars", "\na\n\nb\n" },
        { "last", "no line end" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_line_of_one_key_and_one_text_is_an_entry(string key, string text)
    {
        LanguageData.LoadLanguage(Fixture);
        Assert.Equal(text, LanguageData.Get(key));
        // The first "next" wins and the later one is logged. As this is the whole error list, it
        // also shows that malformed lines are skipped without an error.
        Assert.Equal(new[] { "LanguageData warning duplicate key.next" }, _host.Log.Errors);
    }

    [Theory]
    [InlineData("time")]
    [InlineData("no colon here")]
    [InlineData("")]
    [InlineData("spaced key")]
    public void Lines_that_are_not_one_key_and_one_text_are_skipped(string key)
    {
        LanguageData.LoadLanguage(Fixture);
        Assert.Equal(key, LanguageData.Get(key));
        // The log tells a skipped line from a stored one. "time: 12:30" fails on its second colon,
        // and "spaced key" because the stored key keeps its outer spaces.
        Assert.Contains("LanguageData key #" + key + "# doesnt found ", _host.Log.Errors);
    }

    [Fact]
    public void A_text_far_too_long_for_any_screen_is_skipped_with_one_line()
    {
        LanguageData.LoadLanguage("next: Next\nhuge: " + new string('x', 1_000_000) + "\nafter: After");
        // The line after the oversized one must still load, so the skip may not end the whole
        // read.
        Assert.Equal("After", LanguageData.Get("after"));
        Assert.Equal("huge", LanguageData.Get("huge"));
        Assert.Single(_host.Log.Lines, l => l.Message.Contains("huge is longer than", StringComparison.Ordinal));
    }

    [Fact]
    public void Windows_line_ends_stay_at_the_end_of_every_text()
    {
        // Lines are split at "\n" alone, so "\r" stays in the text; the blank line, holding just
        // "\r", is passed over without an error.
        LanguageData.LoadLanguage("next: Next\r\nplay: Play\r\n\r\nok:OK");
        Assert.Equal("Next\r", LanguageData.Get("next"));
        Assert.Equal("Play\r", LanguageData.Get("play"));
        Assert.Equal("OK", LanguageData.Get("ok"));
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void A_missing_key_shows_itself_and_is_logged_on_every_call()
    {
        LanguageData.LoadLanguage("next: Next\n");
        Assert.Equal("play", LanguageData.Get("play"));
        Assert.Equal("play", LanguageData.Get("play"));
        Assert.Equal(2, _host.Log.Errors.Count(e => e == "LanguageData key #play# doesnt found "));
    }

    [Fact]
    public void A_load_replaces_the_whole_table()
    {
        LanguageData.LoadLanguage("next: Next\nplay: Play\n");
        LanguageData.LoadLanguage("next: Weiter\n");
        Assert.Equal("Weiter", LanguageData.Get("next"));
        Assert.Equal("play", LanguageData.Get("play"));
    }

    [Fact]
    public void Asking_before_any_table_is_loaded_shows_the_key_instead_of_failing()
    {
        LanguageData._languageData = null;
        Assert.Equal("next", LanguageData.Get("next"));
        Assert.Single(_host.Log.Errors);
    }

    [Fact]
    public void A_byte_order_mark_does_not_stick_to_the_first_key()
    {
        LanguageData.LoadLanguage("\uFEFFnext: Next\n");
        Assert.Equal("Next", LanguageData.Get("next"));
    }

    [Fact]
    public void The_count_is_logged_only_under_the_debug_switch()
    {
        LanguageData.LoadLanguage("a: 1\nb: 2\n");
        Assert.DoesNotContain(_host.Log.Lines, l => l.Message.StartsWith("LanguageData Count", StringComparison.Ordinal));
        // The finally block restores the static switch even if the load throws, so later tests do
        // not run with it on.
        GameManager.DEBUG = true;
        try { LanguageData.LoadLanguage("a: 1\nb: 2\n"); }
        finally { GameManager.DEBUG = false; }
        Assert.Contains(_host.Log.Lines, l => l.Message == "LanguageData Count 2");
    }
}
