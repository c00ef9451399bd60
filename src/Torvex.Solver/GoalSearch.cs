namespace Torvex.Solver;

/// <summary>
/// Iterative-deepening search toward the nearest of several goals that may fix only some pieces.
/// Each corner and edge is tracked as one of its 24 place-and-orientation states; the estimate for
/// a goal is the largest single-piece distance, or a quarter of the summed distances of its corners
/// (or edges) rounded up, since one turn moves four of each. Both never overestimate, so the first
/// goal met is a nearest one.
/// </summary>
internal sealed class GoalSearch
{
    static readonly byte[] CornerStateMove = new byte[24 * 18], EdgeStateMove = new byte[24 * 18];
    static readonly byte[] CornerDistance = new byte[24 * 24], EdgeDistance = new byte[24 * 24];
    // The same distances counted in quarter turns (a half turn is two).
    static readonly byte[] CornerQuarters = new byte[24 * 24], EdgeQuarters = new byte[24 * 24];
    static readonly int[] AllTurns = [.. Enumerable.Range(0, 18)];
    static readonly int[] QuarterTurns = [.. Enumerable.Range(0, 18).Where(m => m % 3 != 1)];

    static GoalSearch()
    {
        for (int m = 0; m < 18; m++)
        {
            var mv = Geometry.MoveCubies[m];
            for (int i = 0; i < 8; i++)
                for (int o = 0; o < 3; o++)
                    CornerStateMove[(mv.Cp[i] * 3 + o) * 18 + m] = (byte)(i * 3 + (o + mv.Co[i]) % 3);
            for (int i = 0; i < 12; i++)
                for (int o = 0; o < 2; o++)
                    EdgeStateMove[(mv.Ep[i] * 2 + o) * 18 + m] = (byte)(i * 2 + (o ^ mv.Eo[i]));
        }
        Distances(CornerStateMove, CornerDistance, AllTurns);
        Distances(EdgeStateMove, EdgeDistance, AllTurns);
        Distances(CornerStateMove, CornerQuarters, QuarterTurns);
        Distances(EdgeStateMove, EdgeQuarters, QuarterTurns);
    }

    static void Distances(byte[] step, byte[] distance, int[] turns)
    {
        Array.Fill(distance, byte.MaxValue);
        var queue = new int[24];
        for (int from = 0; from < 24; from++)
        {
            int head = 0, tail = 0;
            distance[from * 24 + from] = 0;
            queue[tail++] = from;
            while (head < tail)
            {
                int s = queue[head++];
                foreach (int m in turns)
                {
                    int n = step[s * 18 + m];
                    if (distance[from * 24 + n] == byte.MaxValue) { distance[from * 24 + n] = (byte)(distance[from * 24 + s] + 1); queue[tail++] = n; }
                }
            }
        }
    }

    /// <summary>A goal in the solver's frame: the required state of each named corner and edge.</summary>
    internal sealed class Target(int goalIndex, (int Piece, int State)[] corners, (int Piece, int State)[] edges)
    {
        public int GoalIndex { get; } = goalIndex;
        public (int Piece, int State)[] Corners { get; } = corners;
        public (int Piece, int State)[] Edges { get; } = edges;
        public bool IsWhole => Corners.Length == 8 && Edges.Length == 12;

        /// <summary>
        /// A whole cube that meets this goal and that <paramref name="from"/> can be turned into: blank
        /// places keep the piece that stands there where they can, and one blank piece's twist, flip
        /// or place is adjusted to keep the cube legal. Null when the goal fixes too much for that.
        /// </summary>
        public Cubie? Completion(Cubie from)
        {
            var g = new Cubie();
            Fill(Corners, from.Cp, from.Co, g.Cp, g.Co, 3);
            Fill(Edges, from.Ep, from.Eo, g.Ep, g.Eo, 2);
            var freeCorners = Free(Corners, 8);
            var freeEdges = Free(Edges, 12);
            if (!Balance(g.Co, from.Co, freeCorners, 3) || !Balance(g.Eo, from.Eo, freeEdges, 2)) return null;
            if (Cubie.Parity(g.Cp) != Cubie.Parity(g.Ep))
            {
                if (freeCorners.Count >= 2) Swap(g.Cp, g.Co, freeCorners[0], freeCorners[1]);
                else if (freeEdges.Count >= 2) Swap(g.Ep, g.Eo, freeEdges[0], freeEdges[1]);
                else return null;
            }
            return g;
        }

