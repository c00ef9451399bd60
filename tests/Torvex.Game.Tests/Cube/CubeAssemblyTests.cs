/*
 * Checks the 27-piece cube from several angles: names, positions and physics parts, the material
 * on each side, the shape of the piece meshes, and what a ray from outside hits. Some tests take a
 * ready CubeRig, while the material test sets up its own host and two cubes, and one mesh test
 * needs no host. Two keys tie them together: a piece's index gives its home position, and a
 * CubeSide gives both an outward normal and the slot of its material and sub-mesh.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;

namespace Torvex.Game.Tests.Cubes;

public class CubeAssemblyTests
{
    [Fact]
    public void The_pieces_are_named_ordered_and_equipped_as_the_game_reads_them()
    {
        var rig = new CubeRig();
        var pieces = rig.Cube._cube;
        Assert.Equal(27, pieces.Length);
        // With coordinates limited to -1, 0 and 1 below, 27 different positions fill the whole 3 ×
        // 3 × 3 grid.
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 27; i++)
        {
            var go = pieces[i].GameObject;
            Assert.Equal("cub" + i, go.Name);
            Assert.Equal(i, CubeAssembly.IndexFromName(go.Name));
            Assert.Same(rig.Cube.Transform, go.Transform.Parent);
            Assert.False(pieces[i].inCubeRotation);
            Assert.Equal(CubeAssembly.PieceLayer, go.Layer);
            Assert.NotNull(go.GetComponent<BoxCollider>());
            Assert.NotNull(go.GetComponent<Rigidbody>());
            Assert.True(go.GetComponent<MeshRenderer>()!.Materials.Length >= 5);
            Assert.True(seen.Add(go.Transform.Position));
            Assert.All(new[] { go.Transform.Position.X, go.Transform.Position.Y, go.Transform.Position.Z }, c => Assert.Contains(c, new[] { -1f, 0f, 1f }));
        }
        Assert.Equal(Vector3.Zero, pieces[13].Transform.Position);
        // The six face centres fit index = 9(x + 1) + 3(y + 1) + (z + 1); 16, for example, is 9 +
        // 6 + 1, the piece at (0, 1, 0).
        var centres = new[] { 4, 10, 12, 14, 16, 22 }.ToDictionary(i => i, i => pieces[i].Transform.Position);
        Assert.Equal(new[] { -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX }, centres.Values);

        rig.Cube.MakePiecesKinematic();
        Assert.All(pieces, p => Assert.True(p.GetComponent<Rigidbody>()!.IsKinematic));
    }

    [Fact]
    public void Each_sticker_names_the_colour_it_shows_outside_and_black_inside_and_blanks_show_grey()
    {
        var host = new Torvex.Engine.Hosting.HeadlessHost();
        // There is no CubeRig here, so the test sets the shared runtime itself before creating any
        // cube.
        Platform.Runtime = host.Runtime;
        // A level that only cares about the top layer's white face.
        var cube = CubeAssembly.Create<TestCube>(host.Runtime, blank: (_, side) => side != CubeSide.White);
        // Built without a blank rule, this cube is the control: its outside faces show their own
        // colours.
        var colourful = CubeAssembly.Create<TestCube>(host.Runtime, "Other");

        for (int i = 0; i < 27; i++)
        {
            var home = CubeAssembly.HomePosition(i);
            var materials = cube._cube[i].GetComponent<MeshRenderer>()!.Materials;
            var full = colourful._cube[i].GetComponent<MeshRenderer>()!.Materials;
            foreach (var side in CubeSides.All)
            {
                // The dot product is 1 on the piece's outer side, 0 in a middle layer and -1 on
                // the opposite side, so the core piece 13 has no outside at all.
                bool outside = Vector3.Dot(CubeSides.Normal(side), home) > 0;
                var name = materials[(int)side].Name;
                // The blank rule also covers inner sides that are not white, yet they must be
                // black: facing inwards wins over being blank.
                if (!outside) Assert.Equal("black (Instance)", name);
                else if (side == CubeSide.White) Assert.Equal("white (Instance)", name);
                else Assert.Equal("grey (Instance)", name);
                Assert.Equal(outside ? CubeSides.ColourName(side) + " (Instance)" : "black (Instance)", full[(int)side].Name);
            }
            Assert.Equal("body (Instance)", materials[CubePieceMesh.BodySubMesh].Name);
            // Neighbouring pieces need material instances of their own, or recolouring one would
            // recolour the other. The remainder pairs piece 26 with piece 0.
            Assert.NotSame(materials[0], cube._cube[(i + 1) % 27].GetComponent<MeshRenderer>()!.Materials[0]);
        }
        // This order is also the slot order, since materials are looked up by the side's number.
        Assert.Equal(new[] { "white", "orange", "blue", "yellow", "red", "green" }, CubeSides.All.Select(CubeSides.ColourName));
    }

    [Fact]
    public void The_piece_mesh_keeps_each_sticker_on_its_side_inside_the_cell_and_wound_as_the_engine_draws_fronts()
    {
        var mesh = CubePieceMesh.Build();
        // Six sides and the body.
        Assert.Equal(7, mesh.SubMeshes.Count);
        Assert.Equal(mesh.Vertices.Count, mesh.Normals.Count);
        Assert.Equal(mesh.Vertices.Count, mesh.Uvs.Count);

        // The engine's own quad sets the front-face winding every renderer honours.
        var reference = Mesh.Quad();
        var r = reference.SubMeshes[0];
        // The sign tells whether the corners run with or against the normal, so the test need not
        // assume a handedness.
        float referenceSign = MathF.Sign(Vector3.Dot(Vector3.Cross(reference.Vertices[r[1]] - reference.Vertices[r[0]], reference.Vertices[r[2]] - reference.Vertices[r[0]]), reference.Normals[r[0]]));

        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            var tris = mesh.SubMeshes[s];
            Assert.True(tris.Length > 0 && tris.Length % 3 == 0);
            for (int k = 0; k < tris.Length; k += 3)
            {
                var a = mesh.Vertices[tris[k]]; var b = mesh.Vertices[tris[k + 1]]; var c = mesh.Vertices[tris[k + 2]];
                // The corner normals can lean apart on a bevel, so their sum stands for the
                // triangle; its length is irrelevant because only the sign is used.
                var n = mesh.Normals[tris[k]] + mesh.Normals[tris[k + 1]] + mesh.Normals[tris[k + 2]];
                // A triangle without area gives sign 0 and fails as well.
                Assert.Equal(referenceSign, MathF.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), n)));
                foreach (var p in new[] { a, b, c })
                {
                    // Piece centres are one unit apart, so staying within half a unit keeps
                    // neighbouring meshes from touching.
                    Assert.True(MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Y) < 0.5f && MathF.Abs(p.Z) < 0.5f, $"{p} leaves the piece's cell");
                    if (s < CubeSides.Count)
                    {
                        var side = CubeSides.Normal((CubeSide)s);
                        // Together with the cell limit, this holds a sticker's points between
                        // 0.485 and 0.5 along its own axis.
                        Assert.True(Vector3.Dot(p, side) > 0.485f, $"sticker {(CubeSide)s} has a point {p} off its side");
                    }
                }
            }
        }
    }

    [Fact]
    public void Sides_facing_into_the_cube_carry_plain_plates_and_every_flat_top_covers_its_outline_once()
    {
        var rig = new CubeRig();
        for (int i = 0; i < 27; i++)
        {
            var mesh = rig.Cube._cube[i].GetComponent<MeshRenderer>()!.Mesh!;
            var home = CubeAssembly.HomePosition(i);
            foreach (var side in CubeSides.All)
            {
                var n = CubeSides.Normal(side);
                var tris = mesh.SubMeshes[(int)side];
                bool outside = Vector3.Dot(n, home) > 0.5f;
                // A full sticker has its bevelled rim (normals leaning off the side); a plate is flat.
                bool rim = Enumerable.Range(0, tris.Length).Any(k => Vector3.Dot(mesh.Normals[tris[k]], n) < 0.999f);
                // Checked both ways: an outer side without a rim fails, and so does an inner side
                // with one. A normal counts as leaning beyond about 2.6 degrees, whose cosine is
                // 0.999.
                Assert.True(outside == rim, $"piece {i}, {side}: outside {outside}, rim {rim}");

                // The flat part: triangles whose corners all face straight out. Their areas add up
                // to the area of the convex outline of their corners only when nothing is left
                // uncovered and nothing is covered twice.
                var (u, v) = Mesh.FaceAxes(n);
                var flat = new List<Vector2>();
                float area = 0;
                for (int k = 0; k < tris.Length; k += 3)
                {
                    // One leaning corner is enough to make the triangle part of the rim.
                    if (Enumerable.Range(k, 3).Any(j => Vector3.Dot(mesh.Normals[tris[j]], n) < 0.999f)) continue;
                    var p = Enumerable.Range(k, 3).Select(j => new Vector2(Vector3.Dot(mesh.Vertices[tris[j]], u), Vector3.Dot(mesh.Vertices[tris[j]], v))).ToArray();
                    // Taking the absolute value per triangle makes overlaps add up instead of
                    // cancelling.
                    area += MathF.Abs((p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y)) / 2;
                    flat.AddRange(p);
                }
                // A unit square cut into two triangles gives 0.5 + 0.5 = 1, equal to its hull;
                // with one triangle repeated the sum would be 1.5.
                Assert.Equal(HullArea(flat), area, 1e-4f);
            }
        }
    }

    /// <summary>The area of the convex hull of <paramref name="points"/> (monotone chain).</summary>
    static float HullArea(List<Vector2> points)
    {
        // The chain needs its points sorted by X, then Y. Triangles share corners, so duplicates
        // go first. At least one point is required, since the removal after each pass fails on an
        // empty hull.
        var p = points.Distinct().OrderBy(q => q.X).ThenBy(q => q.Y).ToList();
        // Positive when the path from o through a to b turns left.
        float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>();
        // The forward pass builds the lower edge, the reversed pass the upper one.
        foreach (var pass in new[] { p, Enumerable.Reverse(p).ToList() })
        {
            // Marks where this pass begins, so dropping points cannot eat into the edge already
            // finished.
            int start = hull.Count;
            foreach (var q in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], q) <= 1e-7f) hull.RemoveAt(hull.Count - 1);
                hull.Add(q);
            }
            // The last point of a pass is the first of the next, so it is removed to avoid
            // counting it twice.
            hull.RemoveAt(hull.Count - 1);
        }
        // Shoelace sum: for the corners (0,0), (1,0), (1,1), (0,1) the terms are 0, 1, 1 and 0,
        // and half of 2 is the area 1.
        float area = 0;
        for (int k = 0; k < hull.Count; k++) area += hull[k].X * hull[(k + 1) % hull.Count].Y - hull[(k + 1) % hull.Count].X * hull[k].Y;
        return MathF.Abs(area) / 2;
    }

    /// <summary>
    /// The second ray slants from (5, 1, -1) towards piece 19 at (1, -1, 0), yet the normal must be
    /// the face's own (1, 0, 0), not the ray's direction reversed.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 16, 0f, 1f, 0f)]
    [InlineData(5f, 1f, -1f, 19, 1f, 0f, 0f)]
    [InlineData(-1f, -1f, -5f, 0, 0f, 0f, -1f)]
    public void A_ray_from_outside_hits_the_outer_piece_with_its_face_normal(float ox, float oy, float oz, int piece, float nx, float ny, float nz)
    {
        var rig = new CubeRig();
        var origin = new Vector3(ox, oy, oz);
        var target = CubeAssembly.HomePosition(piece);
        Assert.True(rig.Host.Runtime.Physics.Raycast(new Ray(origin, target - origin), out var hit, 100, Physics.LayerBit(CubeAssembly.PieceLayer)));
        Assert.Same(rig.Piece(piece).GameObject, hit.GameObject);
        Assert.True(VectorX.ApproxEquals(new Vector3(nx, ny, nz), hit.Normal));
        // The same ray with only the next layer's bit finds nothing, so the hit above depended on
        // the pieces' layer.
        Assert.False(rig.Host.Runtime.Physics.Raycast(new Ray(origin, target - origin), out _, 100, Physics.LayerBit(CubeAssembly.PieceLayer + 1)));
    }
}
