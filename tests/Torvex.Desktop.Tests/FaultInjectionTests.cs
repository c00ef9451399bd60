using System.Buffers.Binary;
using System.Reflection;
using Torvex.Desktop.Tests.Support;
using Xunit.Sdk;

namespace Torvex.Desktop.Tests;

/// <summary>
/// The real game, started as a player starts it, on a machine where one thing is wrong: a damaged
/// sound, picture, level, manifest, translation, store or installation file, or a data folder that
/// is read-only or full. Every case must end with exit code 0 and the one line that says what is
/// wrong, leave no dark "Loading…" screen (the menu, or the dialog that says what happened, is on
/// screen a few seconds in) and change no byte of the player's good data.
///
/// Each case is a game process of several seconds, so the cases run side by side: one class per
/// kind of fault (the part of a case's name before the colon), each running the kind's cases.
/// </summary>
public abstract class FaultInjectionTests
{
    /// <summary>What must be on screen at the end: the start menu as a clean run shows it, or a dialog over the menu.</summary>
    public enum Screen { StartMenu, Dialog, Any }

    /// <summary>
    /// Line is a piece of text that exactly one output line must contain. Prepare makes the fault
    /// and puts what must outlive the run, such as a SmallDisk, in the list. StoreBytesKept asks
    /// for a byte-for-byte equal store instead of equal records, so such a case must leave a
    /// readable store file behind. NeedsDisk moves the case to the theory for small disks.
    /// </summary>
    sealed record Case(string Line, Screen Screen, Action<GameInstall, List<IDisposable>> Prepare, string[]? Args = null,
        bool StoreBytesKept = false, int Frames = 360, Dictionary<string, string>? Environment = null, bool NeedsDisk = false);

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failing case can be repeated.
    /// </summary>
    static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    static void Wav(GameInstall g, string name, Func<byte[], byte[]> damage) =>
        g.Replace("audio/" + name, damage(File.ReadAllBytes(g.Content("audio/" + name))));

    /// <summary>
    /// Overwrites four bytes in place and returns the same array, so it can be used as an
    /// expression in a damage function. In a plain WAV header offset 16 holds the length of the
    /// format chunk and offset 40 that of the data; b[..30] in the cut-short case is a copy with 10
    /// bytes left after offset 20, where the format data starts.
    /// </summary>
    static byte[] SetInt(byte[] b, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }

