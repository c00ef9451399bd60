/*
 * Loads the "Cube" scene on the headless host and checks what its camera and light show, and that
 * the turns it plays by itself leave the solved arrangement and return to it. Both tests start
 * from Load, which registers the scenes before loading one by name, then hands back the host and
 * the cube controller found there.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Game.Cubes;
using Torvex.Game.Scenes;
using Torvex.Notation;

namespace Torvex.Game.Tests.Cubes;

public class CubeSceneTests
{
    static (HeadlessHost host, CubeScene.Showcase cube) Load()
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.Runtime);
        host.LoadScene("Cube");
        var cube = host.Runtime.FindObjectOfType<CubeScene.Showcase>()!;
        return (host, cube);
    }

    [Fact]
    public void The_camera_sees_white_red_and_blue_whole_and_the_light_tells_them_apart()
    {
        var (host, cube) = Load();
        var camera = host.Runtime.MainCamera!;
        Assert.False(camera.Orthographic);
        Assert.NotNull(camera.Transform.Parent); // on the orbit pivot
        Assert.Equal(Vector3.Zero, camera.Transform.Parent!.Position);

        var eye = camera.Transform.Position;
        // A side is in view only when the eye lies beyond its plane, 1.5 from the centre: the dot
        // product is positive when the eye is more than 1.5 along the normal.
        var facing = CubeSides.All.Where(s => Vector3.Dot(CubeSides.Normal(s), eye - 1.5f * CubeSides.Normal(s)) > 0).ToArray();
        Assert.Equal(new[] { CubeSide.White, CubeSide.Blue, CubeSide.Red }, facing);

        foreach (var x in new[] { -1.5f, 1.5f })
        foreach (var y in new[] { -1.5f, 1.5f })
        foreach (var z in new[] { -1.5f, 1.5f })
        {
            var vp = camera.WorldToViewportPoint(new Vector3(x, y, z));
            Assert.True(vp.Z > 0 && vp.X is > 0.05f and < 0.95f && vp.Y is > 0.05f and < 0.95f, $"corner ({x}, {y}, {z}) is out of view at {vp}");
        }

        var light = host.Runtime.FindObjectOfType<Light>()!;
        Assert.Equal(LightKind.Directional, light.Kind);
        // Sides turned from the light clamp to 0; after sorting, two neighbouring gaps are enough
        // to prove that no two of the three brightnesses are close.
        var lit = facing.Select(s => MathF.Max(0, Vector3.Dot(CubeSides.Normal(s), -light.Direction))).OrderBy(v => v).ToArray();
        Assert.True(lit[1] - lit[0] > 0.2f && lit[2] - lit[1] > 0.2f, $"the sides in view are lit {string.Join(", ", lit)}");
    }

    [Fact]
    public void The_scene_plays_its_scramble_and_comes_back_solved()
    {
        var (host, cube) = Load();
        // TestWin is false without an accepted placement, so this must come before the first
        // check.
        cube.levelSol = new LevelSol { cubeSol = new[] { new CubeModel().ToCubeSol() } };
        host.Frames(30);
        Assert.True(cube.TestWin());
        Assert.True(host.Until(() => cube.IsTurning, 120));
        // Requiring that no turn is running judges the cube between turns, not in mid-blend.
        Assert.True(host.Until(() => !cube.TestWin() && !cube.IsTurning, 600));
        Assert.True(host.Until(() => cube.TestWin() && !cube.IsTurning, 2000));
        Assert.Empty(host.Log.Errors);
    }
}
