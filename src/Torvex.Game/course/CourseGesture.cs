using System.Numerics;
using Torvex.Game.Cubes;

namespace Torvex.Game.Course;

/// <summary>A drag the player can make: the piece to press, the side pressed (its world normal) and the drag in viewport units.</summary>
public readonly record struct Gesture(int Piece, Vector3 Normal, float DifX, float DifY);

/// <summary>
/// The gesture that makes a wanted turn, found through the game's own turn choice (the same table
/// the player's drag goes through) for a camera pivot with the given axes. Only the two sides the
/// player presses are tried, left and right in view, as the "Try it" marker can show them.
/// </summary>
public static class CourseGesture
{
    public const float Reach = 0.2f;

    static readonly (float x, float y)[] Drags = { (Reach, 0), (-Reach, 0), (0, Reach), (0, -Reach) };

    /// <summary>The turn a drag makes: the turn choice's operation for the side and view, on the pressed piece's layer.</summary>
    public static QuarterTurn? TurnOf(Int3 pieceAt, Vector3 normal, float difX, float difY, Vector3 right, Vector3 up, Vector3 forward)
    {
        if (TurnTable.Choose(normal, right, up, forward) is not { } op) return null;
        var (horizontal, dif) = TurnTable.Split(op, difX, difY);
        var (axis, signed) = TurnTable.Call(op, dif, horizontal);
        return new QuarterTurn(axis, pieceAt[axis], signed > 0 ? 1 : -1);
    }

    /// <summary>A gesture that makes <paramref name="wanted"/> on <paramref name="cube"/> from this view, the middle of a line where it can be; none when no pressable sticker does.</summary>
    public static Gesture? Find(CubeModel cube, QuarterTurn wanted, Vector3 right, Vector3 up, Vector3 forward)
    {
        foreach (var side in new[] { right, forward })
        {
            var n = Grid(side);
            var pieces = Enumerable.Range(0, CubeModel.Pieces)
                .Select(i => (i, at: cube.Position(i)))
                .Where(p => p.at.X * n.X + p.at.Y * n.Y + p.at.Z * n.Z == 1 && p.at[wanted.Axis] == wanted.Layer)
                .OrderBy(p => p.at.X * p.at.X + p.at.Y * p.at.Y + p.at.Z * p.at.Z).ThenBy(p => p.i);
            foreach (var (i, at) in pieces)
                foreach (var (dx, dy) in Drags)
                    if (TurnOf(at, side, dx, dy, right, up, forward) == wanted) return new Gesture(i, side, dx, dy);
        }
        return null;
    }

    static Int3 Grid(Vector3 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y), (int)MathF.Round(v.Z));
}