    /// <summary>
    /// Must stay above Cases: static fields are initialised in the order they are written, and
    /// below it the cases would store null and run without the scene.
    /// </summary>
    static readonly string[] TryLevel1 = { "--scene", "try_level_1" };

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["audio: negative data length"] = new("Sound audio/cubo1.wav is skipped", Screen.StartMenu,
            (g, _) => Wav(g, "cubo1.wav", b => SetInt(b, 40, -1600))),
        ["audio: chunk length of minus eight"] = new("Sound audio/music_menu.wav is skipped", Screen.StartMenu,
            (g, _) => Wav(g, "music_menu.wav", b => SetInt(b, 16, -8))),
        ["audio: format chunk cut short"] = new("Sound audio/timeout.wav is skipped", Screen.StartMenu,
            (g, _) => Wav(g, "timeout.wav", b => SetInt(b[..30], 16, 6))),
        ["audio: huge data length"] = new("Sound audio/play.wav is skipped", Screen.StartMenu,
            (g, _) => Wav(g, "play.wav", b => SetInt(b, 40, int.MaxValue))),
        ["picture: random bytes"] = new("Picture pictures/loading.png cannot be shown", Screen.StartMenu,
            (g, _) => g.Replace("pictures/loading.png", RandomBytes(5000, 1))),
        ["picture: huge width in the header"] = new("Picture pictures/fade.png cannot be shown", Screen.StartMenu,
            (g, _) => g.Replace("pictures/fade.png", File.ReadAllBytes(g.Content("pictures/fade.png")).Select((x, i) => i is >= 16 and < 20 ? (byte)0x7F : x).ToArray())),
        ["level file: random bytes"] = new("Level 1 could not be loaded", Screen.Dialog,
            (g, _) => g.Replace("levels/level1-1_start.xml", RandomBytes(3000, 2)), TryLevel1),
        ["level file: 100 MB"] = new("Level 1 could not be loaded", Screen.Dialog,
            (g, _) => { File.Delete(g.Content("levels/level1-1_solutions.xml")); using var f = File.Create(g.Content("levels/level1-1_solutions.xml")); f.SetLength(100L << 20); }, TryLevel1),
        ["level file: missing"] = new("Level 1 could not be loaded", Screen.Dialog,
            (g, _) => File.Delete(g.Content("levels/level1-1_start.xml")), TryLevel1),
        ["manifest: missing"] = new("levels/levels.txt is missing", Screen.Dialog,
            (g, _) => File.Delete(g.Content("levels/levels.txt")), TryLevel1, Frames: 720),
        ["manifest: a damaged line"] = new("levels/levels.txt line 3 is skipped", Screen.Dialog,
            (g, _) => g.Replace("levels/levels.txt", System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(g.Content("levels/levels.txt")).Replace("\n1 1-1 TopLayer", "\n1 1-1 ########"))), TryLevel1, Frames: 720),
        ["language: damaged Spanish file"] = new("showing English instead", Screen.StartMenu,
            (g, _) => g.Replace("lang/languageSP.txt", RandomBytes(9000, 3)), Environment: new() { ["LANG"] = "es_ES.UTF-8", ["LC_ALL"] = "es_ES.UTF-8" }),
        ["preferences: random bytes"] = new("starting with empty settings", Screen.Dialog,
            (g, _) => { g.WritePlayer(); File.WriteAllBytes(g.PreferencesFile, RandomBytes(700, 4)); }),
        ["preferences: a folder in place of the file"] = new("is a folder, not a file", Screen.Dialog,
            (g, _) => { g.WritePlayer(); File.Delete(g.PreferencesFile); Directory.CreateDirectory(g.PreferencesFile); }),
        ["installation: the settings file is a folder"] = new("Installation settings:", Screen.Dialog,
            (g, _) => { g.WritePlayer(); File.Delete(g.InstallationFile); Directory.CreateDirectory(g.InstallationFile); }, StoreBytesKept: true),
        ["installation: the config folder is a file"] = new("Installation settings:", Screen.Dialog,
            (g, _) => { g.WritePlayer(); Directory.Delete(g.ConfigFolder, true); File.WriteAllText(g.ConfigFolder, "stray"); }, StoreBytesKept: true),
        ["installation: settings file lost"] = new("SaveGame: the store holds", Screen.Dialog,
            (g, _) => { g.WritePlayer(); File.Delete(g.InstallationFile); }, StoreBytesKept: true),
        ["installation: settings file of random bytes"] = new("could not be read (JsonException)", Screen.Dialog,
            (g, _) => { g.WritePlayer(); File.WriteAllBytes(g.InstallationFile, RandomBytes(4000, 5)); }, StoreBytesKept: true),
        ["data folder: a file in its place"] = new("Data folder:", Screen.Dialog,
            (g, _) => { g.WritePlayer(); Directory.Delete(g.DataFolder, true); File.WriteAllText(g.DataFolder, "stray"); }),
        ["data folder: read-only"] = new("tried again at the next change", Screen.Dialog,
            (g, keep) => { g.WritePlayer(); var d = new SmallDisk(g.DataFolder); keep.Add(d); g.WriteStore(g.DataFolder); d.MakeReadOnly(); }, StoreBytesKept: true, NeedsDisk: true),
        ["data folder: full"] = new("tried again at the next change", Screen.Dialog,
            (g, keep) => { g.WritePlayer(); var d = new SmallDisk(g.DataFolder); keep.Add(d); g.WriteStore(g.DataFolder); d.Fill(); }, StoreBytesKept: true, NeedsDisk: true),
        // Only the sub-format says what the decoder will do: ADPCM behind the extensible tag once froze the start.
        ["audio: extensible header with an ADPCM sub-format"] = new("Sound audio/music_menu.wav is skipped", Screen.StartMenu,
            (g, _) => g.Replace("audio/music_menu.wav", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "ima-extensible.wav")))),
        ["preferences: a FIFO in place of the file"] = new("starting with empty settings", Screen.Dialog,
            (g, _) => { g.WritePlayer(); File.Delete(g.PreferencesFile); MakeFifo(g.PreferencesFile); }),
        ["keys: a file of 100,000 bad lines"] = new("the default keys are used", Screen.StartMenu,
            (g, _) => { g.WritePlayer(); File.WriteAllText(Path.Combine(g.ConfigFolder, "keys.txt"), string.Concat(Enumerable.Repeat("R = Banana\n", 100_000))); }),
        ["language: a line of a million letters"] = new("is longer than 2000 letters", Screen.StartMenu,
            (g, _) => g.Replace("lang/languageEN.txt", System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(g.Content("lang/languageEN.txt")) + "\nhuge: " + new string('x', 1_000_000) + "\n"))),
        ["tutorial: a help line for case 99999"] = new("a help line is skipped", Screen.Any,
            // Replaced, not appended to: the game folder's files are links to the build's own.
            (g, _) => { g.WritePlayer(); g.Replace("tutorials/case1-1_help.txt", System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(g.Content("tutorials/case1-1_help.txt")) + "\nFR 99999: loin\n")); }, new[] { "--scene", "try_solution_1" }, StoreBytesKept: true),
        // A fresh installation, so the clicks that go on landing where Exit was find nothing on the start menu.
        ["level load: Exit pressed every three frames"] = new("Screenshot written to", Screen.StartMenu,
            (g, _) => HalfSizeScript(g, "exitspam.script"), new[] { "--scene", "try_level_3", "--script", "{folder}/exitspam.script" }, Frames: 1300),
        ["check scene: a win played in try_win_1"] = new("throw-away profile", Screen.Any,
            (g, _) => g.WritePlayer(), new[] { "--scene", "try_win_1" }, StoreBytesKept: true, Frames: 600),
    };

    /// <summary>The kind of fault of a case: the part of its name before the colon.</summary>
    internal static string Kind(string name) => name[..name.IndexOf(':')];

    /// <summary>The cases of the kind that the test class names, but for those that need a small disk of their own.</summary>
    [AttributeUsage(AttributeTargets.Method)]
    sealed class CasesOfTheKindAttribute : DataAttribute
    {
        public override IEnumerable<object[]> GetData(MethodInfo testMethod)
        {
            var kind = testMethod.ReflectedType!.GetCustomAttribute<FaultKindAttribute>()!.Kind;
            return Cases.Where(c => Kind(c.Key) == kind && !c.Value.NeedsDisk).Select(c => new object[] { c.Key });
        }
    }

    /// <summary>Every kind has a class, and every case but those that need a small disk is in one.</summary>
    internal static IEnumerable<string> Kinds => Cases.Keys.Select(Kind).Distinct();

    /// <summary>A fixture script made for 1280 × 768, its points halved for the test window, beside the game.</summary>
    static void HalfSizeScript(GameInstall g, string fixture)
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "fixtures", fixture)).Select(line =>
        {
            var w = line.Split(' ');
            return w.Length == 4 ? $"{w[0]} {w[1]} {int.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture) / 2} {int.Parse(w[3], System.Globalization.CultureInfo.InvariantCulture) / 2}" : line;
        });
        File.WriteAllLines(Path.Combine(g.Process.Folder, fixture), lines);
    }

    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public static TheoryData<string> DiskNames() => new(Cases.Where(c => c.Value.NeedsDisk).Select(c => c.Key));

    /// <summary>
    /// Runs at first use. A failed assertion in here is kept by Lazy and thrown again for each
    /// later start-menu case, without a new run. The 360 frames match the default of Case, so the
    /// compared runs are equally long.
    /// </summary>
    static readonly Lazy<PngImage> CleanStartMenu = new(() =>
    {
        using var g = new GameInstall();
        g.WritePlayer();
        var shot = Path.Combine(g.Process.Folder, "clean.png");
        var run = g.Run(new[] { "--screenshot", shot, "--frames", "360" });
        Assert.True(run.ExitCode == 0, run.Stderr);
        return PngImage.Read(shot);
    });

    [DisplayTheory]
    [CasesOfTheKind]
    public void A_damaged_file_or_folder_ends_cleanly_with_one_line_a_live_screen_and_the_players_data_intact(string name) => Check(name);

    internal static void Check(string name)
    {
        var c = Cases[name];
        var keep = new List<IDisposable>();
        using var g = new GameInstall();
        try
        {
            c.Prepare(g, keep);
            var goodFiles = new[] { g.InstallationFile, g.ServerSettingsFile }.Where(File.Exists).ToDictionary(f => f, File.ReadAllBytes);
            // A FIFO in the store's place reports no bytes, and reading it would block this test too.
            var storeBefore = File.Exists(g.PreferencesFile) && new FileInfo(g.PreferencesFile).Length > 0 ? File.ReadAllBytes(g.PreferencesFile) : null;
            var recordsBefore = g.RecordsNow();

            var shot = Path.Combine(g.Process.Folder, "end.png");
            // "{folder}" in an argument is the test's own scratch folder.
            var run = g.Run((c.Args ?? Array.Empty<string>()).Select(a => a.Replace("{folder}", g.Process.Folder, StringComparison.Ordinal)).Concat(new[] { "--screenshot", shot, "--frames", c.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture) }), c.Environment);
            var said = run.Stdout + run.Stderr;

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{said}");
            Assert.DoesNotContain("Unhandled exception", said);
            Assert.DoesNotContain(" threw ", said);
            Assert.Single(said.Split('\n'), l => l.Contains(c.Line, StringComparison.Ordinal));
            AssertScreen(c.Screen, PngImage.Read(shot), name);
            foreach (var (file, bytes) in goodFiles) Assert.Equal(bytes, File.ReadAllBytes(file));
            if (c.StoreBytesKept) Assert.Equal(storeBefore, File.ReadAllBytes(g.PreferencesFile));
            else if (storeBefore != null && recordsBefore.Values.All(v => v != null)) Assert.Equal(recordsBefore, g.RecordsNow());
            if (name.StartsWith("preferences: random bytes", StringComparison.Ordinal))
                Assert.Equal(storeBefore, File.ReadAllBytes(Assert.Single(Directory.GetFiles(g.DataFolder, "preferences.json.corrupt-*"))));
        }
        finally
        {
            foreach (var d in keep) d.Dispose();
        }
    }

    static void AssertScreen(Screen expected, PngImage shot, string name)
    {
        if (expected == Screen.Any) return;
        if (expected == Screen.Dialog)
        {
            // A dialog's gold title, centred near the top of its card; the loading screen has no gold.
            int gold = 0;
            // The strip is 240 by 35 pixels, 8,400 in all, so the 150 asked for below are under 2
            // percent: thin letters are enough.
            for (int y = 100; y < 135; y++)
                for (int x = 200; x < 440; x++)
                {
                    var p = shot[x, y];
                    // A colour such as (230, 160, 40) counts as gold; white fails on both green
                    // and blue.
                    if (p.R > 200 && p.G > 120 && p.G < 200 && p.B < 80) gold++;
                }
            Assert.True(gold > 150, $"{name}: no dialog title on screen ({gold} gold pixels)");
            return;
        }
        // The left half of the start menu (title and buttons) is the same in every clean run.
        var clean = CleanStartMenu.Value;
        int same = 0, all = 0;
        // Takes every second pixel both ways, a quarter of the left half: a 640 by 480 picture
        // would give 160 × 240 = 38,400 samples, of which more than 36,480 must match.
        for (int y = 0; y < shot.Height; y += 2)
            for (int x = 0; x < shot.Width / 2; x += 2)
            {
                var a = shot[x, y];
                var b = clean[x, y];
                all++;
                // The three channel differences are added: 13 on each gives 39 and passes, 14 on
                // each gives 42 and does not.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 40) same++;
            }
        Assert.True(same > all * 0.95, $"{name}: the start menu is not on screen ({same} of {all} pixels as in a clean run)");
    }
}

