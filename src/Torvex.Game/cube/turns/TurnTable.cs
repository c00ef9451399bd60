using System.Numerics;

namespace Torvex.Game.Cubes;

/// <summary>
/// The one table of the 72 turn operations, and the choice of an operation from the pressed side
/// and the camera's view. Every way of reaching a layer turn from a drag — the player's gesture, a
/// replayed tutorial entry, the keyboard — goes through here, so they cannot drift apart.
/// </summary>
public static class TurnTable
{
    // Per face and group (rows in TurnFace × TurnGroup order), index 0–3: the horizontal call, then
    // the vertical one ("-z+x" turns about z by −dif for a horizontal drag, about x by +dif for a
    // vertical one). Laid out as the designers drew it so it can be checked by eye.
    static readonly string[] Rows =
    {
        "-z+x +x+z +z-x -x-z", // White Up
        "-x-z -z+x +x+z +z-x", // White Fo
        "-z+x +x+z +z-x -x-z", // White Ri
        "-x+y -y-x +x-y +y+x", // Orange Up
        "-x+y -y-x +x-y +y+x", // Orange Fo
        "-z+x +x+z +z-x -x-z", // Orange Ri: about the Orange side's own axis
        "+z+y -y+z -z-y +y-z", // Blue Up
        "-y+z -z-y +y-z +z+y", // Blue Fo
        "-y+z -z-y +y-z +z+y", // Blue Ri
        "+z+x -x+z -z-x +x-z", // Yellow Up
        "-x+z -z-x +x-z +z+x", // Yellow Fo
        "+z+x -x+z -z-x +x-z", // Yellow Ri
        "-y+x +x+y +y-x -x-y", // Red Up
        "-x-y -y+x +x+y +y-x", // Red Fo
        "-y+x +x+y +y-x -x-y", // Red Ri
        "-z+y +y+z +z-y -y-z", // Green Up
        "-y-z -z+y +y+z +z-y", // Green Fo
        "-z+y +y+z +z-y -y-z", // Green Ri
    };

    // The tie of a (difX, difY) drag, per row and index: '>' takes the horizontal call only when
    // |difX| > |difY| (a tie is vertical), '<' the vertical call only when |difX| < |difY| (a tie is
    // horizontal). The recorded scripts were made with exactly these, so they replay only with them.
    static readonly string[] Ties =
    {
        "<><>", "><><", "<><>", // White
        ">>><", "><><", "<><>", // Orange
        "<><>", "><<>", "<<><", // Blue
        "<><>", "><><", "<><>", // Yellow
        "<><>", "><><", "<><>", // Red
        "<><>", "><><", "><<<", // Green
    };

    static readonly TurnEntry[] Entries = Build();

    static TurnEntry[] Build()
    {
        var entries = new TurnEntry[72];
        for (int row = 0; row < Rows.Length; row++)
        {
            var cells = Rows[row].Split(' ');
            for (int i = 0; i < 4; i++)
            {
                var c = cells[i];
                entries[row * 4 + i] = new TurnEntry(
                    new TurnCall(c[1], c[0] == '+' ? 1 : -1),
                    new TurnCall(c[3], c[2] == '+' ? 1 : -1),
                    Ties[row][i] == '<');
            }
        }
        return entries;
    }

    /// <summary>Every operation, in table order.</summary>
    public static IEnumerable<TurnOperation> All => Enumerable.Range(0, 72).Select(TurnOperation.FromCode);

    public static TurnEntry Entry(TurnOperation op) => Entries[op.Code];

    /// <summary>The axis and signed distance of the layer turn an operation makes for a drag of <paramref name="dif"/>.</summary>
    public static (char axis, float dif) Call(TurnOperation op, float dif, bool horizontal)
    {
        var e = Entries[op.Code];
        var call = horizontal ? e.Horizontal : e.Vertical;
        return (call.Axis, call.Sign * dif);
    }

    /// <summary>
    /// A drag given as its horizontal and vertical size: which of the two the operation takes,
    /// by its own tie rule, and the distance that goes with it.
    /// </summary>
    public static (bool horizontal, float dif) Split(TurnOperation op, float difX, float difY)
    {
        float ax = MathF.Abs(difX), ay = MathF.Abs(difY);
        bool horizontal = Entries[op.Code].TieIsHorizontal ? !(ax < ay) : ax > ay;
        return (horizontal, horizontal ? difX : difY);
    }

    // Choice -------------------------------------------------------------------------------------

    enum PivotAxis { R, U, F }

    // Per face, in the order the normal is tested: the side, the group tests Up, Fo, Ri (which pivot
    // axis must equal the side, which axis then gives the index) and the four index directions.
    static readonly (TurnFace face, Vector3 side, (PivotAxis test, PivotAxis index)[] groups, Vector3[] index)[] Choice =
    {
        (TurnFace.White, Vector3.UnitY, new[] { (PivotAxis.U, PivotAxis.F), (PivotAxis.F, PivotAxis.U), (PivotAxis.R, PivotAxis.F) }, new[] { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ }),
        (TurnFace.Orange, Vector3.UnitZ, new[] { (PivotAxis.F, PivotAxis.U), (PivotAxis.R, PivotAxis.U), (PivotAxis.U, PivotAxis.F) }, new[] { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitY }),
        (TurnFace.Blue, Vector3.UnitX, new[] { (PivotAxis.U, PivotAxis.F), (PivotAxis.F, PivotAxis.U), (PivotAxis.R, PivotAxis.U) }, new[] { Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitY, -Vector3.UnitZ }),
        (TurnFace.Yellow, -Vector3.UnitY, new[] { (PivotAxis.U, PivotAxis.F), (PivotAxis.F, PivotAxis.U), (PivotAxis.R, PivotAxis.F) }, new[] { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ }),
        (TurnFace.Red, -Vector3.UnitZ, new[] { (PivotAxis.U, PivotAxis.F), (PivotAxis.F, PivotAxis.U), (PivotAxis.R, PivotAxis.F) }, new[] { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitY }),
        (TurnFace.Green, -Vector3.UnitX, new[] { (PivotAxis.U, PivotAxis.F), (PivotAxis.F, PivotAxis.U), (PivotAxis.R, PivotAxis.F) }, new[] { Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitY, -Vector3.UnitZ }),
    };

    /// <summary>The engine's approximate equality of directions.</summary>
    public static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>The side whose world normal is <paramref name="normal"/>, or none.</summary>
    public static TurnFace? FaceOf(Vector3 normal)
    {
        foreach (var c in Choice)
            if (Same(normal, c.side)) return c.face;
        return null;
    }

    /// <summary>
    /// The operation a drag on the side with world normal <paramref name="normal"/> calls for, the
    /// camera pivot's right, up and forward axes being <paramref name="r"/>, <paramref name="u"/>,
    /// <paramref name="f"/>; none when the normal is no side or no group or index matches.
    /// </summary>
    public static TurnOperation? Choose(Vector3 normal, Vector3 r, Vector3 u, Vector3 f)
    {
        Vector3 Of(PivotAxis a) => a switch { PivotAxis.R => r, PivotAxis.U => u, _ => f };
        foreach (var (face, side, groups, index) in Choice)
        {
            if (!Same(normal, side)) continue;
            for (int g = 0; g < groups.Length; g++)
            {
                if (!Same(Of(groups[g].test), side)) continue;
                var by = Of(groups[g].index);
                for (int i = 0; i < index.Length; i++)
                    if (Same(by, index[i])) return new TurnOperation(face, (TurnGroup)g, i);
                return null;
            }
            return null;
        }
        return null;
    }
}
