using BenchmarkDotNet.Attributes;
using Torvex.Engine.Hosting;
using Torvex.Game;
using Torvex.Game.Cubes;
using Torvex.Notation;

namespace Torvex.Bench.Cube;

/// <summary>
/// One whole layer turn as a level plays it: the turn is started, the host runs the frames of the
/// animation at 1/60 s, the layer snaps and the solved test compares the cube with 24 accepted
/// placements (the solved cube seen in each of its 24 orientations, the upright one last, so a
/// turn that ends solved reads every placement before it matches).
/// </summary>
[MemoryDiagnoser]
public class TurnBenchmark
{
    HeadlessHost _host = null!;
    BenchCube _cube = null!;
    int _turn;

    sealed class BenchCube : CubeControllerBase
    {
        public int Wins;
        public BenchCube() => TurnEnded += (_, end) => { if (end == TurnEnd.Won) Wins++; };
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Platform.Runtime = _host.Runtime;
        _cube = CubeAssembly.Create<BenchCube>(_host.Runtime);
        _cube.levelSol = new LevelSol { cubeSol = SolvedInEveryOrientation() };
        _host.Frames(1);
    }

    /// <summary>R, then R' back onto the solved cube, one per call: every second turn wins.</summary>
    [Benchmark(Description = "whole turn: start, 16 frames at 1/60 s, snap, solved test over 24 placements")]
    public int WholeTurn()
    {
        float dif = (_turn++ & 1) == 0 ? 1 : -1;
        _cube.RotateCube('x', dif, _cube._cube[22]);
        int frames = 0;
        while (_cube.IsTurning) { _host.Frames(1); frames++; }
        return frames;
    }

    [Benchmark(Description = "solved test alone, solved cube, 24 placements")]
    public bool SolvedTest() => _cube.TestWin();

    static CubeSol[] SolvedInEveryOrientation()
    {
        // Breadth-first over whole-cube rotations until all 24 orientations are found.
        var found = new List<(string moves, CubeSol sol)>();
        var keys = new HashSet<string>();
        var queue = new Queue<string>();
        queue.Enqueue("");
        while (queue.Count > 0 && found.Count < 24)
        {
            var moves = queue.Dequeue();
            var model = new CubeModel();
            model.Apply(moves);
            var sol = model.ToCubeSol();
            var key = XMLOADER.SerializeObject(sol, typeof(CubeSol));
            if (!keys.Add(key)) continue;
            found.Add((moves, sol));
            foreach (var r in new[] { "x", "y", "z" }) queue.Enqueue(moves + " " + r);
        }
        return found.Select(f => f.sol).Reverse().ToArray();
    }
}
