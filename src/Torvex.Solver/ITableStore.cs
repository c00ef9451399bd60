namespace Torvex.Solver;

/// <summary>
/// Where the solver keeps its tables between runs. The solver never opens a file itself: the caller
/// hands it a store (the game its cache, a tool a folder of its own, a test memory), so the same
/// code runs wherever the caller's rules for files hold.
/// </summary>
public interface ITableStore
{
    /// <summary>
    /// The bytes kept under <paramref name="name"/>; none when nothing is, or when more than
    /// <paramref name="maxBytes"/> are (a store need not read a stray huge file to refuse it). An
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> counts as none.
    /// </summary>
    byte[]? Read(string name, int maxBytes);

    /// <summary>
    /// Replaces what is kept under <paramref name="name"/> whole, so that a reader never meets half
    /// of it. Throws <see cref="IOException"/>, <see cref="UnauthorizedAccessException"/> or
    /// <see cref="NotSupportedException"/> when it cannot; the solver reports that and goes on.
    /// </summary>
    void Write(string name, byte[] bytes);
}
