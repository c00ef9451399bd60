using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Game.Cubes;
using Torvex.Notation;

namespace Torvex.Game.Tests.Cubes;

/// <summary>A cube controller that does nothing but the shared mechanics, and keeps count.</summary>
sealed class TestCube : CubeControllerBase
{
    public int Sounds, Ends, Wins;

    public TestCube()
    {
        TurnEnded += (_, end) =>
        {
            Ends++;
            if (end == TurnEnd.Won) Wins++;
        };
    }

    protected override void PlayTurnSound() => Sounds++;
}

/// <summary>A solved cube on the headless host, started and ready to turn.</summary>
sealed class CubeRig
{
    public CubeRig(float step = 1f / 60f)
    {
        Host = new HeadlessHost(step: step);
        Platform.Runtime = Host.Runtime;
        Cube = CubeAssembly.Create<TestCube>(Host.Runtime);
        Host.Frames(1);
    }

    public HeadlessHost Host { get; }
    public TestCube Cube { get; }
    public Cube Piece(int i) => Cube._cube[i];

    /// <summary>Starts a turn of the layer holding piece <paramref name="piece"/> and runs frames until it settles; returns the frames it took.</summary>
    public int Turn(char axis, float dif, int piece)
    {
        Cube.RotateCube(axis, dif, Piece(piece));
        return Settle();
    }

    public int Settle()
    {
        int frames = 0;
        while (Cube.IsBusy)
        {
            Host.Frames(1);
            if (++frames > 10000) throw new InvalidOperationException("the turn never ended");
        }
        return frames;
    }

    public void Play(string moves) => CubeDriver.Play(Host, Cube, moves);

    /// <summary>Accepts only the solved cube.</summary>
    public void AcceptSolved() => Cube.levelSol = new LevelSol { cubeSol = new[] { new CubeModel().ToCubeSol() } };

    /// <summary>
    /// Every piece stands exactly on the model's grid point, is turned exactly as the model says and
    /// reads out the model's whole-degree Euler triple.
    /// </summary>
    public void AssertMatches(CubeModel model, string context = "")
    {
        for (int i = 0; i < CubeAssembly.PieceCount; i++)
        {
            var t = Piece(i).Transform;
            Assert.True(t.Parent == Cube.Transform, $"{context}: piece {i} is not back under the cube root");
            var p = t.Position;
            var want = model.Position(i);
            Assert.True(p == new Vector3(want.X, want.Y, want.Z), $"{context}: piece {i} at {p}, expected {want}");
            var e = t.EulerAngles;
            var rounded = ((int)MathF.Round(e.X), (int)MathF.Round(e.Y), (int)MathF.Round(e.Z));
            Assert.True(rounded == model.EulerAngles(i), $"{context}: piece {i} reads {e}, expected {model.EulerAngles(i)}");
            AssertOrientation(t.Rotation, model.Orientation(i), $"{context}: piece {i}");
        }
    }

    public static void AssertOrientation(Quaternion q, IntMatrix m, string what)
    {
        var cols = new[] { (Vector3.UnitX, new Vector3(m.M00, m.M10, m.M20)), (Vector3.UnitY, new Vector3(m.M01, m.M11, m.M21)), (Vector3.UnitZ, new Vector3(m.M02, m.M12, m.M22)) };
        foreach (var (axis, image) in cols)
            Assert.True(Vector3.Distance(Vector3.Transform(axis, q), image) < 1e-5f, $"{what}: {axis} turns to {Vector3.Transform(axis, q)}, expected {image}");
    }
}
