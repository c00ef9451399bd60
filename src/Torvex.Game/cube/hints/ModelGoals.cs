using System.Runtime.CompilerServices;
using S = Torvex.Solver;

namespace Torvex.Game.Cubes;

/// <summary>
/// A level's accepted placements for the integer cube: whether it stands on one (as the solved test
/// sees it: every listed piece in its place, turned as listed, a face centre's own turning aside),
/// and a lower bound on the quarter turns, middle layers included, that bring it onto one. The bound
/// is what lets the hints' middle-layer search skip whole branches: a piece's own distance from
/// where a goal wants it (a piece's place follows from its turn, so 24 states each), and a quarter of
/// the summed distances of the corners, of the edges and of the centres, since one quarter turn moves
/// at most four of each. It never overestimates, so a search pruned by it finds what it would find
/// without it, on fewer nodes.
/// </summary>
public sealed class ModelGoals
{
    const int Corner = 0, Edge = 1, Centre = 2;

    /// <summary>One listed piece of a goal: for each turn the piece may have, the quarter turns it is away from the goal at least.</summary>
    readonly record struct Requirement(int Piece, Int3 At, IntMatrix? Turned, int Kind, byte[] Away);

    readonly Requirement[][] _goals;
    // The same, laid out for the search's inner loop: each goal's pieces, corners first, then edges,
    // then centres (where each kind ends), and their distance rows one after another (24 a piece).
    readonly int[][] _pieces, _ends;
    readonly byte[][] _away;
    // Where the last look found each goal too far (that piece is looked at first next time), and
    // the goal last found in reach (looked at first next time): the search's neighbouring cubes
    // mostly fail, or pass, for the same reason. They change the work done, never the answer, so
    // two searches sharing them race harmlessly.
    readonly int[] _failedAt;
    int _lastInReach;

    ModelGoals(Requirement[][] goals)
    {
        _goals = goals;
        var byKind = goals.Select(g => g.OrderBy(r => r.Kind).ToArray()).ToArray();
        _pieces = byKind.Select(g => g.Select(r => r.Piece).ToArray()).ToArray();
        _ends = byKind.Select(g => new[] { Corner, Edge, Centre }.Select(k => g.Count(r => r.Kind <= k)).ToArray()).ToArray();
        _away = byKind.Select(g => g.SelectMany(r => r.Away).ToArray()).ToArray();
        _failedAt = new int[goals.Length];
    }

    /// <summary>The accepted placements of <paramref name="levelSol"/> (none: no goal is ever met).</summary>
    public static ModelGoals Of(LevelSol? levelSol) => new(
        (levelSol?.cubeSol ?? Array.Empty<CubeSol>())
            .Where(sol => sol?.cube != null)
            .Select(sol => sol.cube!.OfType<CubeSit>().Where(s => (uint)s.id < CubeModel.Pieces && s.id != S.CubePlaces.Core)
                .Select(s => Require(s.id, new Int3(s.pos_x, s.pos_y, s.pos_z), S.CubePlaces.IsCentre(s.id) ? null : CanonicalEuler.Rotation(s.rot_x, s.rot_y, s.rot_z)))
                .ToArray())
            .ToArray());

    /// <summary>Whether the cube stands on one of the goals.</summary>
    public bool Met(CubeModel cube)
    {
        foreach (var goal in _goals)
        {
            bool all = true;
            foreach (var r in goal)
                if (cube.Position(r.Piece) != r.At || (r.Turned is { } m && cube.Orientation(r.Piece) != m)) { all = false; break; }
            if (all) return true;
        }
        return false;
    }

    /// <summary>False when no goal can be reached from <paramref name="cube"/> in <paramref name="turns"/> quarter turns or fewer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Reachable(CubeModel cube, int turns)
    {
        int n = _goals.Length;
        if (n == 0) return false;
        for (int k = 0; k < n; k++)
        {
            int g = (_lastInReach + k) % n;
            if (Within(g, cube, turns)) { _lastInReach = g; return true; }
        }
        return false;
    }

    /// <summary>Whether goal <paramref name="g"/>'s lower bound is <paramref name="cap"/> or less; a goal is given up at its first piece too far away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool Within(int g, CubeModel cube, int cap)
    {
        var pieces = _pieces[g];
        if (pieces.Length == 0) return true;
        var away = _away[g];
        var turns = cube.Turns;
        int first = _failedAt[g];
        if (away[first * 24 + turns[pieces[first]]] > cap) return false;
        int sumCap = 4 * cap, i = 0;
        foreach (int end in _ends[g])
        {
            int sum = 0;
            for (; i < end; i++)
            {
                int d = away[i * 24 + turns[pieces[i]]];
                if (d > cap) { _failedAt[g] = i; return false; }
                if ((sum += d) > sumCap) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A piece wanted at <paramref name="at"/>, turned as <paramref name="turned"/> (a centre: any
    /// way). An orientation that is no grid rotation, or that does not carry the piece there, is a
    /// requirement no cube meets.
    /// </summary>
    static Requirement Require(int piece, Int3 at, IntMatrix? turned)
    {
        var wanted = Enumerable.Range(0, 24)
            .Where(r => GridRotations.Matrix(r) * Home(piece) == at && (turned is not { } m || GridRotations.Matrix(r) == m)).ToArray();
        var away = new byte[24];
        var from = Distances[piece];
        for (int now = 0; now < 24; now++)
            away[now] = wanted.Length == 0 ? byte.MaxValue : wanted.Min(r => from[now * 24 + r]);
        int kind = S.CubePlaces.IsCentre(piece) ? Centre : S.CubePlaces.IsCorner(piece) ? Corner : Edge;
        return new Requirement(piece, at, turned, kind, away);
    }

    static Int3 Home(int piece) => new(piece / 9 - 1, piece / 3 % 3 - 1, piece % 3 - 1);

    /// <summary>For each piece, the quarter turns (of any layer) from each of its 24 turns to each other: a breadth-first walk of that piece alone.</summary>
    static readonly byte[][] Distances = Enumerable.Range(0, CubeModel.Pieces).Select(Walk).ToArray();

    static byte[] Walk(int piece)
    {
        var next = new int[24, QuarterTurn.All.Length];
        for (int r = 0; r < 24; r++)
        {
            var at = GridRotations.Matrix(r) * Home(piece);
            for (int k = 0; k < QuarterTurn.All.Length; k++)
            {
                var t = QuarterTurn.All[k];
                next[r, k] = at[t.Axis] == t.Layer ? GridRotations.Product(GridRotations.Quarter(t.Axis, t.Sign), r) : r;
            }
        }
        var dist = new byte[24 * 24];
        Array.Fill(dist, byte.MaxValue);
        var queue = new Queue<int>();
        for (int from = 0; from < 24; from++)
        {
            dist[from * 24 + from] = 0;
            queue.Enqueue(from);
            while (queue.TryDequeue(out int r))
                for (int k = 0; k < QuarterTurn.All.Length; k++)
                {
                    int n = next[r, k];
                    if (dist[from * 24 + n] == byte.MaxValue) { dist[from * 24 + n] = (byte)(dist[from * 24 + r] + 1); queue.Enqueue(n); }
                }
        }
        return dist;
    }
}
