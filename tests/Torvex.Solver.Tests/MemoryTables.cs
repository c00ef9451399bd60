using Torvex.Solver;

namespace Torvex.Solver.Tests;

/// <summary>A table store in memory, which can be told to fail its reads or its writes.</summary>
sealed class MemoryTables : ITableStore
{
    public Dictionary<string, byte[]> Files { get; } = new();
    public Exception? ReadFails { get; set; }
    public Exception? WriteFails { get; set; }
    public int Writes { get; private set; }

    public byte[]? Read(string name, int maxBytes)
    {
        if (ReadFails is { } e) throw e;
        return Files.TryGetValue(name, out var b) && b.Length <= maxBytes ? (byte[])b.Clone() : null;
    }

    public void Write(string name, byte[] bytes)
    {
        if (WriteFails is { } e) throw e;
        Writes++;
        Files[name] = (byte[])bytes.Clone();
    }
}
