using Torvex.Solver;

namespace Torvex.Solver.Tests;

/// <summary>One set of tables for the whole test run: building them is the slow part.</summary>
static class Solvers
{
    static readonly Lazy<CubeSolver> Shared = new(() => CubeSolver.Prepare());

    public static CubeSolver Tables => Shared.Value;

    /// <summary>Bounded by nodes alone, so that a busy machine cannot change what a test sees.</summary>
    public static readonly SolveOptions NodesOnly = SolveOptions.Default with { TimeLimit = null };

    /// <summary>The superflip: every piece home, every edge flipped.</summary>
    public static CubeState Superflip()
    {
        var c = Cubie.Solved();
        Array.Fill(c.Eo, (byte)1);
        return CubeState.FromCubie(c, CubeRotation.Identity);
    }
}
