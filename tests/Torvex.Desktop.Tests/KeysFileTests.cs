/*
 * Follows one keys file through three calls of KeysFile.Load: first missing, then valid, then with
 * a line that is refused.
 */
using Torvex.Desktop.Input;
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;

namespace Torvex.Desktop.Tests;

/// <summary>The keys file in the player's config folder, each test in a scratch folder of its own.</summary>
public sealed class KeysFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvex-keys-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_first_run_writes_the_default_keys_a_remap_is_read_and_a_bad_file_is_reported_and_not_used()
    {
        var log = new CapturingLog();
        // Not created here: Load has to make both the folder and the file.
        var config = Path.Combine(_dir, "config");
        Assert.Same(CubeKeyBindings.Defaults, KeysFile.Load(config, log));
        var path = Path.Combine(config, CubeKeyBindings.FileName);
        Assert.Equal(CubeKeyBindings.Defaults.Write(), File.ReadAllText(path));

        File.WriteAllText(path, "R = K\n");
        var remapped = KeysFile.Load(config, log);
        Assert.Equal(new[] { new KeyChord(Key.K) }, remapped.KeysOf(KeyAction.R));
        // Covers both loads so far, the one that wrote the defaults and the one that read the
        // remap.
        Assert.Empty(log.Errors);

        // The line for R is valid by itself, as shown above, yet one refused line discards the
        // whole file: the result is the Defaults object, not a mix.
        File.WriteAllText(path, "R = K\nL = Escape\n");
        Assert.Same(CubeKeyBindings.Defaults, KeysFile.Load(config, log));
        Assert.Contains(log.Errors, e => e.Contains(path, StringComparison.Ordinal) && e.Contains("default keys", StringComparison.Ordinal));
        // The player's file is left as they wrote it.
        Assert.Equal("R = K\nL = Escape\n", File.ReadAllText(path));
    }
}
