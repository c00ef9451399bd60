using Torvex.Engine.Services;

namespace Torvex.Engine.Hosting;

/// <summary>
/// Cache files in one folder (the user's cache folder on the desktop). Names are plain file names:
/// a name that would reach outside the folder is refused, and every write replaces its file whole.
/// </summary>
public sealed class CacheFolder : ICacheFiles
{
    public CacheFolder(string folder) { Folder = DirectoryContent.FolderRoot(folder); }

    public string Folder { get; }

    string PathOf(string name)
    {
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(['/', '\\', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) >= 0)
            throw new UnauthorizedAccessException($"\"{LogText.Escape(name)}\" is no file name of the cache folder");
        return Path.Combine(Folder, name);
    }

    public byte[]? Read(string name, int maxBytes)
    {
        var info = new FileInfo(PathOf(name));
        _stale.CleanOnce(info.FullName);
        if (!info.Exists || info.Length > maxBytes) return null;
        // Never past the bound, whatever the file grows to; a FIFO or a device reads as nothing.
        return PlainFile.ReadAllBytes(info.FullName, maxBytes);
    }

    public void Write(string name, byte[] bytes)
    {
        var path = PathOf(name);
        _stale.CleanOnce(path);
        AtomicFile.WriteAllBytes(path, bytes);
    }

    // The game killed while a table was saved leaves its temporary file behind.
    readonly StaleTemporaries _stale = new();
}
