/*
 * Sends one message through a ServerLogBridge logger into a DesktopLog with a scratch file and two
 * string writers as its console, then checks the level shown in each. A framework category's
 * warning is lowered to debug while its critical line becomes an error; the server's own warnings
 * and errors keep their level. The file gets the line in each case, the console only when it is
 * above debug.
 */
using Microsoft.Extensions.Logging;
using Torvex.Desktop.Platform;
using Torvex.Engine.Services;
using MsLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Torvex.Desktop.Tests;

/// <summary>The game server inside the game writes into the game's log: its chatter to the file, never to the player's console.</summary>
public sealed class ServerLogBridgeTests
{
    [Theory]
    [InlineData("Microsoft.Hosting.Lifetime", MsLevel.Information, "debug")]
    [InlineData("Microsoft.AspNetCore.Server.Kestrel", MsLevel.Warning, "debug")]
    [InlineData("Microsoft.AspNetCore.Server.Kestrel", MsLevel.Critical, "error")]
    [InlineData("Torvex.Server.CallEndpoint", MsLevel.Information, "debug")]
    [InlineData("Torvex.Server.CallEndpoint", MsLevel.Debug, "debug")]
    [InlineData("Torvex.Server.CallEndpoint", MsLevel.Warning, "warning")]
    [InlineData("Torvex.Server.CallEndpoint", MsLevel.Error, "error")]
    public void Each_server_line_lands_at_the_level_that_fits_and_only_warnings_and_errors_reach_the_console(string category, MsLevel level, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("torvex-log");
        try
        {
            var file = Path.Combine(folder.FullName, "torvex.log");
            var (stdout, stderr) = (new StringWriter(), new StringWriter());
            // Leaving this block disposes the bridge first, then the log it writes to, and both
            // before the file is read back.
            using (var log = new DesktopLog(file, stdout, stderr))
            {
                using var bridge = new ServerLogBridge(log);
                bridge.CreateLogger(category).Log(level, new EventId(1), "Content root path: /x", null, (s, _) => s);
            }
            var written = Assert.Single(File.ReadAllLines(file));
            Assert.Contains($" {expected}: game server: {category}: Content root path: /x", written);
            // The two streams are joined because the test does not fix which of them a level goes
            // to.
            var console = stdout.ToString() + stderr.ToString();
            if (expected == "debug") Assert.Equal("", console);
            else Assert.StartsWith(expected + ": game server", console);
        }
        finally { folder.Delete(recursive: true); }
    }
}
