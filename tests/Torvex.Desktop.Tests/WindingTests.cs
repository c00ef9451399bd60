/*
 * Checks how Winding chooses which GL side to cull, from a mesh's triangles and normals and then
 * from the model matrix. The engine's own box and quad set the expected answer, and altered copies
 * of the box's indices give the opposite and undecided cases.
 */
using System.Numerics;
using Torvex.Desktop.Rendering;
using Torvex.Engine;

namespace Torvex.Desktop.Tests;

public sealed class WindingTests
{
    [Fact]
    public void TheEnginesBoxAndQuadWindAsGlFrontFacesOnceMirrored()
    {
        var box = Mesh.Box(Vector3.One, subMeshPerFace: true);
        foreach (var face in box.SubMeshes) Assert.Equal(FaceCull.GlBack, Winding.Classify(box.Vertices, box.Normals, face));
        var quad = Mesh.Quad();
        Assert.Equal(FaceCull.GlBack, Winding.Classify(quad.Vertices, quad.Normals, quad.SubMeshes[0]));
    }

    [Fact]
    public void AMeshWoundTheOtherWayIsCulledTheOtherWayAndAMixedOneNotAtAll()
    {
        var box = Mesh.Box(Vector3.One);
        var all = box.SubMeshes[0];
        var flipped = Flip(all, _ => true);
        Assert.Equal(FaceCull.GlFront, Winding.Classify(box.Vertices, box.Normals, flipped));
        var mixed = Flip(all, tri => tri % 2 == 0);
        Assert.Equal(FaceCull.None, Winding.Classify(box.Vertices, box.Normals, mixed));
        // Without normals there is nothing to compare the winding with, so the answer must be no
        // culling.
        Assert.Equal(FaceCull.None, Winding.Classify(box.Vertices, new List<Vector3>(), all));
    }

    [Fact]
    public void AMirroringScaleTurnsTheCullingOver()
    {
        var host = new Engine.Hosting.HeadlessHost();
        var go = host.Runtime.CreateObject("mirror");
        Assert.Equal(FaceCull.GlBack, Winding.ForModel(FaceCull.GlBack, go.Transform.LocalToWorld));
        // One negative axis mirrors the model and reverses its triangles on screen, so the culled
        // side swaps, while None stays None.
        go.Transform.LocalScale = new Vector3(-1, 1, 1);
        Assert.Equal(FaceCull.GlFront, Winding.ForModel(FaceCull.GlBack, go.Transform.LocalToWorld));
        Assert.Equal(FaceCull.None, Winding.ForModel(FaceCull.None, go.Transform.LocalToWorld));
    }

    /// <summary>
    /// Swaps the last two corners of the chosen triangles, so (0, 1, 2) becomes (0, 2, 1). It works
    /// on a clone, which leaves the mesh's own indices as they were for later checks.
    /// </summary>
    static int[] Flip(int[] indices, Func<int, bool> which)
    {
        var r = (int[])indices.Clone();
        for (int t = 0; t < r.Length / 3; t++)
            if (which(t)) (r[t * 3 + 1], r[t * 3 + 2]) = (r[t * 3 + 2], r[t * 3 + 1]);
        return r;
    }
}
