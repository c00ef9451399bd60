using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;

namespace Torvex.Game.Progress;

/// <summary>
/// A whole placement in 54 letters: for each piece in order, the cell it stands in (0–26) and its
/// turn (one of the 24 grid rotations), one letter each. Exact, short enough to keep twice in every
/// attempt, and equal texts are equal placements, face centres' own turning included.
/// </summary>
public static class PlacementCode
{
    const string Letters = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const int Length = CubeModel.Pieces * 2;

    public static string Of(CubeModel model)
    {
        var chars = new char[Length];
        for (int i = 0; i < CubeModel.Pieces; i++)
        {
            var (cell, rotation) = model.CellOf(i);
            chars[2 * i] = Letters[cell];
            chars[2 * i + 1] = Letters[rotation];
        }
        return new string(chars);
    }

    /// <summary>The placement of a start text (entry i places piece i); none for one that is no whole cube.</summary>
    public static string? Of(CubeSol sol)
    {
        var entries = sol.cube?.OfType<CubeSit>().ToArray();
        if (entries is null || entries.Length < CubeModel.Pieces) return null;
        var pieces = entries.Take(CubeModel.Pieces)
            .Select(s => (new Int3(s.pos_x, s.pos_y, s.pos_z), CanonicalEuler.Rotation(s.rot_x, s.rot_y, s.rot_z))).ToArray();
        return CubeModel.FromPlacements(pieces) is { } model ? Of(model) : null;
    }

    /// <summary>The placement the cube stands on now (at rest), relative to its root; none for a cube off the grid.</summary>
    public static string? Of(CubeControllerBase cube)
    {
        if (cube._cube.Length != CubeModel.Pieces) return null;
        var pieces = new (Int3, IntMatrix)[CubeModel.Pieces];
        for (int i = 0; i < pieces.Length; i++)
        {
            var t = cube._cube[i].Transform;
            var p = cube.Transform.InverseTransformPoint(t.Position);
            var e = t.EulerAngles;
            pieces[i] = (new Int3(Round(p.X), Round(p.Y), Round(p.Z)), CanonicalEuler.Rotation(Round(e.X), Round(e.Y), Round(e.Z)));
        }
        return CubeModel.FromPlacements(pieces) is { } model ? Of(model) : null;
    }

    /// <summary>The integer cube of a code; none for a text that is no whole cube.</summary>
    public static CubeModel? ToModel(string? code) => code is null ? null : ToModel(code.AsSpan());

    public static CubeModel? ToModel(ReadOnlySpan<char> code)
    {
        if (code.Length != Length) return null;
        Span<byte> cells = stackalloc byte[CubeModel.Pieces], rotations = stackalloc byte[CubeModel.Pieces];
        for (int i = 0; i < CubeModel.Pieces; i++)
        {
            int cell = Index(code[2 * i]), rot = Index(code[2 * i + 1]);
            if (cell is < 0 or > 26 || rot is < 0 or > 23) return null;
            (cells[i], rotations[i]) = ((byte)cell, (byte)rot);
        }
        return CubeModel.FromCells(cells, rotations);
    }

    /// <summary>Whether the text is a whole placement: every cell taken once, every turn a grid rotation.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static bool IsValid(ReadOnlySpan<char> code)
    {
        if (code.Length != Length) return false;
        int taken = 0;
        for (int i = 0; i < CubeModel.Pieces; i++)
        {
            int cell = Index(code[2 * i]), rot = Index(code[2 * i + 1]);
            if (cell is < 0 or > 26 || rot is < 0 or > 23 || (taken & (1 << cell)) != 0) return false;
            taken |= 1 << cell;
        }
        return true;
    }

    static int Index(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'z' => c - 'a' + 10,
        >= 'A' and <= 'Z' => c - 'A' + 36,
        _ => -1,
    };

    /// <summary>The start text the cube is placed from.</summary>
    public static CubeSol? ToCubeSol(string code) => ToModel(code)?.ToCubeSol();

    /// <summary>A pivot rotation as the whole-degree triple it settles on.</summary>
    public static (int x, int y, int z) View(Transform? pivot)
    {
        if (pivot == null) return default;
        var e = pivot.LocalRotation;
        var d = Euler.FromQuaternion(e);
        return (Round(d.X), Round(d.Y), Round(d.Z));
    }

    /// <summary>The rotation a recorded view stands for.</summary>
    public static Quaternion ViewRotation((int x, int y, int z) view) => Euler.ToQuaternion(view.x, view.y, view.z);

    static int Round(float v) => (int)MathF.Round(v);
}
