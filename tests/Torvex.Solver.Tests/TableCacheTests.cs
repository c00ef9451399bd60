/*
 * Follows the solver's tables through their cache file: built on the first preparation, read on
 * the next, rebuilt after damage, and still built when no cache can be written. Preparation.Source
 * is what tells these paths apart, since the solver works in each of them. xUnit creates a new
 * instance for each case, so each gets its own folder name and none sees another's cache.
 */
using Torvex.Solver;

namespace Torvex.Solver.Tests;

public sealed class TableCacheTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "torvex-solver-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The path may be absent or, in the test that blocks the folder, a file which that test
        // deletes itself.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    string CacheFile => Path.Combine(_folder, CubeSolver.CacheFileName);

    public static TheoryData<string> Damage() => ["one byte changed", "cut short", "grown", "empty"];

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_cache_is_rebuilt_and_written_whole_again(string damage)
    {
        var first = CubeSolver.Prepare(_folder);
        Assert.Equal(TableSource.Built, first.Preparation.Source);
        Assert.Null(first.Preparation.CacheProblem);
        var whole = File.ReadAllBytes(CacheFile);
        // Proves that the untouched file is accepted. Without this, a cache that was never
        // readable would also pass the rebuild check below.
        Assert.Equal(TableSource.Cache, CubeSolver.Prepare(_folder).Preparation.Source);

        byte[] damaged = damage switch
        {
            "one byte changed" => Changed(whole),
            "cut short" => whole[..^100],
            "grown" => [.. whole, 0],
            _ => [],
        };
        File.WriteAllBytes(CacheFile, damaged);

        var rebuilt = CubeSolver.Prepare(_folder);
        Assert.Equal(TableSource.Built, rebuilt.Preparation.Source);
        // Comparing bytes requires the cache to be written identically each time, so nothing that
        // varies between runs may go into it.
        Assert.Equal(whole, File.ReadAllBytes(CacheFile));
        var state = CubeState.FromMoves("R U R' F2");
        Assert.True(state.Apply(rebuilt.Solve(state).Moves).IsSolved);
    }

    static byte[] Changed(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // Flipping one bit is certain to change the byte and leaves the length alone, so a size
        // check cannot notice it. The copy keeps the caller's array intact for the later
        // comparison.
        copy[copy.Length / 2] ^= 0x10;
        return copy;
    }

    [Fact]
    public void Tables_read_from_the_cache_solve_as_built_ones_do()
    {
        CubeSolver.Prepare(_folder);
        var cached = CubeSolver.Prepare(_folder);
        Assert.Equal(TableSource.Cache, cached.Preparation.Source);
        var state = CubeState.Random(new Random(5));
        // Equal moves need both searches to stop at the same point. A node cap does that, while a
        // short time limit could cut them off at different ones.
        var options = Solvers.NodesOnly with { MaxNodes = 2_000_000 };
        Assert.Equal(Solvers.Tables.Solve(state, options).Moves, cached.Solve(state, options).Moves);
    }

    [Fact]
    public async Task Preparing_on_a_worker_gives_the_same_tables()
    {
        var solver = await CubeSolver.PrepareAsync(_folder);
        var state = CubeState.FromMoves("F2 L' B");
        Assert.Equal("B' L F2", solver.Solve(state).Notation);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_gives_a_solver()
    {
        // A file where the folder should be: the cache cannot be made, the tables still can.
        File.WriteAllText(_folder, "not a folder");
        try
        {
            var solver = CubeSolver.Prepare(_folder);
            Assert.Equal(TableSource.Built, solver.Preparation.Source);
            Assert.NotNull(solver.Preparation.CacheProblem);
        }
        finally { File.Delete(_folder); }
    }
}
