/*
 * Runs a real server with a log provider that keeps each line in memory, then searches those lines
 * for what must and must not be there. Both tests have the same shape: start the harness with the
 * provider added, send good and bad requests, let the server shut down, then assert on the
 * captured text. The first looks for leaked secrets, keys and call values, the second for a flood
 * of refusals being summed up instead of logged one by one.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Torvex.Protocol;

namespace Torvex.Server.Tests;

public sealed partial class LogTests
{
    /// <summary>
    /// Provider and logger in one object, so the lines of all categories land in one queue. The
    /// queue is concurrent because requests may log from several threads at once.
    /// </summary>
    sealed class Capture : ILoggerProvider, ILogger
    {
        public readonly ConcurrentQueue<string> Lines = new();
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The exception is appended because the formatter's text may leave it out, and a secret
        /// could leak through an exception message too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Enqueue(formatter(state, exception) + " " + exception);
        public void Dispose() { }
    }

    [GeneratedRegex("<Modulus>|<D>|<P>")]
    private static partial Regex KeyXml();

    [Fact]
    public async Task Logs_name_refusals_and_users_but_never_keys_secrets_or_what_a_call_carried()
    {
        var capture = new Capture();
        string secret;
        await using (var server = await ServerHarness.StartAsync(configure: o =>
                     {
                         // Trace lets the most detailed lines through, so the search covers them
                         // as well.
                         o.Logging = l => l.AddProvider(capture).SetMinimumLevel(LogLevel.Trace);
                         o.OnlineLevels = [100];
                     }))
        {
            using var me = await server.PlayerAsync();
            secret = me.Secret;
            await me.CallAsync(Wire.SetFacebook, "Quetzalcoatl", "fb-777-secretish");
            await me.CallAsync(Wire.SetSaveGameOnlie, 100, 65432);
            await me.CallAsync("Exfiltrate", "Quetzalcoatl2");
            await me.PostAsync(WireClient.Form(me.UserId, 5, new string('A', 172), null));
        }
        // Joined after the server is disposed, so lines written during shutdown are searched too.
        var all = string.Join("\n", capture.Lines);
        Assert.Contains("New user", all);
        Assert.Contains("undecipherable", all);
        Assert.DoesNotContain(secret, all);
        Assert.DoesNotMatch(KeyXml(), all);
        // A slice from inside each key value catches a key logged in part or without its XML tags.
        foreach (var value in TestKeys.Server.Values)
            Assert.DoesNotContain(value[40..80], all);
        Assert.DoesNotContain("Quetzalcoatl", all);
        Assert.DoesNotContain("fb-777", all);
        Assert.DoesNotContain("65432", all);
        Assert.DoesNotContain("Exfiltrate", all);
    }

    [Fact]
    public async Task A_flood_of_refused_calls_writes_a_line_with_a_count_not_a_line_each()
    {
        var capture = new Capture();
        await using (var server = await ServerHarness.StartAsync(configure: o => o.Logging = l => l.AddProvider(capture)))
        {
            using var me = await server.PlayerAsync();
            await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
            {
                for (int n = 0; n < 40; n++) await me.PostAsync(WireClient.Form(me.UserId, n, new string('A', 172), null));
            })));
        }
        var refused = capture.Lines.Where(l => l.Contains("Refused calls")).ToList();
        // One line when it starts, then one per interval: a handful at most, never one per call.
        Assert.InRange(refused.Count, 1, 5);
        Assert.Contains("1 since the last line", refused[0]);
        // No minimum level is set here, so this also checks that "New user" stays out at the
        // default level, although a player was created.
        Assert.DoesNotContain(capture.Lines, l => l.Contains("New user"));
    }
}
