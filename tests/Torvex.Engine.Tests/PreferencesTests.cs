using Torvex.Engine.Hosting;
using Torvex.Engine.Services;

namespace Torvex.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "torvex-prefs-" + Guid.NewGuid().ToString("N"));
    string PrefsPath => Path.Combine(_dir, "preferences.json");

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [Fact]
    public void Values_survive_a_restart_and_writes_replace_the_file_whole_leaving_no_temporary_files()
    {
        var log = new CapturingLog();
        var p = new FilePreferences(PrefsPath, log);
        p.SetString("gd2", new string('x', 5000));
        p.SetInt("count", 42);
        p.Flush();
        p.SetString("gd2", "short");
        p.DeleteKey("count");
        p.Flush();

        var again = new FilePreferences(PrefsPath, log);
        Assert.Equal("short", again.GetString("gd2"));
        Assert.False(again.HasKey("count"));
        Assert.Equal(7, again.GetInt("count", 7));
        Assert.Single(Directory.GetFiles(_dir)); // no leftover temporaries
        Assert.DoesNotContain("xxxx", File.ReadAllText(PrefsPath)); // no tail of the longer old file
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Nothing_is_written_until_a_value_changes()
    {
        var p = new FilePreferences(PrefsPath, new CapturingLog());
        p.Flush();
        Assert.False(File.Exists(PrefsPath));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string garbage)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, garbage);
        var log = new CapturingLog();
        var p = new FilePreferences(PrefsPath, log);
        Assert.False(p.HasKey("anything"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        var aside = Directory.GetFiles(_dir, "preferences.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(garbage, File.ReadAllText(aside[0])); // the old bytes are kept, never lost
        p.SetString("k", "v");
        p.Flush();
        Assert.Equal("v", new FilePreferences(PrefsPath, log).GetString("k"));
    }

    [Fact]
    public void The_runtime_flushes_the_store_at_the_end_of_every_frame_that_changed_it()
    {
        var prefs = new MemoryPreferences();
        var host = new HeadlessHost(new ServiceSet { Preferences = prefs });
        host.Frames(2);
        Assert.Equal(0, prefs.FlushCount);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        host.Frames(1);
        Assert.Equal(1, prefs.FlushCount);
    }
}
