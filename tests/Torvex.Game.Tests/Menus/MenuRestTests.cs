using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Scenes;

namespace Torvex.Game.Tests.Menus;

// The change counter is one for the whole process: another test's world stepping beside this one
// would move it, so this test runs on its own.
[CollectionDefinition(nameof(MenuRestTests), DisableParallelization = true)]
public sealed class MenuRestCollection { }

[Collection(nameof(MenuRestTests))]
public class MenuRestTests
{
    [Fact]
    public void The_menu_is_in_plain_view_at_once_comes_to_rest_when_left_alone_and_wakes_on_input()
    {
        var w = new MenuWorld();
        var host = w.Flow.Host;
        // The start-up cover is gone by the time the screen has settled: nothing hides the buttons.
        Assert.Equal(0f, w.Gm.cameraFade!.currentAlpha);
        Assert.Empty(w.Flow.Rt.Overlay.Commands);

        var pivot = w.Flow.Rt.Find("cameraPivot")!.Transform;
        var cube = w.Flow.Rt.FindObjectOfType<CubeScene.Showcase>()!;
        var drifting = pivot.Rotation;
        host.Seconds(1);
        Assert.NotEqual(drifting, pivot.Rotation);

        // Left alone: the drift eases out, the cube ends its turn, the sparkles die away, and then
        // nothing at all changes the picture, so the window is not redrawn.
        host.Seconds(MenuScene.RestWhenIdle.IdleSeconds + MenuScene.RestWhenIdle.EaseSeconds + 4);
        var resting = pivot.Rotation;
        var pieces = cube._cube.Select(c => c.Transform.Position).ToArray();
        long version = VisualClock.Version;
        host.Seconds(3);
        Assert.Equal(version, VisualClock.Version);
        Assert.Equal(resting, pivot.Rotation);
        Assert.Equal(pieces, cube._cube.Select(c => c.Transform.Position).ToArray());

        // The pointer moves: it all starts again.
        host.MovePointer(new Vector2(300, 300));
        host.Frames(1);
        host.Seconds(1);
        Assert.NotEqual(resting, pivot.Rotation);
        Assert.NotEqual(version, VisualClock.Version);
    }
}
