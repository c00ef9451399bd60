using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Cubes;

/// <summary>
/// A piece's mesh: a dark body with chamfered edges and on each of its six sides a slightly raised
/// sticker with rounded corners and a bevelled rim. Sub-meshes 0–5 are the stickers in
/// <see cref="CubeSide"/> order, sub-mesh 6 is the body; a piece's material i paints sub-mesh i.
/// A side that faces into the cube is only ever glimpsed in the gap of a turning layer, so its
/// sticker is a plain flat plate: a software renderer pays for every triangle of every piece.
/// </summary>
public static class CubePieceMesh
{
    public const int BodySubMesh = CubeSides.Count;
    public const int SubMeshCount = CubeSides.Count + 1;

    // Half the body's side: a thin dark gap stays between neighbouring pieces.
    const float BodyHalf = 0.485f;
    const float Chamfer = 0.035f;
    // Sticker: a flat top inside a bevelled rim, lifted just off the body.
    const float TopHalf = 0.385f, TopRadius = 0.075f, TopLift = 0.007f;
    const float RimHalf = 0.415f, RimRadius = 0.10f, RimLift = 0.0015f;
    const int CornerSegments = 5;

    /// <summary>The flat top of a sticker, a rounded square: what a marker on it must leave clear to keep its colour readable.</summary>
    public const float StickerHalf = TopHalf, StickerCorner = TopRadius;

    /// <summary>A piece with a full sticker on every side.</summary>
    public static Mesh Build() => Build(_ => true);

    /// <summary>A piece whose sides <paramref name="showing"/> accepts carry full stickers; the rest plain plates.</summary>
    public static Mesh Build(Func<CubeSide, bool> showing)
    {
        var mesh = new Mesh("CubePiece");
        var stickers = new List<int>[CubeSides.Count];
        for (int s = 0; s < CubeSides.Count; s++)
        {
            stickers[s] = new List<int>();
            var n = CubeSides.Normal((CubeSide)s);
            if (showing((CubeSide)s)) AddSticker(mesh, stickers[s], n);
            else AddPlate(mesh, stickers[s], n);
        }
        var body = new List<int>();
        AddBody(mesh, body);
        foreach (var s in stickers) mesh.SubMeshes.Add(s.ToArray());
        mesh.SubMeshes.Add(body.ToArray());
        return mesh;
    }

    static void AddSticker(Mesh mesh, List<int> into, Vector3 n)
    {
        var (u, v) = Mesh.FaceAxes(n);
        var (top, _) = RoundedSquare(TopHalf, TopRadius, CornerSegments);
        var (rim, outwards) = RoundedSquare(RimHalf, RimRadius, CornerSegments);
        var topCentre = n * (BodyHalf + TopLift);
        var rimCentre = n * (BodyHalf + RimLift);

        AddFlat(mesh, into, topCentre, u, v, n, top, TopHalf - TopRadius, CornerSegments);

        // Rim: a band sloping from the top's edge down to the outer edge, its normals leaning outwards
        // so the light picks out the sticker's border.
        int inner = mesh.Vertices.Count;
        for (int k = 0; k < top.Length; k++)
        {
            var lean = Vector3.Normalize(n + 0.8f * (u * outwards[k].X + v * outwards[k].Y));
            Vertex(mesh, topCentre + u * top[k].X + v * top[k].Y, lean, Uv(top[k]));
            Vertex(mesh, rimCentre + u * rim[k].X + v * rim[k].Y, lean, Uv(rim[k]));
        }
        for (int k = 0; k < top.Length; k++)
        {
            int k1 = (k + 1) % top.Length;
            int a = inner + 2 * k, b = inner + 2 * k + 1, a1 = inner + 2 * k1, b1 = inner + 2 * k1 + 1;
            Triangle(mesh, into, a, b, b1, n);
            Triangle(mesh, into, a, b1, a1, n);
        }
    }

    /// <summary>The plate on a side that faces into the cube: the sticker's top with cut corners, flat, no rim.</summary>
    static void AddPlate(Mesh mesh, List<int> into, Vector3 n)
    {
        var (u, v) = Mesh.FaceAxes(n);
        var (outline, _) = RoundedSquare(TopHalf, TopRadius, 1);
        AddFlat(mesh, into, n * (BodyHalf + TopLift), u, v, n, outline, TopHalf - TopRadius, 1);
    }

    /// <summary>
    /// A flat rounded square from its outline: the square between the four corner centres, a bar
    /// along each side and a small fan in each corner. A fan from the middle would cut the whole
    /// face into slivers, each of which a rasterizer walks from the centre to the rim.
    /// </summary>
    static void AddFlat(Mesh mesh, List<int> into, Vector3 centre, Vector3 u, Vector3 v, Vector3 n, Vector2[] outline, float inset, int segments)
    {
        int perCorner = segments + 1;
        int first = mesh.Vertices.Count;
        foreach (var p in outline) Vertex(mesh, centre + u * p.X + v * p.Y, n, Uv(p));
        int corners = mesh.Vertices.Count;
        for (int corner = 0; corner < 4; corner++)
        {
            var c = CornerCentre(corner, inset);
            Vertex(mesh, centre + u * c.X + v * c.Y, n, Uv(c));
        }
        Triangle(mesh, into, corners, corners + 1, corners + 2, n);
        Triangle(mesh, into, corners, corners + 2, corners + 3, n);
        for (int corner = 0; corner < 4; corner++)
        {
            int arc = first + corner * perCorner, next = (corner + 1) % 4;
            for (int s = 0; s < segments; s++) Triangle(mesh, into, corners + corner, arc + s, arc + s + 1, n);
            // The bar from this corner's last outline point to the next corner's first.
            int end = arc + segments, start = first + next * perCorner;
            Triangle(mesh, into, corners + corner, end, start, n);
            Triangle(mesh, into, corners + corner, start, corners + next, n);
        }
    }