        static void Fill((int Piece, int State)[] required, byte[] fromP, byte[] fromO, byte[] p, byte[] o, int orientations)
        {
            int n = p.Length;
            var placeTaken = new bool[n];
            var pieceUsed = new bool[n];
            foreach (var (piece, state) in required)
            {
                int place = state / orientations;
                p[place] = (byte)piece;
                o[place] = (byte)(state % orientations);
                placeTaken[place] = pieceUsed[piece] = true;
            }
            for (int place = 0; place < n; place++)
                if (!placeTaken[place] && !pieceUsed[fromP[place]])
                {
                    p[place] = fromP[place];
                    o[place] = fromO[place];
                    placeTaken[place] = pieceUsed[fromP[place]] = true;
                }
            int next = 0;
            for (int place = 0; place < n; place++)
            {
                if (placeTaken[place]) continue;
                while (pieceUsed[next]) next++;
                p[place] = (byte)next;
                o[place] = 0;
                pieceUsed[next] = true;
            }
        }

        static List<int> Free((int Piece, int State)[] required, int n)
        {
            var taken = new bool[n];
            foreach (var (_, state) in required) taken[state / (n == 8 ? 3 : 2)] = true;
            return Enumerable.Range(0, n).Where(i => !taken[i]).ToList();
        }

        static bool Balance(byte[] o, byte[] from, List<int> free, int orientations)
        {
            int diff = (from.Sum(x => x) - o.Sum(x => x)) % orientations;
            if (diff < 0) diff += orientations;
            if (diff == 0) return true;
            if (free.Count == 0) return false;
            o[free[0]] = (byte)((o[free[0]] + diff) % orientations);
            return true;
        }

        static void Swap(byte[] p, byte[] o, int a, int b)
        {
            (p[a], p[b]) = (p[b], p[a]);
            (o[a], o[b]) = (o[b], o[a]);
        }
    }

    /// <summary>
    /// The goal in the solver's frame, or null when face turns cannot reach it from this grip (it
    /// wants a centre, which face turns never move, somewhere else).
    /// </summary>
    public static Target? ToTarget(GoalPattern goal, int index, CubeRotation toSolverFrame)
    {
        var corners = new List<(int, int)>();
        var edges = new List<(int, int)>();
        foreach (var req in goal.Requirements)
        {
            var r = toSolverFrame * req.Rotation;
            var home = CubePlaces.Home(req.Piece);
            var (x, y, z) = r.Apply(home.X, home.Y, home.Z);
            int place = CubePlaces.Index(x, y, z);
            if (CubePlaces.IsCentre(req.Piece))
            {
                if (place != req.Piece) return null;
            }
            else if (CubePlaces.IsCorner(req.Piece))
                corners.Add((Geometry.CornerAt(req.Piece), Geometry.CornerAt(place) * 3 + Geometry.CornerTwist(req.Piece, r)));
            else
                edges.Add((Geometry.EdgeAt(req.Piece), Geometry.EdgeAt(place) * 2 + Geometry.EdgeFlip(req.Piece, r)));
        }
        return new Target(index, corners.ToArray(), edges.ToArray());
    }

    readonly Target[] _targets;
    readonly SearchBudget _budget;
    readonly int[] _moves = new int[64];
    readonly byte[][] _corners, _edges;
    int _found = -1;
    readonly bool _quarters;
    readonly byte[] _cornerDistance, _edgeDistance;

