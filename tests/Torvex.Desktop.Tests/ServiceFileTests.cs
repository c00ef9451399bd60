/*
 * Exercises the desktop's install settings, analytics log and HTTP client against real files and
 * sockets. File tests write into the scratch folder and read the result back. Network tests post
 * to a one-request server on loopback, or to a closed port, and step a headless host until the
 * exchange is done, because results are delivered while frames run. The server does its work on a
 * background task and hands over the request text once that task has ended.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Torvex.Desktop.Platform;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Tests;

/// <summary>The desktop services that touch files and the network, each in its own scratch folder or on loopback.</summary>
public sealed class ServiceFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no two tests share this folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("torvex-services-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void InstallSettingsRoundTripInAnOwnerOnlyFileAndAMissingFileHasNone()
    {
        // The config folder does not exist yet: Load must cope with that, and Save must create it.
        var path = Path.Combine(_dir, "config", "installation.json");
        Assert.Empty(JsonInstallSettings.Load(path).Values);

        var values = new Dictionary<string, string> { ["server"] = "https://game.example", ["store_key"] = "c2VjcmV0" };
        JsonInstallSettings.Save(path, values);
        // Unix file modes cannot be read on Windows. Elsewhere the match is exact, so any right
        // for group or others fails it.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var loaded = JsonInstallSettings.Load(path);
        Assert.Equal("https://game.example", loaded.Get("server"));
        Assert.Equal("c2VjcmV0", loaded.Get("store_key"));
        Assert.Null(loaded.Get("absent"));
        // No temporary file may stay behind beside the saved one.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public void UnreadableInstallSettingsGiveNoneAndTheWarningQuotesNoValue()
    {
        var path = Path.Combine(_dir, "installation.json");
        // The text breaks off after one complete pair, so an empty result shows that a half-read
        // file yields nothing, not its readable part.
        File.WriteAllText(path, "{\"store_key\": \"TOPSECRET\", \"broken\": [1,");
        var log = new CapturingLog();
        Assert.Empty(JsonInstallSettings.Load(path, log).Values);
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.DoesNotContain("TOPSECRET", warning.Message);
    }

    [Fact]
    public void AnalyticsEventsAreAppendedAsJsonLinesAndTheCheckAnswersOnTheMainThread()
    {
        var host = new HeadlessHost();
        var path = Path.Combine(_dir, "analytics.jsonl");
        // A fixed clock makes the time written with each event predictable.
        var analytics = new LocalAnalytics(path, host.Log, new FixedWallClock(new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc)));
        analytics.Attach(host.Runtime);
        string? status = null;
        analytics.CheckDependencies(s => status = s);
        // The answer must not come from inside the call itself; it is delivered by the next frame.
        Assert.Null(status);
        host.Frames(1);
        Assert.Equal("Available", status);

        analytics.LogEvent("app_open");
        analytics.LogEvent("level_won", new Dictionary<string, string> { ["level"] = "3", ["stars"] = "2" });
        // No frame runs between logging and reading, so the events must be in the file by the time
        // LogEvent returns.
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("level_won", second.RootElement.GetProperty("event").GetString());
        Assert.Equal("2", second.RootElement.GetProperty("parameters").GetProperty("stars").GetString());
        // Only the start is compared, which leaves fractions of a second and the zone suffix open.
        Assert.StartsWith("2026-03-01T09:30:00", second.RootElement.GetProperty("time").GetString());
    }

    [Fact]
    public void AFormPostIsUrlEncodedAndItsAnswerArrivesOnTheMainThread()
    {
        using var server = new OneShotServer("HTTP/1.1 200 OK", "ok|42");
        var host = new HeadlessHost();
        var http = new DesktopHttp();
        http.Attach(host.Runtime);
        // The values hold the characters that would break a form if sent raw: & and = would split
        // the field, and a plain + would be read as a space. A space becomes +, and ñ becomes its
        // two UTF-8 bytes, %C3%B1.
        var exchange = http.PostForm($"http://127.0.0.1:{server.Port}/http_server/call",
            new[] { new KeyValuePair<string, string>("c", "a b&c=d"), new("m", "ñ+/") });
        Assert.True(RunUntil(host, () => exchange.IsDone), "no answer from the loopback server");
        Assert.Equal(("ok|42", (string?)null), (exchange.Text, exchange.Error));
        Assert.Contains("POST /http_server/call", server.Request);
        Assert.Contains("application/x-www-form-urlencoded", server.Request);
        Assert.EndsWith("c=a+b%26c%3Dd&m=%C3%B1%2B%2F", server.Request.TrimEnd());
    }

    [Fact]
    public void AFailedPostReportsTheTransportsErrorText()
    {
        // A port that was just free: nothing listens there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which is known only after Start; Stop then
        // gives it up.
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var host = new HeadlessHost();
        var http = new DesktopHttp();
        http.Attach(host.Runtime);
        var exchange = http.PostForm($"http://127.0.0.1:{port}/", Array.Empty<KeyValuePair<string, string>>());
        // A failed exchange has to reach IsDone as well, or a caller waiting on it would hang.
        Assert.True(RunUntil(host, () => exchange.IsDone), "the failed exchange never completed");
        Assert.Null(exchange.Text);
        Assert.False(string.IsNullOrWhiteSpace(exchange.Error));
    }

    [Fact]
    public void AReplyFarLargerThanAnyTheGameExpectsEndsAsAnErrorUnread()
    {
        // One byte over the limit, since each x is a single byte in UTF-8: the smallest reply that
        // has to be refused.
        using var server = new OneShotServer("HTTP/1.1 200 OK", new string('x', DesktopHttp.MaxReplyBytes + 1));
        var host = new HeadlessHost();
        var http = new DesktopHttp();
        http.Attach(host.Runtime);
        var exchange = http.PostForm($"http://127.0.0.1:{server.Port}/", new[] { new KeyValuePair<string, string>("v", "1") });
        Assert.True(RunUntil(host, () => exchange.IsDone));
        Assert.Null(exchange.Text);
        Assert.False(string.IsNullOrWhiteSpace(exchange.Error));
    }

    [Fact]
    public void AnHttpErrorStatusComesBackAsErrorTextWithTheBody()
    {
        using var server = new OneShotServer("HTTP/1.1 503 Service Unavailable", "busy");
        var host = new HeadlessHost();
        var http = new DesktopHttp();
        http.Attach(host.Runtime);
        var exchange = http.PostForm($"http://127.0.0.1:{server.Port}/", new[] { new KeyValuePair<string, string>("v", "1") });
        Assert.True(RunUntil(host, () => exchange.IsDone));
        // Unlike a failed connection, an error status fills both: the body as text, and code with
        // reason as the error.
        Assert.Equal(("busy", "503 Service Unavailable"), (exchange.Text, exchange.Error));
    }

    /// <summary>Frames until the condition holds; the answer comes from another thread, so real time passes between frames.</summary>
    static bool RunUntil(HeadlessHost host, Func<bool> done)
    {
        // At most 1000 frames with 10 ms between them, so a missing answer ends the wait after
        // roughly ten seconds or somewhat more.
        for (int i = 0; i < 1000 && !done(); i++)
        {
            host.Frames(1);
            if (!done()) Thread.Sleep(10);
        }
        return done();
    }

    /// <summary>Answers one HTTP request on loopback with a fixed response and keeps what it was sent.</summary>
    sealed class OneShotServer : IDisposable
    {
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly Task _serve;
        /// <summary>
        /// Written by the serving task and read only through Request, which waits for that task
        /// first.
        /// </summary>
        string _request = "";

        public OneShotServer(string status, string body)
        {
            // The port is assigned when listening starts, so it can be read only afterwards. A
            // client may connect before the task accepts, as the listener queues it.
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _serve = Task.Run(async () =>
            {
                using var client = await _listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                var buffer = new byte[65536];
                var text = new StringBuilder();
                // A request may arrive in several pieces, so reading goes on until the headers and
                // the whole announced body are there, or the client closes.
                while (true)
                {
                    int n = await stream.ReadAsync(buffer);
                    if (n == 0) break;
                    text.Append(Encoding.UTF8.GetString(buffer, 0, n));
                    var s = text.ToString();
                    int head = s.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                    if (head < 0) continue;
                    var lengthLine = s[..head].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                    // Without a Content-Length header the body counts as empty and the request
                    // ends at the blank line.
                    int length = lengthLine == null ? 0 : int.Parse(lengthLine.Split(':')[1].Trim());
                    // The length is announced in bytes, so the text after the four characters of
                    // the blank line is counted in bytes too.
                    if (Encoding.UTF8.GetByteCount(s[(head + 4)..]) >= length) break;
                }
                // Stored before the reply goes out, so a client that hangs up during the reply
                // does not lose the request.
                _request = text.ToString();
                var bytes = Encoding.UTF8.GetBytes(body);
                // The length is that of the encoded body, not its character count, and the
                // connection closes after this single answer.
                var response = $"{status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(response));
                await stream.WriteAsync(bytes);
            });
        }

        public int Port { get; }
        /// <summary>
        /// Waits for the reply to be finished as well; if serving failed, the wait throws that
        /// failure here as an AggregateException.
        /// </summary>
        public string Request { get { _serve.Wait(TimeSpan.FromSeconds(30)); return _request; } }

        public void Dispose()
        {
            // Stopping the listener ends an accept that is still pending, so the task finishes
            // even if no client came. The error this causes, or one from a client that left early,
            // is expected and swallowed below.
            _listener.Stop();
            try { _serve.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }
}