    static Vector2 CornerCentre(int corner, float inset) =>
        new(corner is 0 or 3 ? inset : -inset, corner < 2 ? inset : -inset);

    /// <summary>
    /// A square of half-side <paramref name="half"/> with rounded corners, counter-clockwise in (u, v),
    /// with the outward direction of the outline at each point.
    /// </summary>
    static (Vector2[] points, Vector2[] outwards) RoundedSquare(float half, float radius, int segments)
    {
        var pts = new Vector2[4 * (segments + 1)];
        var dirs = new Vector2[pts.Length];
        float inset = half - radius;
        int i = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float start = corner * MathF.PI / 2;
            var centre = CornerCentre(corner, inset);
            for (int s = 0; s <= segments; s++)
            {
                float ang = start + s * (MathF.PI / 2) / segments;
                dirs[i] = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                pts[i] = centre + radius * dirs[i];
                i++;
            }
        }
        return (pts, dirs);
    }

    static Vector2 Uv(Vector2 p) => new(0.5f + p.X / (2 * RimHalf), 0.5f + p.Y / (2 * RimHalf));

    static void AddBody(Mesh mesh, List<int> into)
    {
        float h = BodyHalf, f = BodyHalf - Chamfer;
        var sides = CubeSides.All.Select(CubeSides.Normal).ToArray();

        // The six flat faces, each inset by the chamfer.
        foreach (var n in sides)
        {
            var (u, v) = Mesh.FaceAxes(n);
            var c = n * h;
            Quad(mesh, into, c - u * f - v * f, c + u * f - v * f, c + u * f + v * f, c - u * f + v * f, n);
        }

        // Twelve chamfer strips, one per pair of neighbouring sides.
        for (int i = 0; i < sides.Length; i++)
        for (int j = i + 1; j < sides.Length; j++)
        {
            var a = sides[i]; var b = sides[j];
            if (Vector3.Dot(a, b) != 0) continue;
            var along = Vector3.Cross(a, b);
            var n = Vector3.Normalize(a + b);
            // The strip runs between the inset edge of face a and that of face b.
            var pa = a * h + b * f; var pb = b * h + a * f;
            Quad(mesh, into, pa - along * f, pb - along * f, pb + along * f, pa + along * f, n);
        }

        // Eight corner triangles.
        foreach (var sx in new[] { -1f, 1f })
        foreach (var sy in new[] { -1f, 1f })
        foreach (var sz in new[] { -1f, 1f })
        {
            var n = Vector3.Normalize(new Vector3(sx, sy, sz));
            var p0 = new Vector3(sx * h, sy * f, sz * f);
            var p1 = new Vector3(sx * f, sy * h, sz * f);
            var p2 = new Vector3(sx * f, sy * f, sz * h);
            int i0 = Vertex(mesh, p0, n, default), i1 = Vertex(mesh, p1, n, default), i2 = Vertex(mesh, p2, n, default);
            Triangle(mesh, into, i0, i1, i2, n);
        }
    }

    static void Quad(Mesh mesh, List<int> into, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        int i = Vertex(mesh, a, n, new(0, 0));
        Vertex(mesh, b, n, new(1, 0));
        Vertex(mesh, c, n, new(1, 1));
        Vertex(mesh, d, n, new(0, 1));
        Triangle(mesh, into, i, i + 1, i + 2, n);
        Triangle(mesh, into, i, i + 2, i + 3, n);
    }

    static int Vertex(Mesh mesh, Vector3 p, Vector3 n, Vector2 uv)
    {
        mesh.Vertices.Add(p);
        mesh.Normals.Add(n);
        mesh.Uvs.Add(uv);
        return mesh.Vertices.Count - 1;
    }

    /// <summary>
    /// Adds a triangle facing <paramref name="outward"/>, wound the engine's way round (the way
    /// <see cref="Mesh.AddQuad"/> winds a front face) whatever order the corners came in.
    /// </summary>
    static void Triangle(Mesh mesh, List<int> into, int i0, int i1, int i2, Vector3 outward)
    {
        var p0 = mesh.Vertices[i0];
        var cross = Vector3.Cross(mesh.Vertices[i1] - p0, mesh.Vertices[i2] - p0);
        if (Vector3.Dot(cross, outward) > 0) (i1, i2) = (i2, i1);
        into.Add(i0); into.Add(i1); into.Add(i2);
    }
}
