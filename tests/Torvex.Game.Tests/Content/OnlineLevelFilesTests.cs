/*
 * Compares the online level files on disk with a fresh build in memory. The files on disk then go
 * through OnlineLevels.Check, which reports each failure by callback. The second test examines the
 * scrambles, which are generated from an index alone.
 */
using Torvex.Engine.Hosting;
using Torvex.LevelBuilder;

namespace Torvex.Game.Tests.Content;

/// <summary>The shipped online levels: exactly what the builder makes, each a full scramble the game's cube undoes.</summary>
public class OnlineLevelFilesTests
{
    static string ContentRoot => DirectoryContent.Locate(AppContext.BaseDirectory);

    [Fact]
    public void Committed_online_level_files_equal_the_builders_output_and_every_one_is_winnable_held_any_way()
    {
        var built = OnlineLevels.Build();
        // The comparison goes in sequence, so both sides need ordinal order; a stray file fails it
        // just as a missing one does.
        var committed = Directory.GetFiles(Path.Combine(ContentRoot, "levels", "online")).Select(f => OnlineLevels.Folder + Path.GetFileName(f)).Order(StringComparer.Ordinal);
        Assert.Equal(built.Keys, committed);
        foreach (var (path, text) in built)
            Assert.True(text == File.ReadAllText(Path.Combine(ContentRoot, path)), $"{path} differs from the builder's output: run the level builder");

        var failures = new List<string>();
        // The count shows that an empty failure list does not come from levels left unchecked.
        Assert.Equal(OnlineLevels.Count, OnlineLevels.Check(path => File.ReadAllText(Path.Combine(ContentRoot, path)), failures.Add));
        Assert.Empty(failures);
    }

    [Fact]
    public void A_scramble_is_the_fixed_number_of_face_turns_with_no_face_turned_twice_running_and_no_two_alike()
    {
        var scrambles = Enumerable.Range(0, OnlineLevels.Count).Select(OnlineLevels.Scramble).ToList();
        Assert.Equal(scrambles.Count, scrambles.Distinct().Count());
        foreach (var s in scrambles)
        {
            // Keeping only the first letter makes R followed by R' or R2 count as the same face
            // twice.
            var faces = s.Split(' ').Select(m => m[0]).ToArray();
            Assert.Equal(OnlineLevels.Depth, faces.Length);
            Assert.All(faces.Zip(faces.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        }
        // Generating them again must give the same list, or the committed files could not match a
        // new build.
        Assert.Equal(scrambles, Enumerable.Range(0, OnlineLevels.Count).Select(OnlineLevels.Scramble));
    }
}
