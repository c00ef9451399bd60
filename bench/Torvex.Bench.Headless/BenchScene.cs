/*
 * Builds the world that the headless benchmark steps: a camera, a light, a grid of boxes and a set
 * of nested widgets. Build makes everything once, in the runtime it is given, and keeps no
 * reference to it. The nested behaviour then moves one layer on every frame, so the frames
 * measured are not those of a world at rest.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Bench.Headless;

/// <summary>A level-sized world: 27 boxes in a cube with one layer turning, a camera and a light, and 40 widgets.</summary>
static class BenchScene
{
    public static void Build(Runtime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 3, -8);
        cam.Transform.EulerAngles = new Vector3(20, 0, 0);
        cam.AddComponent<Camera>();
        rt.CreateObject("Sun").AddComponent<Light>();

        var mesh = Mesh.Box(Vector3.One);
        var cube = rt.CreateObject("Cube");
        var layer = rt.CreateObject("Top Layer", cube);
        layer.AddComponent<Turner>();
        for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
        for (int z = -1; z <= 1; z++)
        {
            // The nine pieces with y == 1 hang under the layer and so turn with it; the other 18
            // stay under the cube. All 27 share one mesh, but each gets its own material.
            var piece = rt.CreateObject($"Piece {x} {y} {z}", y == 1 ? layer : cube);
            piece.Transform.LocalPosition = new Vector3(x, y, z) * 1.05f;
            piece.AddComponent<BoxCollider>();
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = new Material("piece", new Color(0.2f + 0.3f * (x + 1), 0.3f, 0.2f + 0.3f * (z + 1)));
        }

        // 4 panels of 4 labelled buttons (36 widgets), 2 progress bars and 2 labels: 40 in all.
        for (int p = 0; p < 4; p++)
        {
            var panel = Widget<Panel>(rt, $"Panel {p}", null, new Rect(10 + p * 195, 10, 185, 300));
            panel.Background = new Color(0, 0, 0, 0.5f);
            panel.CornerRadius = 10;
            for (int b = 0; b < 4; b++)
            {
                // The offset depends on b alone: y runs 10, 80, 150, 220, so the last button ends
                // at 280, within the panel's height of 300.
                var button = Widget<Button>(rt, $"Button {p}.{b}", panel, new Rect(10, 10 + b * 70, 165, 60));
                var label = Widget<Label>(rt, "Label", button, new Rect(0, 0, 165, 60));
                label.Text = $"Level {p * 4 + b + 1}";
            }
        }
        for (int i = 0; i < 2; i++)
        {
            Widget<ProgressBar>(rt, $"Bar {i}", null, new Rect(10, 330 + i * 30, 300, 20)).Value = 0.3f + 0.3f * i;
            Widget<Label>(rt, $"Caption {i}", null, new Rect(330, 330 + i * 30, 300, 20)).Text = "Tiempo: 01:23";
        }
    }

    static T Widget<T>(Runtime rt, string name, Widget? parent, Rect rect) where T : Widget, new()
    {
        var go = parent == null ? rt.CreateObject(name) : rt.CreateObject(name, parent.GameObject);
        var w = go.AddComponent<T>();
        w.Rect = rect;
        return w;
    }

    /// <summary>Turns its layer a little every frame, as a layer turn in progress does.</summary>
    sealed class Turner : Behaviour
    {
        /// <summary>
        /// Scaling by the frame's time gives 90 degrees a second whatever the step: 1.5 degrees at
        /// 1/60 s.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
    }
}
