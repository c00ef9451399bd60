using Torvex.Engine.Services;

namespace Torvex.Engine.Hosting;

/// <summary>
/// Content files from a folder (the game's content/ directory). Paths use '/'. No shipped file
/// comes near <see cref="MaxFileBytes"/>; a bigger one is refused as damaged before it is read,
/// so a stray huge file costs neither the memory nor the seconds.
/// </summary>
public sealed class DirectoryContent : IContent
{
    public const long MaxFileBytes = 64L * 1024 * 1024;
    readonly string _root;
    public DirectoryContent(string root) { _root = FolderRoot(root); }
    public string Root => _root;

    /// <summary>A folder as a full path without a trailing separator, so "root/" and "root" guard the same files.</summary>
    internal static string FolderRoot(string root)
    {
        var full = Path.GetFullPath(root);
        var trimmed = Path.TrimEndingDirectorySeparator(full);
        return trimmed.Length == 0 ? full : trimmed;
    }

    // The file system's root keeps its separator; every other root gets one added.
    internal static bool IsInside(string full, string root) =>
        full.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    string Resolve(string path)
    {
        var full = Path.GetFullPath(Path.Combine(_root, path.Replace('/', Path.DirectorySeparatorChar)));
        if (!IsInside(full, _root) && full != _root)
            throw new UnauthorizedAccessException($"{path} is outside the content folder");
        return full;
    }

    public bool Exists(string path) => File.Exists(Resolve(path));
    public byte[] ReadBytes(string path) => PlainFile.ReadAllBytes(Resolve(path), MaxFileBytes);
    public string ReadText(string path) => PlainFile.ReadAllText(Resolve(path), MaxFileBytes);

    public IEnumerable<string> List(string folder, string pattern = "*")
    {
        var dir = Resolve(folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, pattern)
            .Select(f => Path.GetRelativePath(_root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
    }

    /// <summary>The content folder next to the program, or the source tree's when run from a build folder.</summary>
    public static string Locate(string programFolder)
    {
        var beside = Path.Combine(programFolder, "content");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(programFolder); d != null; d = d.Parent)
        {
            var src = Path.Combine(d.FullName, "src", "Torvex.Game", "content");
            if (Directory.Exists(src)) return src;
        }
        return beside;
    }
}

/// <summary>Files under one folder; paths cannot leave it.</summary>
public sealed class DirectoryFileStore : IFileStore
{
    readonly string _root;
    public DirectoryFileStore(string root) { _root = DirectoryContent.FolderRoot(root); }

    string Resolve(string path)
    {
        var full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(_root, path));
        if (!DirectoryContent.IsInside(full, _root))
            throw new UnauthorizedAccessException($"{path} is outside {_root}");
        return full;
    }

    public bool Exists(string path) => File.Exists(Resolve(path));
    public string ReadText(string path) => PlainFile.ReadAllText(Resolve(path), DirectoryContent.MaxFileBytes);
    public void WriteTextAtomic(string path, string text)
    {
        var full = Resolve(path);
        _stale.CleanOnce(full);
        AtomicFile.WriteAllText(full, text);
    }

    readonly StaleTemporaries _stale = new();
    public void Delete(string path) { var p = Resolve(path); if (File.Exists(p)) File.Delete(p); }
}
