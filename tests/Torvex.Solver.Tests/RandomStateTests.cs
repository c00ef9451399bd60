/*
 * Runs the shared solver on random cubes from fixed seeds, so each run sees the same ones. A
 * thousand cubes must be solved within the default length. A search that is cut short, by its
 * budget or by cancellation, must say so, and any moves it still returns must really solve the
 * cube.
 */
using System.Collections.Concurrent;
using Torvex.Solver;

namespace Torvex.Solver.Tests;

public class RandomStateTests
{
    [Fact]
    public void A_thousand_random_cubes_are_each_solved_and_the_turns_replayed_on_the_pieces_end_solved()
    {
        var random = new Random(16);
        // Drawn one after another before the parallel part, because Random is not thread-safe and
        // the cubes would otherwise depend on timing.
        var states = Enumerable.Range(0, 1000).Select(_ => CubeState.Random(random.Next)).ToArray();
        var failures = new ConcurrentBag<string>();
        // Solves run side by side on one solver, as the game's workers may. Only the node budget
        // bounds them here, so that a busy machine cannot change the outcome.
        var options = Solvers.NodesOnly;
        Parallel.For(0, states.Length, i =>
        {
            var s = Solvers.Tables.Solve(states[i], options);
            if (!s.Found || s.Length > SolveOptions.Default.MaxLength || !states[i].Apply(s.Moves).IsSolved)
                failures.Add($"#{i}: {s}");
        });
        Assert.Empty(failures);
    }

    [Fact]
    public void A_tiny_budget_ends_the_search_at_once_and_says_so()
    {
        var state = CubeState.Random(new Random(3).Next);
        // No scrambled cube meets a target of zero turns, so the search cannot stop early as
        // satisfied.
        var s = Solvers.Tables.Solve(state, new SolveOptions { MaxNodes = 1, TargetLength = 0 });
        Assert.True(s.BudgetExhausted);
        Assert.False(s.Proven);
        if (s.Found) Assert.True(state.Apply(s.Moves).IsSolved);
        else Assert.NotNull(s.Failure);
    }

    [Fact]
    public void A_cancelled_search_returns_its_best_so_far()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var state = CubeState.Random(new Random(4).Next);
        var s = Solvers.Tables.Solve(state, new SolveOptions { Cancellation = cancel.Token, TargetLength = 0 });
        Assert.True(s.BudgetExhausted);
        if (s.Found) Assert.True(state.Apply(s.Moves).IsSolved);
    }
}
