/*
 * Runs FilePreferences against real files in a private temporary folder and checks both what the
 * store answers and what is on disk. Several tests save through one instance and read through a
 * second one on the same path, which acts as a restart because the second knows just what the file
 * holds. A CapturingLog collects warnings and errors so that they can be counted. The last test
 * uses no files: it counts the flushes of a MemoryPreferences while a HeadlessHost runs frames.
 * xUnit creates a new instance of the class for each test case, so each case has its own folder,
 * which Dispose removes.
 */
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;

namespace Torvex.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// This gives a name and creates nothing. Tests that plant a file first must create the folder;
    /// the others rely on the store to make it when it saves.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "torvex-prefs-" + Guid.NewGuid().ToString("N"));
    string PrefsPath => Path.Combine(_dir, "preferences.json");

    /// <summary>
    /// Directory.Delete throws when the folder is missing, and a test that saves nothing may not
    /// have made one.
    /// </summary>
    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [Fact]
    public void Values_survive_a_restart_and_writes_replace_the_file_whole_leaving_no_temporary_files()
    {
        var log = new CapturingLog();
        var p = new FilePreferences(PrefsPath, log);
        // The first save must be far longer than the second, since an overwrite in place would
        // then leave x's after the shorter text for the later search to find.
        p.SetString("gd2", new string('x', 5000));
        p.SetInt("count", 42);
        p.Flush();
        p.SetString("gd2", "short");
        p.DeleteKey("count");
        p.Flush();

        var again = new FilePreferences(PrefsPath, log);
        Assert.Equal("short", again.GetString("gd2"));
        Assert.False(again.HasKey("count"));
        // The answer 7 is the caller's fallback; 42 would mean that the deletion never reached the
        // file.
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

    /// <summary>
    /// The cases are broken syntax, an empty file, and valid JSON whose root is an array instead of
    /// an object.
    /// </summary>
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
        // Reading back through a new instance shows that the original path is usable again after
        // the bad file was moved.
        Assert.Equal("v", new FilePreferences(PrefsPath, log).GetString("k"));
    }

    [Fact]
    public void A_value_that_is_not_text_is_dropped_alone_and_the_others_stay()
    {
        Directory.CreateDirectory(_dir);
        // Two strings surround a number, so the checks can tell dropping one entry from dropping
        // the whole file.
        File.WriteAllText(PrefsPath, """{ "gd2": "good", "gd3": 17, "sg3_0_1": "kept", "gd4": null }""");
        var log = new CapturingLog();
        var p = new FilePreferences(PrefsPath, log);
        Assert.Equal(("good", "kept"), (p.GetString("gd2"), p.GetString("sg3_0_1")));
        Assert.False(p.HasKey("gd3"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("gd3"));
        // One bad entry does not make the file corrupt, so nothing is moved aside.
        Assert.Empty(Directory.GetFiles(_dir, "*corrupt*"));
    }

    [Fact]
    public void A_store_far_larger_than_any_real_one_is_kept_aside_unread_and_reported()
    {
        Directory.CreateDirectory(_dir);
        // SetLength reaches one byte over the limit without writing that much data. The using
        // closes the handle first, because File.Create shares the file with nobody and the store
        // could not open it.
        using (var f = File.Create(PrefsPath)) f.SetLength(FilePreferences.MaxBytes + 1);
        var log = new CapturingLog();
        var p = new FilePreferences(PrefsPath, log);
        Assert.False(p.HasKey("gd2"));
        Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
        // Such content could also be rejected for not being JSON; the word in the message shows
        // that size was the reason.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("larger"));
    }

    [Fact]
    public void A_folder_where_the_store_should_be_is_left_alone_and_the_run_keeps_its_changes_in_memory()
    {
        // A directory takes the exact path of the file, so it can be neither read nor replaced as
        // one.
        Directory.CreateDirectory(PrefsPath);
        var log = new CapturingLog();
        var p = new FilePreferences(PrefsPath, log);
        p.SetString("gd2", "Usa");
        p.Flush();
        Assert.True(p.WritesHeld);
        Assert.Equal("Usa", p.GetString("gd2"));
        Assert.True(Directory.Exists(PrefsPath));
        // The failed load and the later flush together log one error, so holding back the write is
        // not reported again.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_store_that_cannot_be_read_is_never_replaced_and_the_run_keeps_its_changes_in_memory()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, """{ "sg3_0_1": "the player's best" }""");
        var before = File.ReadAllBytes(PrefsPath);
        var log = new CapturingLog();
        FilePreferences p;
        // Held open for itself by another program: reading it fails as an unreadable file does.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            p = new FilePreferences(PrefsPath, log);
        // The lock is gone by now and a write could succeed. The unchanged bytes below therefore
        // show that the store remembers the failed read and holds its writes for the whole run.
        p.SetString("sg3_0_1", "this run's");
        p.Flush();
        Assert.True(p.WritesHeld);
        Assert.Equal("this run's", p.GetString("sg3_0_1"));
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // Assert.Single returns the one element it finds, so this checks the number of errors and
        // the wording together.
        Assert.Contains("for this run only", Assert.Single(log.Errors));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Stale_temporaries_of_interrupted_saves_are_cleaned_at_start_and_a_fresh_one_is_left()
    {
        Directory.CreateDirectory(_dir);
        var stale = Enumerable.Range(0, 5).Select(k => Path.Combine(_dir, $".preferences.json.dead{k:0000}.tmp")).ToList();
        foreach (var f in stale) { File.WriteAllText(f, "{"); File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddHours(-1)); }
        // It has the same name pattern as the stale ones but a current write time, as the
        // temporary file of a save still in progress would have.
        var fresh = Path.Combine(_dir, ".preferences.json.live0000.tmp");
        File.WriteAllText(fresh, "{");
        // This one is old enough but belongs to another file name, so age alone must not be enough
        // for deletion.
        var other = Path.Combine(_dir, ".notes.txt.old00000.tmp");
        File.WriteAllText(other, "x");
        File.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddHours(-1));
        // Construction alone has to do the cleaning; no value is set and nothing is flushed.
        _ = new FilePreferences(PrefsPath, new CapturingLog());
        Assert.All(stale, f => Assert.False(File.Exists(f)));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void The_store_is_written_owner_only_whatever_the_umask()
    {
        // File.GetUnixFileMode is not supported on Windows, so there the test ends without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        var p = new FilePreferences(PrefsPath, new CapturingLog());
        p.SetString("k", "v");
        p.Flush();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
    }

    [Fact]
    public void Moving_the_store_aside_keeps_its_bytes_under_a_dated_name_and_a_new_store_begins()
    {
        var p = new FilePreferences(PrefsPath, new CapturingLog());
        p.SetString("sg3_0_1", "old");
        p.Flush();
        var before = File.ReadAllBytes(PrefsPath);
        // The word passed in becomes part of the new name, followed by eight digits, a dash and
        // six digits.
        var aside = p.MoveAside("unreadable");
        Assert.NotNull(aside);
        Assert.Matches(@"preferences\.json\.unreadable-\d{8}-\d{6}$", aside);
        Assert.Equal(before, File.ReadAllBytes(aside!));
        // The values in memory are dropped together with the file; otherwise the next flush would
        // write the old ones back.
        Assert.False(p.HasKey("sg3_0_1"));
        p.SetString("gd2", "new");
        p.Flush();
        Assert.Equal("new", new FilePreferences(PrefsPath, new CapturingLog()).GetString("gd2"));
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
        // Two changes within one frame share a single flush, and the two unchanged frames before
        // added none.
        Assert.Equal(1, prefs.FlushCount);
    }
}
