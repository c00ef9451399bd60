using BenchmarkDotNet.Running;

namespace Torvex.Bench.Cube;

public static class Program
{
    // dotnet run -c Release --project bench/Torvex.Bench.Cube -- --filter '*' [--job short]
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
