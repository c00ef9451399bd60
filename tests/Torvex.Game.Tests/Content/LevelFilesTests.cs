using Torvex.Engine.Hosting;
using Torvex.LevelBuilder;

namespace Torvex.Game.Tests.Content;

/// <summary>The shipped level files: exactly what the builder makes, and every level winnable.</summary>
public class LevelFilesTests
{
    static string ContentRoot => DirectoryContent.Locate(AppContext.BaseDirectory);

    static List<LevelSpec> Specs() =>
        LevelTable.Parse(File.ReadAllText(Path.Combine(LevelBuilder.Program.RepoRoot(), "tools", "Torvex.LevelBuilder", "levels.txt")));

    [Fact]
    public void Committed_level_files_equal_the_builders_output()
    {
        var built = Builder.Build(Specs());
        var folder = Path.Combine(ContentRoot, "levels");
        var committed = Directory.GetFiles(folder).Select(f => "levels/" + Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(built.Keys.ToArray(), committed);
        foreach (var (path, text) in built)
            Assert.True(text == File.ReadAllText(Path.Combine(ContentRoot, path)), $"{path} differs from the builder's output: run the level builder");
    }

    [Fact]
    public void Every_level_is_winnable_held_any_way_and_no_shorter_than_intended_within_four_turns()
    {
        var specs = Specs();
        Assert.Equal(69, specs.Count);
        var failures = new List<string>();
        var reports = Checker.Check(specs, path => File.ReadAllText(Path.Combine(ContentRoot, path)), proofLimit: 4, failures.Add);
        Assert.Empty(failures);
        Assert.Equal(69, reports.Count);
        // Challenges keep one start more than is ever drawn.
        Assert.All(reports.Where(r => r.Number > 50), r => Assert.True(r.Starts >= 3));
        // A whole cube can be held 24 ways; a partial goal too, since its coloured part is rigid.
        Assert.All(reports.Where(r => specs[r.Number - 1].Goal == "solved"), r => Assert.Equal(24, r.Accepted));
    }
}
