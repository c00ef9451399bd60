/*
 * Checks how preparing a solver uses its table store: it builds and writes when the store is
 * empty, reads on the next call, and builds again when the stored bytes are damaged or cannot be
 * read. A failed write must still leave a working solver. xUnit creates the class anew for each
 * test case, so each starts with an empty store.
 */
using Torvex.Solver;

namespace Torvex.Solver.Tests;

public sealed class TableCacheTests
{
    readonly MemoryTables _store = new();

    /// <summary>
    /// Reaches the stored bytes directly, past the store's own failures and write count. Reading it
    /// before anything was prepared throws.
    /// </summary>
    byte[] Cached
    {
        get => _store.Files[CubeSolver.CacheFileName];
        set => _store.Files[CubeSolver.CacheFileName] = value;
    }

    public static TheoryData<string> Damage() => ["one byte changed", "cut short", "grown", "empty", "unreadable"];

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_cache_is_rebuilt_and_written_whole_again(string damage)
    {
        var first = CubeSolver.Prepare(_store);
        Assert.Equal(TableSource.Built, first.Preparation.Source);
        Assert.Null(first.Preparation.CacheProblem);
        var whole = Cached;
        // Shows that the undamaged bytes are accepted, so the later rebuild can only come from the
        // damage.
        Assert.Equal(TableSource.Cache, CubeSolver.Prepare(_store).Preparation.Source);

        switch (damage)
        {
            case "one byte changed": Cached = Changed(whole); break;
            case "cut short": Cached = whole[..^100]; break;
            case "grown": Cached = [.. whole, 0]; break;
            case "empty": Cached = []; break;
            default: _store.ReadFails = new IOException("the disk is gone"); break;
        }

        var rebuilt = CubeSolver.Prepare(_store);
        Assert.Equal(TableSource.Built, rebuilt.Preparation.Source);
        Assert.Equal(whole, Cached);
        var state = CubeState.FromMoves("R U R' F2");
        Assert.True(state.Apply(rebuilt.Solve(state).Moves).IsSolved);
    }

    static byte[] Changed(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // Flips a single bit in the middle and keeps the length, so only a check of the content
        // can notice. The clone leaves the whole bytes intact for the comparison.
        copy[copy.Length / 2] ^= 0x10;
        return copy;
    }

    [Fact]
    public void Tables_read_from_the_cache_solve_as_built_ones_do()
    {
        CubeSolver.Prepare(_store);
        var cached = CubeSolver.Prepare(_store);
        Assert.Equal(TableSource.Cache, cached.Preparation.Source);
        // One write for two preparations: the second only read.
        Assert.Equal(1, _store.Writes);
        var state = CubeState.Random(new Random(5).Next);
        var options = Solvers.NodesOnly with { MaxNodes = 2_000_000 };
        Assert.Equal(Solvers.Tables.Solve(state, options).Moves, cached.Solve(state, options).Moves);
    }

    [Fact]
    public async Task Preparing_on_a_worker_gives_the_same_tables()
    {
        var solver = await CubeSolver.PrepareAsync(_store);
        var state = CubeState.FromMoves("F2 L' B");
        // The scramble reversed with each turn inverted; F2 is its own inverse.
        Assert.Equal("B' L F2", solver.Solve(state).Notation);
    }

    public static TheoryData<Exception> WriteFailures() =>
        [new IOException("no space left"), new UnauthorizedAccessException("read-only folder"), new NotSupportedException("no such place")];

    [Theory, MemberData(nameof(WriteFailures))]
    public void A_cache_that_cannot_be_written_still_gives_a_solver(Exception failure)
    {
        _store.WriteFails = failure;
        var solver = CubeSolver.Prepare(_store);
        Assert.Equal(TableSource.Built, solver.Preparation.Source);
        Assert.Contains(failure.Message, solver.Preparation.CacheProblem);
        Assert.Equal("B' L F2", solver.Solve(CubeState.FromMoves("F2 L' B")).Notation);
    }
}
