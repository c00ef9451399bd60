/*
 * Checks turns asked of a level's controller at awkward moments: before its first frame, and just
 * ahead of a reset that cuts an orbit or a turn short. Both tests drive a PlayWorld on the
 * headless host, call the controller directly, wait for the intro to end and compare the cube with
 * its start placement. A turn left over would show in the busy flag or the history as well as in
 * the positions.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;

namespace Torvex.Game.Tests.Play;

/// <summary>A level's turns through the cube's one runner: a turn asked for before the level starts, keys and undo.</summary>
public class LevelTurnsTests
{
    [Theory]
    [InlineData(3, 'x', 1)]
    [InlineData(3, 'y', 0)]
    [InlineData(30, 'z', -1)]
    public void A_turn_scripted_before_the_levels_first_frame_leaves_the_cube_whole_on_its_start(int level, char axis, int layer)
    {
        // No level is passed, since PlayWorld would then play on past the intro; going through the
        // director by hand stops while the controller has yet to start.
        var w = new PlayWorld();
        w.Gm.GoToLevel(level);
        Assert.True(w.Host.Until(() => w.Scene == "level_" + level, 600));
        var lc = w.Level;
        // Loaded, not yet started: a replay or a script may already ask for a turn.
        Assert.True(lc.StartTurn(new QuarterTurn(axis, layer, 1)));
        w.Host.Frames(3);
        Assert.True(w.Host.Until(() => !lc.paused, 1200), "the intro never ended");

        Assert.False(lc.IsBusy);
        Assert.Empty(lc.TurnHistory);
        Assert.Equal(0, lc.Moves.Count);
        var start = lc.cubeStart!.cube!.Cast<CubeSit>().ToArray();
        for (int i = 0; i < lc._cube.Length; i++)
        {
            var t = lc._cube[i].Transform;
            Assert.True(t.Parent == lc.Transform, $"piece {i} is not back under the cube root");
            Assert.False(lc._cube[i].inCubeRotation);
            Assert.Equal(new Vector3(start[i].pos_x, start[i].pos_y, start[i].pos_z), t.Position);
            var want = Euler.ToQuaternion(start[i].rot_x, start[i].rot_y, start[i].rot_z);
            // A quaternion and its negative are the same rotation, hence the absolute value;
            // 0.9999 allows about 1.6 degrees of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(want, t.Rotation)) > 0.9999f, $"piece {i} is turned {t.EulerAngles}, not as the start placement says");
        }
        Assert.False(lc.TestWin());
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 4)]
    [InlineData(true, 12)]
    public void A_level_restarted_in_place_during_an_orbit_or_a_turn_starts_on_its_own_cube_and_camera(bool orbit, int framesIn)
    {
        var w = new PlayWorld(level: 3);
        var lc = w.Level;
        var cube = w.Positions();
        var camera = w.Pivot.LocalRotation;
        if (orbit) lc.RotateCamera('x', 1);
        else Assert.True(lc.StartTurn(new QuarterTurn('y', 1, 1)));
        // This turn waits behind the running motion, so the reset has both a running and a waiting
        // one to drop.
        lc.Enqueue(new[] { new QuarterTurn('x', 1, 1) });
        w.Host.Frames(framesIn);
        Assert.True(lc.IsBusy);

        lc.Reset();
        Assert.True(w.Host.Until(() => !lc.paused, 1200), "the intro never ended");
        // Gives a turn that outlived the reset time to run and show itself.
        w.Host.Frames(30);

        Assert.False(lc.IsBusy);
        Assert.Equal(camera, w.Pivot.LocalRotation);
        Assert.Equal(cube, w.Positions());
        Assert.All(lc._cube, c => Assert.True(c.Transform.Parent == lc.Transform));
        Assert.Empty(lc.TurnHistory);
    }
}
