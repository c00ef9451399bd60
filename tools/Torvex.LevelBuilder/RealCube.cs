using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Game;
using Torvex.Game.Cubes;
using Torvex.Notation;
using NMove = Torvex.Game.Cubes.Move;

namespace Torvex.LevelBuilder;

/// <summary>The game's own cube on a headless host, turned through its real animated layer turns.</summary>
sealed class RealCube
{
    // The base's own frame runs its turns.
    sealed class Driven : CubeControllerBase { }

    readonly Driven _cube;

    public RealCube(float step = 1f / 60f)
    {
        Host = new HeadlessHost(step: step);
        // This runtime is static, so the newest RealCube replaces the one before. Checker finishes
        // with its first cube before making the second.
        Platform.Runtime = Host.Runtime;
        _cube = CubeAssembly.Create<Driven>(Host.Runtime, "LevelCube");
        _cube.pruebas = true; // silent turns
        Host.Frames(1);
    }

    public HeadlessHost Host { get; }
    public CubeControllerBase Controller => _cube;

    public void Play(IEnumerable<NMove> moves) => CubeDriver.Play(Host, _cube, moves);
    public void Play(string notation) => Play(Torvex.Game.Cubes.CubeNotation.Parse(notation));

    public void Place(CubeSol placement) { _cube.CuveSetSol(placement); Host.Frames(1); }

    /// <summary>The cube as a start placement: one entry per piece, in piece order.</summary>
    public CubeSol Capture(Func<int, bool>? include = null)
    {
        var list = new List<object>();
        for (int i = 0; i < _cube._cube.Length; i++)
        {
            // A skipped piece leaves no gap, so in a filtered capture only id tells which piece an
            // entry belongs to.
            if (include != null && !include(i)) continue;
            var t = _cube._cube[i].Transform;
            var p = VectorX.Round(t.Position);
            var e = t.EulerAngles;
            list.Add(new CubeSit
            {
                id = i,
                pos_x = (int)p.X, pos_y = (int)p.Y, pos_z = (int)p.Z,
                rot_x = Whole(e.X), rot_y = Whole(e.Y), rot_z = Whole(e.Z),
            });
        }
        return new CubeSol { cube = list };
    }

    /// <summary>
    /// Rounding comes before the remainder so that 359.9 becomes 360 and then 0.
    /// </summary>
    static int Whole(float degrees) => (int)MathF.Round(degrees, MidpointRounding.ToEven) % 360;

    public bool TestWin(LevelSol sol)
    {
        _cube.levelSol = sol;
        return _cube.TestWin();
    }
}
