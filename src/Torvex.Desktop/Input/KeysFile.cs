using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;

namespace Torvex.Desktop.Input;

/// <summary>
/// The player's keys file in the config folder, read once at start. A first run writes the default
/// keys there, so the player finds what to change; a file that cannot be read is reported and the
/// default keys are used.
/// </summary>
public static class KeysFile
{
    // A hand-written keys file is a few hundred bytes.
    const long MaxBytes = 256 * 1024;

    /// <param name="writeDefaults">Whether a first run may write the default keys (a checking scene writes nothing).</param>
    public static CubeKeyBindings Load(string configFolder, ILog log, bool writeDefaults = true)
    {
        var path = Path.Combine(configFolder, CubeKeyBindings.FileName);
        string? text = null;
        try
        {
            if (File.Exists(path)) text = PlainFile.ReadAllText(path, MaxBytes);
            else if (writeDefaults)
            {
                Directory.CreateDirectory(configFolder);
                File.WriteAllText(path, CubeKeyBindings.Defaults.Write());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path} could not be read ({e.Message}); the default keys are used");
        }
        return CubeKeyBindings.Load(text, log, path);
    }

    /// <summary>Writes the keys file atomically (a half-written file would lose the player every key).</summary>
    public static bool Save(string configFolder, string text, out string? error)
    {
        error = null;
        var path = Path.Combine(configFolder, CubeKeyBindings.FileName);
        try
        {
            AtomicFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }
}
