using Xunit;

// Every test builds its own headless world, and the game keeps its class-wide instances per world,
// so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Torvex.Game.Tests
{
    /// <summary>
    /// Tests that read the engine's picture-change counter, which every running world bumps: they run
    /// alone, so no other test's frames count as changes of theirs.
    /// </summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class PictureChangeCollection
    {
        public const string Name = "picture changes";
    }
}
