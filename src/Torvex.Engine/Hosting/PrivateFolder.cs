using Torvex.Engine.Services;

namespace Torvex.Engine.Hosting;

/// <summary>
/// A folder only its owner may enter (0700): the game's data and config folders hold the
/// player's records and the installation's keys, whatever the umask says.
/// </summary>
public static class PrivateFolder
{
    const UnixFileMode OwnerAll = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Makes the folder (and missing parents) owner-only, or takes group and other rights off one
    /// that exists. Returns none when the folder is there, or a one-line reason saying what stands
    /// in the way.
    /// </summary>
    public static string? Ensure(string folder, ILog? log = null)
    {
        try
        {
            if (File.Exists(folder)) return $"{LogText.Escape(folder)} is a file, not a folder; move it away";
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
                return null;
            }
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder, OwnerAll);
                return null;
            }
            var mode = File.GetUnixFileMode(folder);
            if ((mode & Others) != 0)
            {
                File.SetUnixFileMode(folder, mode & ~Others);
                log?.Info($"Took group and other access off {LogText.Escape(folder)}: it holds private files");
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{LogText.Escape(folder)} cannot be made or used ({LogText.Escape(e.Message)}); check that it is a folder you may write to";
        }
    }
}
