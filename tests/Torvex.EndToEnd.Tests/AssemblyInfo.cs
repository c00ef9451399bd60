using Xunit;

// Each test has its own machine (folders, a server on a port of its own) and its own headless
// worlds, and the game keeps its class-wide instances per world: test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
