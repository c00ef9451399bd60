/*
 * Checks Euler conversion, angle wrapping and the placement of parented transforms by numbers.
 * Rotations are compared by what they do to a vector or by the size of a quaternion dot product,
 * because different triples, and both q and -q, can stand for one rotation. Rounded and Key turn
 * noisy floats into integers that can be compared or used as dictionary keys. The parenting test
 * creates its objects on a HeadlessHost but runs no frame, so changes to a parent must show in its
 * children at once.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;

namespace Torvex.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Rounding does not wrap: 359.7 becomes 360, which would count as a different triple from 0.
    /// </summary>
    static (int, int, int) Rounded(Vector3 e) => ((int)MathF.Round(e.X), (int)MathF.Round(e.Y), (int)MathF.Round(e.Z));

    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    public void Euler_angles_apply_z_then_x_then_y(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        // In a System.Numerics quaternion product the right-hand factor acts first, so this turns
        // about z, then x, then y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180);
        // The components are non-zero and differ in size, so a wrong order or sign moves the
        // result visibly.
        var v = new Vector3(0.3f, -0.7f, 0.2f);
        Assert.True(Vector3.Distance(Vector3.Transform(v, expected), Vector3.Transform(v, q)) < 1e-5f);
        // and the read-out gives back an equivalent rotation
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        Assert.True(Vector3.Distance(Vector3.Transform(v, q), Vector3.Transform(v, back)) < 1e-4f);
    }

    [Fact]
    public void A_quarter_turn_about_y_takes_x_to_minus_z_in_the_left_handed_frame()
    {
        var q = Euler.ToQuaternion(0, 90, 0);
        var v = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(VectorX.ApproxEquals(VectorX.Round(v), -Vector3.UnitZ));
        Assert.True(VectorX.ApproxEquals(VectorX.Round(Vector3.Transform(Vector3.UnitZ, q)), Vector3.UnitX));
    }

    /// <summary>
    /// Every axis-aligned orientation, reached through long noisy chains of quarter turns, reads out as
    /// one canonical triple: the same orientation never gives two different rounded triples.
    /// </summary>
    [Fact]
    public void Read_out_is_canonical_for_the_24_axis_orientations_after_long_chains_of_quarter_turns()
    {
        // A fixed seed repeats the same chains on each run, so a failure can be reproduced.
        var rnd = new Torvex.Engine.Services.SeededRandom(7);
        var quarter = new[]
        {
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        };
        // orientation key: where x and y go, as integer vectors
        var triples = new Dictionary<string, HashSet<(int, int, int)>>();
        for (int chain = 0; chain < 400; chain++)
        {
            var q = Quaternion.Identity;
            // The upper bound is exclusive, so a chain has 20 to 219 turns.
            int len = 20 + rnd.Range(0, 200);
            for (int i = 0; i < len; i++)
            {
                // world-frame turns, left un-normalised between steps like a long animation would
                q = quarter[rnd.Range(0, 6)] * q;
                if (i % 7 == 0) q = Euler.ToQuaternion(Euler.FromQuaternion(q)); // a snap now and then
            }
            var e = Euler.FromQuaternion(q);
            // The upper limit lies just below 360, so noise around zero must read out as 0 and not
            // as 359.9999.
            foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.999f);
            // Where x and y go fixes the whole rotation, because the direction of z follows from
            // them.
            var key = Key(Vector3.Transform(Vector3.UnitX, q)) + Key(Vector3.Transform(Vector3.UnitY, q));
            if (!triples.TryGetValue(key, out var set)) triples[key] = set = new();
            set.Add(Rounded(e));
            // the rounded triple rebuilds the same orientation
            var back = Euler.ToQuaternion(Rounded(e).Item1, Rounded(e).Item2, Rounded(e).Item3);
            // The absolute value is needed because q and -q are the same rotation. The chain's q
            // has drifted from unit length, so it is normalised before the dot product.
            Assert.True(MathF.Abs(Quaternion.Dot(back, Quaternion.Normalize(q))) > 0.9999f);
        }
        // The x axis can point in 6 directions and y then in 4, which gives 24 orientations.
        // Reaching them all shows that the chains left none untested.
        Assert.Equal(24, triples.Count);
        foreach (var (key, set) in triples) Assert.True(set.Count == 1, $"{key} read out as {string.Join(" ", set)}");
    }

    /// <summary>
    /// The casts to int also merge -0 with 0, which would print differently as floats and split one
    /// orientation into two keys.
    /// </summary>
    static string Key(Vector3 v) => $"({(int)MathF.Round(v.X)},{(int)MathF.Round(v.Y)},{(int)MathF.Round(v.Z)})";

    /// <summary>
    /// Values within a hair of a full turn must snap to 0: plain wrapping would turn -0.0001 into
    /// 359.9999.
    /// </summary>
    [Theory]
    [InlineData(-0.0001f, 0f)]
    [InlineData(359.9999f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 0f)]
    [InlineData(450f, 90f)]
    public void Angles_wrap_into_0_to_360(float input, float expected) => Assert.Equal(expected, Euler.Wrap(input), 3);

    [Fact]
    public void Reparenting_keeps_the_world_placement_and_children_follow_their_parent()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var pivot = rt.CreateObject("pivot");
        pivot.Transform.Position = new Vector3(1, 0, 0);
        pivot.Transform.EulerAngles = new Vector3(0, 90, 0);
        var piece = rt.CreateObject("piece");
        piece.Transform.Position = new Vector3(1, 1, 1);
        // The world position stays the same, so the local one is recalculated against a pivot that
        // is already moved and turned.
        piece.Transform.SetParent(pivot.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), piece.Transform.Position) < 1e-5f);

        pivot.Transform.Rotation = Euler.ToQuaternion(0, 180, 0);
        // the piece swung round the pivot: (1,1,1) about (1,0,0) by a further 90° about y
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), VectorX.Round(piece.Transform.Position)) < 1e-5f);
        // The piece had no rotation of its own when it was attached at 90°, so it shows just the
        // further 90° and not the pivot's 180°.
        Assert.Equal((0, 90, 0), Rounded(piece.Transform.EulerAngles));

        piece.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(new Vector3(2, 1, 0), VectorX.Round(piece.Transform.Position));
        Assert.Equal((0, 90, 0), Rounded(piece.Transform.EulerAngles));

        var child = rt.CreateObject("c", pivot);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The pivot's half turn takes the local (0,0,1) to (0,0,-1), and adding its position
        // (1,0,0) gives (1,0,-1).
        Assert.Equal(new Vector3(1, 0, -1), VectorX.Round(child.Transform.Position));
        Assert.True(Vector3.Distance(child.Transform.Position, child.Transform.LocalToWorld.Translation()) < 1e-5f);
    }
}

static class MatrixExt
{
    /// <summary>
    /// Here the translation sits in the fourth column. The Translation property of Matrix4x4 reads
    /// M41, M42 and M43 instead, so it cannot replace this method.
    /// </summary>
    public static Vector3 Translation(this Matrix4x4 m) => new(m.M14, m.M24, m.M34);
}