/// <summary>The kind of fault whose cases a <see cref="FaultInjectionTests"/> class runs.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class FaultKindAttribute(string kind) : Attribute
{
    public string Kind { get; } = kind;
}

[FaultKind("audio")] public sealed class DamagedSoundTests : FaultInjectionTests;
[FaultKind("picture")] public sealed class DamagedPictureTests : FaultInjectionTests;
[FaultKind("level file")] public sealed class DamagedLevelFileTests : FaultInjectionTests;
[FaultKind("manifest")] public sealed class DamagedManifestTests : FaultInjectionTests;
[FaultKind("language")] public sealed class DamagedLanguageTests : FaultInjectionTests;
[FaultKind("preferences")] public sealed class DamagedPreferencesTests : FaultInjectionTests;
[FaultKind("installation")] public sealed class DamagedInstallationTests : FaultInjectionTests;
[FaultKind("data folder")] public sealed class DamagedDataFolderTests : FaultInjectionTests;
[FaultKind("keys")] public sealed class DamagedKeysFileTests : FaultInjectionTests;
[FaultKind("tutorial")] public sealed class DamagedTutorialTests : FaultInjectionTests;
[FaultKind("level load")] public sealed class LevelLoadInterruptedTests : FaultInjectionTests;
[FaultKind("check scene")] public sealed class CheckSceneFaultTests : FaultInjectionTests;

/// <summary>A data folder on a small disk of its own, made read-only or filled.</summary>
public sealed class FullOrReadOnlyDataFolderTests
{
    [SmallDiskDisplayTheory]
    [MemberData(nameof(FaultInjectionTests.DiskNames), MemberType = typeof(FaultInjectionTests))]
    public void A_read_only_or_full_data_folder_ends_cleanly_with_one_line_a_live_screen_and_the_players_data_intact(string name) => FaultInjectionTests.Check(name);
}

public sealed class FaultKindTests
{
    [Fact]
    public void Every_kind_of_fault_has_a_class_that_runs_its_cases()
    {
        var classes = typeof(FaultInjectionTests).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(FaultInjectionTests)))
            .Select(t => t.GetCustomAttribute<FaultKindAttribute>()?.Kind);
        Assert.Equal(FaultInjectionTests.Kinds.Order(), classes.Order());
    }
}
