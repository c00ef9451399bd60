/*
 * Drives a running server through a known set of calls and checks the counters its metrics page
 * then shows. The page goes through PrometheusText.Parse, which throws FormatException on a line
 * it does not accept, so reading the page is itself a test of its format. Parse takes lines in
 * page order: type lines fill Types, and each sample is split by Sample, tied to a family by
 * FamilyOf and stored under Key. Histogram rules are checked once the whole page is read. A
 * separate test feeds the parser bad texts, so that a pass on the real page means something.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>The operator's page of metrics: on its own address only, in a text Prometheus reads, counting what happened.</summary>
public sealed partial class MetricsTests
{
    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task The_metrics_page_counts_calls_replies_commits_and_refusals_in_the_prometheus_text_format(string kind)
    {
        await using var server = await ServerHarness.StartAsync(kind, o =>
        {
            o.OnlineLevels = [100];
            // Port 0 lets the system pick a free port, which is why the test later reads the
            // address from the server.
            o.MetricsUrls = "http://127.0.0.1:0";
        });
        using var player = await server.PlayerAsync();
        await player.CallAsync(Wire.GetRanking);
        // The form is built once and posted twice. The second post is therefore identical,
        // ciphertext included, and counts as a replay, whereas a second CallForm would be a new
        // call.
        var save = player.CallForm(Wire.SetSaveGameOnlie, 100, 50000);
        await player.PostAsync(save);
        await player.PostAsync(save);
        using var stranger = server.NewClient();
        // The stranger claims the player's id and completes a handshake, then swaps in a secret of
        // the right length but the wrong value. Its call is thus well formed and fails on the
        // secret.
        stranger.UserId = player.UserId;
        await stranger.HandshakeAsync();
        stranger.Secret = new string('A', Wire.SecretChars);
        await stranger.CallAsync(Wire.GetRanking);

        // Never on the players' address.
        using (var onPublic = await server.Http.GetAsync(new Uri(server.Address, "/metrics")))
            Assert.DoesNotContain("torvex_", await onPublic.Content.ReadAsStringAsync());

        using var response = await server.Http.GetAsync(new Uri(Assert.IsType<Uri>(server.Server.MetricsAddress), "/metrics"));
        Assert.StartsWith("text/plain; version=0.0.4", response.Content.Headers.ContentType!.ToString());
        var page = PrometheusText.Parse(await response.Content.ReadAsStringAsync());

        // One handshake is the player's and the other the stranger's.
        Assert.Equal(2, page.Value("torvex_requests_total", ("command", "handshake"), ("reply", "ok")));
        Assert.Equal(1, page.Value("torvex_requests_total", ("command", "GetRanking"), ("reply", "ok")));
        Assert.Equal(1, page.Value("torvex_requests_total", ("command", "SetSaveGameOnlie"), ("reply", "ok")));
        // The stranger's call is refused before its command is read; the save sent again after.
        Assert.Equal(1, page.Value("torvex_requests_total", ("command", "none"), ("reply", "401")));
        Assert.Equal(1, page.Value("torvex_requests_total", ("command", "SetSaveGameOnlie"), ("reply", "401")));
        Assert.Equal(1, page.Value("torvex_limit_refusals_total", ("kind", "replay")));
        Assert.Equal(1, page.Value("torvex_request_duration_seconds_count", ("command", "GetRanking")));
        // The sum of durations varies from run to run, so it is tested just for being above zero.
        Assert.True(page.Value("torvex_request_duration_seconds_sum", ("command", "GetRanking")) > 0);
        // The new user and the save each went through a commit.
        Assert.True(page.Value("torvex_commit_batch_size_count") >= 2);
        Assert.True(page.Value("torvex_commit_duration_seconds_count") >= 2);
        Assert.Equal(0, page.Value("torvex_write_queue_depth"));
        Assert.Equal(0, page.Value("torvex_solves_verified_total"));
        // The indexer throws if the family has no type line, so a missing type fails the test as
        // well.
        Assert.Equal("histogram", page.Types["torvex_request_duration_seconds"]);
        Assert.Equal("counter", page.Types["torvex_solves_refused_total"]);
    }

    [Fact]
    public void The_parser_refuses_what_prometheus_would_refuse()
    {
        string[] bad =
        [
            "torvex_x_total 1\n",                                                       // no TYPE before the sample
            "# TYPE a counter\na{b=\"c} 1\n",                                          // unterminated label value
            "# TYPE a counter\na{b=\"c\\q\"} 1\n",                                     // unknown escape
            "# TYPE a gauge\na one\n",                                                  // not a number
            "# TYPE a gauge\na 1\na 2\n",                                               // the same series twice
            "# TYPE a gauge\na 1",                                                      // no newline at the end
            "# TYPE h histogram\nh_bucket{le=\"1\"} 2\nh_bucket{le=\"+Inf\"} 1\nh_sum 1\nh_count 1\n", // buckets fall
            "# TYPE h histogram\nh_bucket{le=\"1\"} 1\nh_sum 1\nh_count 1\n",          // no +Inf bucket
            "# TYPE 1a gauge\n1a 1\n",                                                  // a name may not start with a digit
            "# HELP a bad \\q\n# TYPE a gauge\na 1\n",                                 // an escape help may not have
        ];
        foreach (var text in bad) Assert.Throws<FormatException>(() => PrometheusText.Parse(text));
        // The accepted text gathers the harder legal forms: an escaped backslash in help, a
        // counter typed as "a" but sampled as "a_total", an escaped quote and newline in a label
        // value, and a timestamp after the value.
        var good = PrometheusText.Parse("# HELP a A \\\\ help\n# TYPE a counter\na_total{b=\"x\\\"y\\n\"} 3 1700000000000\n");
        Assert.Equal(3, good.Value("a_total", ("b", "x\"y\n")));
    }
}

/// <summary>
/// A strict reader of the Prometheus text format (0.0.4): every line a comment, a type, a help or
/// a sample; names and label names of the allowed characters; label values with only the three
/// escapes; a type before a family's first sample; no series twice; histograms with rising
/// bounds, cumulative buckets that never fall, and a +Inf bucket equal to the count.
/// </summary>
public sealed partial class PrometheusText
{
    /// <summary>
    /// Keyed by the string that Key builds from a name and its labels, compared ordinally because
    /// metric names are case-sensitive.
    /// </summary>
    readonly Dictionary<string, double> _samples = new(StringComparer.Ordinal);
    public Dictionary<string, string> Types { get; } = new(StringComparer.Ordinal);

    [GeneratedRegex("^[a-zA-Z_:][a-zA-Z0-9_:]*$")]
    private static partial Regex MetricName();

    [GeneratedRegex("^[a-zA-Z_][a-zA-Z0-9_]*$")]
    private static partial Regex LabelName();

    /// <summary>
    /// Labels are sorted by name, so their order does not matter: a{y="2",x="1"} and a{x="1",y="2"}
    /// both become a{x=1,y=2}. Parse relies on this to notice a repeated series, and Value to find
    /// one whatever order the caller uses.
    /// </summary>
    static string Key(string name, IEnumerable<(string, string)> labels) =>
        name + "{" + string.Join(",", labels.OrderBy(l => l.Item1, StringComparer.Ordinal).Select(l => l.Item1 + "=" + l.Item2)) + "}";

    /// <summary>
    /// A series that is absent from the page reads as 0, the same as one whose sample is 0.
    /// </summary>
    public double Value(string name, params (string, string)[] labels) =>
        _samples.TryGetValue(Key(name, labels), out var v) ? v : 0;

    public static PrometheusText Parse(string text)
    {
        // Must come before the split, which cuts off the last character on the understanding that
        // it is this newline.
        if (!text.EndsWith('\n')) throw new FormatException("the page does not end with a newline");
        var page = new PrometheusText();
        // Buckets and counts are gathered here and compared after the loop, because a series'
        // count may stand after its buckets.
        var histogramRows = new List<(string Family, string Series, double Le, double Value)>();
        var counts = new Dictionary<string, double>();
        // Just the final newline is dropped, so a blank line elsewhere still arrives as an empty
        // string and is refused below.
        foreach (var line in text[..^1].Split('\n'))
        {
            if (line.StartsWith("# ", StringComparison.Ordinal))
            {
                // At most four pieces, so help text keeps its spaces in parts[3]. On a type line,
                // extra words also end up in parts[3] and make it match none of the allowed types.
                var parts = line.Split(' ', 4);
                if (parts.Length >= 3 && parts[1] == "TYPE")
                {
                    if (parts.Length != 4 || !MetricName().IsMatch(parts[2]) || parts[3] is not ("counter" or "gauge" or "histogram" or "summary" or "untyped"))
                        throw new FormatException("bad type line: " + line);
                    if (!page.Types.TryAdd(parts[2], parts[3])) throw new FormatException("type given twice: " + line);
                }
                else if (parts.Length >= 3 && parts[1] == "HELP")
                {
                    if (!MetricName().IsMatch(parts[2])) throw new FormatException("bad help line: " + line);
                    if (parts.Length == 4 && !HelpEscapesHold(parts[3])) throw new FormatException("bad escape in help: " + line);
                }
                // Any other line starting with "# " is a plain comment and is skipped.
                continue;
            }
            // A "#" without a space after it is refused here, as is an empty line.
            if (line.Length == 0 || line[0] == '#') throw new FormatException("not a line of the format: \"" + line + "\"");
            var (name, labels, value) = Sample(line);
            string family = FamilyOf(name, page.Types);
            // Types holds just what was read so far, so a type line standing after its sample does
            // not help.
            if (!page.Types.TryGetValue(family, out var type)) throw new FormatException("a sample before its type: " + line);
            if (!page._samples.TryAdd(Key(name, labels), value)) throw new FormatException("the same series twice: " + line);
            if (type == "histogram")
            {
                // Buckets and the count of one series must meet under one key, so the family name
                // replaces the sample's name and le is left out. Both h_bucket{le="1",c="x"} and
                // h_count{c="x"} give h{c=x}.
                var rest = Key(family, labels.Where(l => l.Item1 != "le"));
                if (name == family + "_bucket")
                {
                    // Sample has already refused repeated label names, so there is at most one le
                    // here, and null means that there is none.
                    var le = labels.Where(l => l.Item1 == "le").Select(l => l.Item2).SingleOrDefault() ?? throw new FormatException("a bucket without le: " + line);
                    histogramRows.Add((family, rest, Number(le), value));
                }
                else if (name == family + "_count") counts[rest] = value;
                else if (name != family + "_sum") throw new FormatException("not a histogram's sample: " + line);
            }
        }
        // GroupBy keeps the rows of a group in the order they were added, so the checks below
        // judge the order on the page itself.
        foreach (var series in histogramRows.GroupBy(r => r.Series))
        {
            var rows = series.ToList();
            // Bounds must strictly rise, while counts may stay level: values 2, 2, 5 pass and 2, 1
            // fails.
            for (int i = 1; i < rows.Count; i++)
                if (rows[i].Le <= rows[i - 1].Le || rows[i].Value < rows[i - 1].Value) throw new FormatException("buckets out of order or falling in " + series.Key);
            // As bounds rise, +Inf can stand just at the end, so looking at the last row is
            // enough.
            if (!double.IsPositiveInfinity(rows[^1].Le)) throw new FormatException("no +Inf bucket in " + series.Key);
            // A missing count is refused in the same way as one that differs from the last bucket.
            if (!counts.TryGetValue(series.Key, out var count) || count != rows[^1].Value) throw new FormatException("the +Inf bucket is not the count in " + series.Key);
        }
        return page;
    }

    /// <summary>Help text may escape only a backslash and a newline.</summary>
    static bool HelpEscapesHold(string help)
    {
        // The ++i steps onto the escaped character, and the loop then moves past it. Without that,
        // the second backslash of a pair would be taken for the start of a new escape. A backslash
        // at the very end fails the length test.
        for (int i = 0; i < help.Length; i++)
            if (help[i] == '\\' && (++i >= help.Length || help[i] is not ('\\' or 'n'))) return false;
        return true;
    }

    /// <summary>
    /// Finds the name under which a sample's type was declared. A suffix is cut off just when the
    /// shorter name is a known histogram or summary, so a gauge that happens to be called x_count
    /// keeps its full name.
    /// </summary>
    static string FamilyOf(string name, Dictionary<string, string> types)
    {
        foreach (var suffix in new[] { "_bucket", "_sum", "_count" })
            if (name.EndsWith(suffix, StringComparison.Ordinal) && types.TryGetValue(name[..^suffix.Length], out var t) && t is "histogram" or "summary")
                return name[..^suffix.Length];
        // A counter may be typed by its name with or without _total.
        if (name.EndsWith("_total", StringComparison.Ordinal) && !types.ContainsKey(name) && types.ContainsKey(name[..^6])) return name[..^6];
        // The name is its own family here. If it has no type either, Parse refuses the sample.
        return name;
    }

    /// <summary>
    /// Walks the line once with i as the cursor: name, optional labels in braces, one space, value,
    /// optional timestamp. Each step leaves i on the first character it has not used, and the next
    /// step depends on that.
    /// </summary>
    static (string Name, List<(string, string)> Labels, double Value) Sample(string line)
    {
        int i = 0;
        while (i < line.Length && line[i] != '{' && line[i] != ' ') i++;
        var name = line[..i];
        if (!MetricName().IsMatch(name)) throw new FormatException("bad metric name: " + line);
        var labels = new List<(string, string)>();
        if (i < line.Length && line[i] == '{')
        {
            i++;
            while (true)
            {
                // Tested at the top of each turn, so both an empty list, a{}, and a comma before
                // the closing brace, a{b="c",}, are accepted.
                if (i < line.Length && line[i] == '}') { i++; break; }
                int eq = line.IndexOf('=', i);
                if (eq < 0) throw new FormatException("a label without a value: " + line);
                var label = line[i..eq];
                // The label is everything up to the next "=", so stray spaces, commas or quotes in
                // between end up in it and fail the name pattern.
                if (!LabelName().IsMatch(label) || labels.Any(l => l.Item1 == label)) throw new FormatException("bad or repeated label name: " + line);
                i = eq + 1;
                if (i >= line.Length || line[i] != '"') throw new FormatException("a label value not in quotes: " + line);
                i++;
                var v = new System.Text.StringBuilder();
                // Read one character at a time, because a quoted value may itself contain commas,
                // braces, equals signs or escaped quotes. Just an unescaped quote ends it.
                while (true)
                {
                    if (i >= line.Length) throw new FormatException("an unterminated label value: " + line);
                    char c = line[i++];
                    if (c == '"') break;
                    if (c == '\\')
                    {
                        if (i >= line.Length) throw new FormatException("an escape at the end: " + line);
                        char e = line[i++];
                        v.Append(e switch { '\\' => '\\', '"' => '"', 'n' => '\n', _ => throw new FormatException("an unknown escape: " + line) });
                    }
                    else v.Append(c);
                }
                labels.Add((label, v.ToString()));
                // A closing brace is left in place for the top of the loop to consume.
                if (i < line.Length && line[i] == ',') i++;
                else if (i >= line.Length || line[i] != '}') throw new FormatException("labels not separated by commas: " + line);
            }
        }
        if (i >= line.Length || line[i] != ' ') throw new FormatException("no value: " + line);
        // One space separates the pieces. With two spaces before the value the first piece is
        // empty, and Number refuses it.
        var rest = line[(i + 1)..].Split(' ');
        if (rest.Length > 2 || (rest.Length == 2 && !long.TryParse(rest[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)))
            throw new FormatException("bad value or timestamp: " + line);
        return (name, labels, Number(rest[0]));
    }

    /// <summary>
    /// Parsed with the invariant culture, so a decimal point means the same on any machine. The
    /// Float style allows signs and exponents but no thousands separators.
    /// </summary>
    static double Number(string s) => s switch
    {
        "+Inf" => double.PositiveInfinity,
        "-Inf" => double.NegativeInfinity,
        "NaN" => double.NaN,
        _ when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) => v,
        _ => throw new FormatException("not a number: " + s),
    };
}
