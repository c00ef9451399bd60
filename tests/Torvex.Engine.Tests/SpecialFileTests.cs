using System.Diagnostics;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;

namespace Torvex.Engine.Tests;

/// <summary>
/// A FIFO (or a device) where the game expects one of its files: opening one waits for a writer that
/// never comes, so every reader must pass it by instead of hanging the start.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvex-fifo-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string Fifo(string name)
    {
        var path = Path.Combine(_dir, name);
        using var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    public static TheoryData<string> Readers() => new() { "preferences", "installation settings", "content", "file store" };

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task A_fifo_in_place_of_a_file_is_read_as_empty_without_blocking(string reader)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Fifo("thing.json");
        var log = new CapturingLog();
        Action read = reader switch
        {
            "preferences" => () =>
            {
                var prefs = new FilePreferences(path, log);
                Assert.False(prefs.HasKey("k"));
                // The FIFO is set aside like any damaged store, and the player's next save lands.
                prefs.SetString("k", "v");
                prefs.Flush();
                Assert.Equal("v", new FilePreferences(path, log).GetString("k"));
            },
            "installation settings" => () => Assert.Empty(JsonInstallSettings.Load(path, log).Values),
            "content" => () => Assert.Empty(new DirectoryContent(_dir).ReadText("thing.json")),
            _ => () => Assert.Empty(new DirectoryFileStore(_dir).ReadText("thing.json")),
        };
        // A bound on a hang, not a measure of speed: a blocked open never returns at all.
        var done = Task.Run(read);
        Assert.Same(done, await Task.WhenAny(done, Task.Delay(TimeSpan.FromSeconds(30))));
        await done;
    }
}
