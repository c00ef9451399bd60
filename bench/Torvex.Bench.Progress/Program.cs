/*
 * Hands the command line to BenchmarkDotNet, which runs this assembly's benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Torvex.Bench.Progress.LoadBenchmark).Assembly).Run(args);
