using Torvex.Desktop.Input;
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;

namespace Torvex.Desktop.Tests;

/// <summary>The keys file written by the controls page: whole, read back as written, and a bad file still refused at start.</summary>
public sealed class KeysFileSaveTests
{
    [Fact]
    public void A_saved_file_is_read_back_as_saved_leaves_no_temporary_behind_and_a_bad_one_still_gives_the_defaults()
    {
        var folder = Directory.CreateTempSubdirectory("torvex-keys").FullName;
        try
        {
            var keys = CubeKeyBindings.Defaults.With(KeyAction.L, new KeyChord(Key.Q)).With(KeyAction.Undo, new KeyChord(Key.Backspace));
            Assert.True(KeysFile.Save(folder, keys.Write(), out var error), error);
            Assert.Equal(new[] { CubeKeyBindings.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
            var log = new CapturingLog();
            Assert.Equal(keys.Write(), KeysFile.Load(folder, log).Write());
            Assert.Empty(log.Lines);

            File.WriteAllText(Path.Combine(folder, CubeKeyBindings.FileName), "L = Q\nR = Q\n");
            Assert.Same(CubeKeyBindings.Defaults, KeysFile.Load(folder, log));
            Assert.Contains(log.Errors, e => e.Contains("the default keys are used", StringComparison.Ordinal));

            // A folder where the file should be: refused with a reason, nothing thrown.
            var blocked = Path.Combine(folder, "blocked");
            Directory.CreateDirectory(Path.Combine(blocked, CubeKeyBindings.FileName));
            Assert.False(KeysFile.Save(blocked, keys.Write(), out error));
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
