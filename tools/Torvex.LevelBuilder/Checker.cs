using Torvex.Game.Cubes;
using N = Torvex.Game.Cubes.CubeNotation;

namespace Torvex.LevelBuilder;

/// <summary>One level's proof, for the report.</summary>
sealed record LevelReport(int Number, string Name, int Starts, int Accepted, int Depth, int ProvenShortest, int ProvedTo);

/// <summary>
/// Proves every level winnable through the game's own code: the files parse, each start has 27
/// entries in piece order and is not already solved, the known solution played on the real cube
/// wins, and so does the solution followed by any way of turning the whole cube.
/// </summary>
static class Checker
{
    public static List<LevelReport> Check(IReadOnlyList<LevelSpec> specs, Func<string, string> read, int proofLimit, Action<string>? fail = null)
    {
        var reports = new List<LevelReport>();
        void Fail(string m) { if (fail != null) fail(m); else throw new InvalidOperationException(m); }
        foreach (var s in specs)
        {
            string name = Torvex.Game.Progress.GameData.GetLevelName(s.Number);
            if (XMLOADER.DeserializeObject(read(Builder.SolutionsFile(name)), typeof(LevelSol)) is not LevelSol accepted || accepted.cubeSol is not { Length: > 0 })
            {
                Fail($"{name}: no accepted placements");
                continue;
            }
            int proven = int.MaxValue, provedTo = 0;
            for (int k = 0; k < s.Scrambles.Length; k++)
            {
                var file = s.IsChallenge ? Builder.StartFile(name, k) : Builder.StartFile(name);
                if (XMLOADER.DeserializeObject(read(file), typeof(CubeSol)) is not CubeSol start || start.cube is null)
                {
                    Fail($"{file}: not a start placement");
                    continue;
                }
                if (start.cube.Count != 27 || start.cube.Select((o, i) => o is CubeSit c && c.id == i).Any(ok => !ok))
                    Fail($"{file}: a start needs 27 entries in piece order");

                var cube = new RealCube();
                cube.Place(start);
                if (cube.TestWin(accepted)) Fail($"{file}: the start is already solved");
                var solution = Builder.Solution(s, s.Scrambles[k]);
                cube.Play(solution);
                if (!cube.TestWin(accepted)) Fail($"{file}: the known solution does not win");

                // The player who finishes holding the cube another way has won too.
                var fast = new RealCube(step: 0.1f);
                foreach (var hold in Builder.Holds.Skip(1))
                {
                    fast.Place(start);
                    fast.Play(solution.Concat(N.Parse(hold)));
                    if (!fast.TestWin(accepted)) Fail($"{file}: solved but held as {hold} is not accepted");
                }

                // No shorter way than intended, as deep as the search can afford.
                int limit = Math.Min(proofLimit, s.Depth);
                int shortest = Proof.Shortest(s, s.Scrambles[k], limit, out var path);
                if (shortest >= 0 && shortest < s.Depth) Fail($"{file}: solvable in {shortest} ({string.Join(" ", path)}) but meant for {s.Depth}");
                if (shortest < 0 && s.Depth <= proofLimit) Fail($"{file}: the search found no solution of {s.Depth}");
                proven = Math.Min(proven, shortest < 0 ? int.MaxValue : shortest);
                provedTo = limit;
            }
            reports.Add(new LevelReport(s.Number, name, s.Scrambles.Length, accepted.cubeSol.Length, s.Depth,
                proven == int.MaxValue ? -1 : proven, provedTo));
        }
        return reports;
    }
}
