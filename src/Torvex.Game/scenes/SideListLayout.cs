using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Flow;

namespace Torvex.Game.Scenes;

/// <summary>
/// A screen of a cube under a bar, a line of text under the bar and a list to the right (free play,
/// the replay viewer): the bar keeps to the window's top edge and stretches across it, the text and
/// the list keep to their corners, whatever sits at the bottom keeps to the bottom, and the cube is
/// framed in the room between — beside the list in a wide window, under it in a tall one, where
/// the cube takes the whole width.
/// </summary>
public static class SideListLayout
{
    public static void Arrange(GameObject root, CubeStage stage, Panel bar, Widget underBar, Panel list, Widget? bottom)
    {
        bar.Pin = Pin.Top | Pin.Left | Pin.Right;
        PinToNearerEnds(bar);
        underBar.Pin = Pin.Top | Pin.Left;
        list.Pin = Pin.Top | Pin.Right;
        if (bottom != null) bottom.Pin |= Pin.Bottom;
        var frame = LevelScene.FrameStage(stage, wholeStage: false);
        frame.bottomBar = bottom;
        ShapeLayout.On(root, (shape, _) => frame.topBar = shape.Tall ? list : underBar);
    }

    /// <summary>In a bar or card that stretches across a window wider than the layout, its pieces keep to the nearer end (those already pinned across stay so).</summary>
    public static void PinToNearerEnds(Panel parent)
    {
        foreach (var w in parent.GameObject.GetComponentsInChildren<Widget>().Where(w => w.ParentWidget == parent))
            w.Pin |= w.Rect.X + w.Rect.Width / 2 < parent.Rect.Width / 2 ? Pin.Left : Pin.Right;
    }
}
