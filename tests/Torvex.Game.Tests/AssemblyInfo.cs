using Xunit;

// Every test builds its own headless world, and the game keeps its class-wide instances per world,
// so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
