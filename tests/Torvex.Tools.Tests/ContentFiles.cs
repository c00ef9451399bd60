/*
 * Finds the repository's content folder by climbing from the test's output folder to the nearest
 * one that holds Torvex.sln, so tests read the committed files. The search runs once, in a static
 * initialiser, so its failure reaches a test wrapped in a TypeInitializationException.
 */
namespace Torvex.Tools.Tests;

/// <summary>Where the committed content lives, found from the test's own folder up to the solution.</summary>
internal static class ContentFiles
{
    public static readonly string Root = FindContentRoot();

    public static string Audio(string name) => Path.Combine(Root, "audio", name);

    public static string Picture(string name) => Path.Combine(Root, "pictures", name);

    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Torvex.sln")))
            {
                return Path.Combine(dir.FullName, "src", "Torvex.Game", "content");
            }
        }
        throw new DirectoryNotFoundException("Torvex.sln not found above " + AppContext.BaseDirectory);
    }
}
