using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>
/// What a camera must show whole, and the bars of the screen it must keep clear of: points in the
/// space of <see cref="space"/> (the stage's corners, the cube's), the widget whose bottom edge is
/// the top of the free band and the one whose top edge is its bottom. <see cref="ViewFit"/> sets the
/// camera's field and lens shift from it every frame, so the stage sits whole between the bars at
/// every window shape, and as large as that band allows. Lives on the camera's object.
/// </summary>
public sealed class StageFrame : Component
{
    public Transform? space;
    public Vector3[] points = Array.Empty<Vector3>();
    public Widget? topBar, bottomBar;
    /// <summary>Room kept between the stage and the bars or the window's edge, in reference units.</summary>
    public float margin = 10f;

    /// <summary>The box's eight corners, for a stage described as one box.</summary>
    public static Vector3[] Corners(Vector3 min, Vector3 max)
    {
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        return c;
    }
}
