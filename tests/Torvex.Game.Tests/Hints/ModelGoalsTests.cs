using Torvex.Game.Cubes;
using Torvex.LevelBuilder;

namespace Torvex.Game.Tests.Hints;

/// <summary>
/// The estimate that prunes the hints' middle-layer search. It may only ever say "out of reach"
/// truly: a bound that overestimates once makes a hint miss its shortest way without a trace.
/// </summary>
public class ModelGoalsTests
{
    static readonly Lazy<List<LevelSpec>> Specs = new(() =>
        LevelTable.Parse(File.ReadAllText(Path.Combine(LevelBuilder.Program.RepoRoot(), "tools", "Torvex.LevelBuilder", "levels.txt"))));

    public static TheoryData<int> EveryLevel() => [.. Enumerable.Range(1, Specs.Value.Count)];

    [Theory, MemberData(nameof(EveryLevel))]
    public void Every_start_on_its_known_solution_is_always_within_reach_of_the_turns_left(int level)
    {
        var entry = Specs.Value[level - 1];
        var goals = ModelGoals.Of(Builder.Accepted(entry));
        foreach (var scramble in entry.Scrambles)
        {
            var turns = CubeNotation.QuarterTurns(Builder.Solution(entry, scramble)).ToArray();
            var cube = new CubeModel();
            cube.Apply(Builder.Plain(scramble));
            for (int i = 0; i <= turns.Length; i++)
            {
                Assert.True(goals.Reachable(cube, turns.Length - i), $"level {level} ({scramble}): {turns.Length - i} turns from the goal read as out of reach");
                if (i < turns.Length) cube.Apply(turns[i]);
            }
            Assert.True(goals.Met(cube));
            Assert.True(goals.Reachable(cube, 0));
        }
    }

    // Shallow starts of the kinds of goal (top layer, two layers, whole cube, slice pattern, corners,
    // a challenge), where the search without the estimate still ends soon.
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(21)]
    [InlineData(27)]
    [InlineData(34)]
    [InlineData(43)]
    [InlineData(52)]
    public void The_search_pruned_by_the_estimate_finds_the_same_shortest_way_on_fewer_nodes(int level)
    {
        var entry = Specs.Value[level - 1];
        var goals = ModelGoals.Of(Builder.Accepted(entry));
        var start = new CubeModel();
        start.Apply(Builder.Plain(entry.Scrambles[0]));
        int plain = TurnSearch.Shortest(start, goals.Met, 6, long.MaxValue, out var plainPath, out long plainNodes);
        int pruned = TurnSearch.Shortest(start, goals.Met, 6, long.MaxValue, out var prunedPath, out long prunedNodes, goals.Reachable);
        Assert.InRange(plain, 1, 6);
        Assert.Equal(plain, pruned);
        Assert.Equal(plainPath, prunedPath);
        Assert.True(prunedNodes < plainNodes, $"{prunedNodes} nodes pruned against {plainNodes}");
    }
}
