using Xunit;

// The game keeps its director and runtime in class-wide slots: one game at a time per process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
