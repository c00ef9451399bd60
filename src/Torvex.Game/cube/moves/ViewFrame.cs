using System.Numerics;

namespace Torvex.Game.Cubes;

/// <summary>
/// How the player holds the cube, for notation: the world directions of the sides they see on
/// their right, on top and in front. Each is one of the six axis directions.
/// </summary>
public readonly record struct ViewFrame(Int3 Right, Int3 Up, Int3 Front)
{
    /// <summary>Looking along +Z with +Y up and +X to the right: the frame the level files' notation uses.</summary>
    public static readonly ViewFrame World = new(new Int3(1, 0, 0), new Int3(0, 1, 0), new Int3(0, 0, -1));

    /// <summary>The frame nearest three directions (a camera pivot's, turned by the view's own right, up and front).</summary>
    public static ViewFrame Nearest(Vector3 right, Vector3 up, Vector3 front) => new(Snap(right), Snap(up), Snap(front));

    static Int3 Snap(Vector3 v)
    {
        float ax = MathF.Abs(v.X), ay = MathF.Abs(v.Y), az = MathF.Abs(v.Z);
        if (ax >= ay && ax >= az) return new Int3(Math.Sign(v.X), 0, 0);
        if (ay >= az) return new Int3(0, Math.Sign(v.Y), 0);
        return new Int3(0, 0, Math.Sign(v.Z));
    }
}