    // With quarterTurns the depth counts quarter turns (a half turn is two) instead of face turns.
    public GoalSearch(Cubie start, Target[] targets, SearchBudget budget, int maxDepth, bool quarterTurns = false)
    {
        _quarters = quarterTurns;
        _cornerDistance = quarterTurns ? CornerQuarters : CornerDistance;
        _edgeDistance = quarterTurns ? EdgeQuarters : EdgeDistance;
        _targets = targets;
        _budget = budget;
        _corners = new byte[maxDepth + 1][];
        _edges = new byte[maxDepth + 1][];
        for (int d = 0; d <= maxDepth; d++) { _corners[d] = new byte[8]; _edges[d] = new byte[12]; }
        for (int i = 0; i < 8; i++) _corners[0][start.Cp[i]] = (byte)(i * 3 + start.Co[i]);
        for (int i = 0; i < 12; i++) _edges[0][start.Ep[i]] = (byte)(i * 2 + start.Eo[i]);
        MaxDepth = maxDepth;
    }

    public int MaxDepth { get; }

    /// <summary>The turns to the nearest goal within <see cref="MaxDepth"/>, or null.</summary>
    public int[]? Moves { get; private set; }
    public Target? Reached => _found >= 0 ? _targets[_found] : null;

    /// <summary>True when every depth up to <see cref="MaxDepth"/> was searched through (found or not).</summary>
    public bool Complete { get; private set; }

    public void Run()
    {
        for (int depth = Estimate(0); depth <= MaxDepth; depth++)
        {
            if (Search(0, depth, -1)) { Moves = _quarters ? Merge(_moves[..depth]) : _moves[..depth]; Complete = true; return; }
            if (_budget.Exhausted) return;
        }
        Complete = true;
    }

    bool Search(int depth, int togo, int lastFace)
    {
        int h = Estimate(depth);
        if (h == 0) return true;
        if (h > togo) return false;
        var c = _corners[depth]; var e = _edges[depth];
        var nc = _corners[depth + 1]; var ne = _edges[depth + 1];
        for (int face = 0; face < 6; face++)
        {
            // Of two opposite faces the first always comes first. In face turns a face never turns
            // twice running; in quarter turns it may, once more and the same way, making a half turn.
            if (face == lastFace - 3) continue;
            if (face == lastFace && (!_quarters || _moves[depth - 1] % 3 != 0 || (depth > 1 && _moves[depth - 2] / 3 == face))) continue;
            for (int turn = 0; turn < 3; turn++)
            {
                if (_quarters && (turn == 1 || (face == lastFace && turn != 0))) continue;
                int m = face * 3 + turn;
                if (_budget.Spend()) return false;
                for (int i = 0; i < 8; i++) nc[i] = CornerStateMove[c[i] * 18 + m];
                for (int i = 0; i < 12; i++) ne[i] = EdgeStateMove[e[i] * 18 + m];
                _moves[depth] = m;
                if (Search(depth + 1, togo - 1, face)) return true;
                if (_budget.Exhausted) return false;
            }
        }
        return false;
    }

    /// <summary>Two quarter turns of one face running are written as its half turn.</summary>
    static int[] Merge(int[] quarters)
    {
        var moves = new List<int>();
        foreach (int m in quarters)
        {
            if (moves.Count > 0 && moves[^1] == m && m % 3 == 0) moves[^1] = m + 1;
            else moves.Add(m);
        }
        return [.. moves];
    }

    /// <summary>The least estimate over the goals; 0 (and the goal noted) as soon as one is met.</summary>
    int Estimate(int depth)
    {
        var c = _corners[depth]; var e = _edges[depth];
        int best = int.MaxValue;
        for (int g = 0; g < _targets.Length; g++)
        {
            var t = _targets[g];
            int max = 0, sumC = 0, sumE = 0;
            foreach (var (piece, state) in t.Corners)
            {
                int d = _cornerDistance[c[piece] * 24 + state];
                sumC += d;
                if (d > max) max = d;
            }
            foreach (var (piece, state) in t.Edges)
            {
                int d = _edgeDistance[e[piece] * 24 + state];
                sumE += d;
                if (d > max) max = d;
            }
            int h = Math.Max(max, Math.Max((sumC + 3) / 4, (sumE + 3) / 4));
            if (h < best)
            {
                best = h;
                if (h == 0) { _found = g; return 0; }
            }
        }
        return best;
    }
}
