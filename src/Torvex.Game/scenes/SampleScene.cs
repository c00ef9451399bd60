/*
 * Sets up a demonstration scene from code alone: camera, lights, boxes, widgets and an
 * immediate-mode overlay. The two public Build methods pass a moving flag to the private one,
 * which leaves out the Spinner and the spark emitter when it is false and builds the rest alike.
 * The camera and AddLight share LookRotation to turn a direction into a rotation, and BuildWidgets
 * creates its interface objects through Widget.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Scenes;

/// <summary>
/// A small scene to look at the window with: a 3×3 wall of coloured boxes under a lit perspective
/// camera (the middle one turning slowly), a glass box with sparks beside it, a translucent panel
/// with accented text, a button, a progress bar and an overlay label.
/// </summary>
public static class SampleScene
{
    public const string Name = "Sample";
    /// <summary>The same picture with nothing moving, for measuring an idle window.</summary>
    public const string StillName = "SampleStill";

    /// <summary>
    /// Mixes accented letters, ß, inverted punctuation and a dash, so a font lacking one of these
    /// glyphs shows up on screen.
    /// </summary>
    public const string AccentText = "Café, niño, Größe, élève, perché — ¿listo? ¡Sí!";
    public static readonly Color Background = new(0.07f, 0.09f, 0.14f);
    public const float Spacing = 1.2f;

    /// <summary>Box colours, top row first, left to right as the camera sees them.</summary>
    public static readonly Color[,] BoxColors =
    {
        { new(0.93f, 0.93f, 0.9f), new(0.98f, 0.8f, 0.14f), new(0.16f, 0.42f, 0.95f) },
        { new(0.18f, 0.72f, 0.32f), new(0.98f, 0.5f, 0.1f), new(0.86f, 0.14f, 0.18f) },
        { new(0.56f, 0.3f, 0.86f), new(0.1f, 0.7f, 0.7f), new(0.96f, 0.45f, 0.66f) },
    };

    public static void Build(Runtime rt) => Build(rt, moving: true);
    public static void BuildStill(Runtime rt) => Build(rt, moving: false);

    static void Build(Runtime rt, bool moving)
    {
        rt.AmbientLight = new Color(0.3f, 0.32f, 0.38f);

        var camObject = rt.CreateObject("Main Camera");
        camObject.Tag = "MainCamera";
        camObject.Transform.Position = new Vector3(3.4f, 4.2f, -8.6f);
        // The position must be set first, since the subtraction reads it to aim at (0, 0.1, 0).
        camObject.Transform.Rotation = LookRotation(new Vector3(0, 0.1f, 0) - camObject.Transform.Position);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 40;
        cam.BackgroundColor = Background;

        // A warm key light from above behind the camera's left shoulder, a cool fill from the right.
        AddLight(rt, "Sun", new Vector3(0.35f, -0.75f, 0.55f), new Color(1f, 0.97f, 0.92f), 0.85f);
        AddLight(rt, "Fill", new Vector3(-0.8f, -0.2f, 0.3f), new Color(0.7f, 0.8f, 1f), 0.3f);

        // One unit cube mesh serves all nine renderers; each box gets its colour from its own
        // material.
        var box = Mesh.Box(Vector3.One);
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var go = rt.CreateObject($"Box {row}{col}");
            // Row 0 is the top, so y falls as row grows: box 0,0 sits at (-1.2, 1.2, 0) and box
            // 1,1 at the origin. Unit boxes 1.2 apart leave gaps of 0.2.
            go.Transform.Position = new Vector3((col - 1) * Spacing, (1 - row) * Spacing, 0);
            go.AddComponent<BoxCollider>();
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.Material = new Material($"Box {row}{col}", BoxColors[row, col]) { Gloss = 0.35f };
            if (moving && row == 1 && col == 1) go.AddComponent<Spinner>();
        }

        var plinth = rt.CreateObject("Plinth");
        // The plinth is 0.3 high, so its top lies at -1.85 + 0.15 = -1.7, level with the underside
        // of the bottom row at -1.2 - 0.5.
        plinth.Transform.Position = new Vector3(0, -1.85f, 0.1f);
        plinth.AddComponent<MeshRenderer>().Mesh = Mesh.Box(new Vector3(4.4f, 0.3f, 1.8f));
        plinth.GetComponent<MeshRenderer>()!.Material = new Material("Plinth", new Color(0.24f, 0.26f, 0.32f)) { Gloss = 0.1f };

        var glass = rt.CreateObject("Glass");
        glass.Transform.Position = new Vector3(-3.0f, -1.2f, -0.4f);
        glass.Transform.EulerAngles = new Vector3(0, 30, 0);
        var glassRenderer = glass.AddComponent<MeshRenderer>();
        glassRenderer.Mesh = Mesh.Box(new Vector3(0.9f, 0.9f, 0.9f));
        glassRenderer.Material = new Material("Glass", new Color(0.55f, 0.85f, 1f, 0.4f)) { Transparent = true, Gloss = 0.8f };
        if (moving)
        {
            var sparks = rt.CreateObject("Sparks");
            // The glass box is 0.9 high around y = -1.2, so its top is at -0.75 and the sparks
            // start just above it.
            sparks.Transform.Position = new Vector3(-3.0f, -0.7f, -0.4f);
            var emitter = sparks.AddComponent<ParticleEmitter>();
            emitter.Emit = true;
            emitter.Rate = 18;
            emitter.Speed = 1.6f;
            emitter.Spread = 0.35f;
            emitter.Size = 0.2f;
            emitter.Gravity = new Vector3(0, -0.6f, 0);
            emitter.Colors = new[] { new Color(1f, 0.85f, 0.35f), new Color(0.6f, 0.9f, 1f), Color.White };
        }

        BuildWidgets(rt);
        rt.CreateObject("Overlay").AddComponent<SampleOverlay>();
    }

    static void BuildWidgets(Runtime rt)
    {
        var panel = Widget<Panel>(rt, "Info Panel", null, new Rect(16, 16, 380, 96));
        panel.Background = new Color(0.04f, 0.06f, 0.11f, 0.62f);
        panel.CornerRadius = 12;
        panel.BorderColor = new Color(1, 1, 1, 0.2f);
        panel.BorderWidth = 1.5f;
        // Pinned to the window's corners, so other shapes of window keep them clear of the boxes.
        panel.Pin = Pin.Left | Pin.Top;

        // Child rectangles are relative to the parent: 344 wide at x 18 leaves 18 free on each
        // side of the 380-wide panel.
        var title = Widget<Label>(rt, "Title", panel, new Rect(18, 10, 344, 36));
        title.Text = "Torvex";
        title.FontSize = 28;
        title.Align = TextAlign.Left;
        title.Shadow = true;

        var accent = Widget<Label>(rt, "Accent Label", panel, new Rect(18, 52, 344, 30));
        accent.Text = AccentText;
        accent.FontSize = 18;
        accent.Align = TextAlign.Left;
        accent.Color = new Color(0.86f, 0.91f, 1f);

        var caption = Widget<Label>(rt, "Progress Caption", null, new Rect(16, 394, 300, 24));
        caption.Text = "Cargando… 65 %";
        caption.FontSize = 15;
        caption.Align = TextAlign.Left;
        caption.Color = new Color(1, 1, 1, 0.85f);
        caption.Pin = Pin.Left | Pin.Bottom;

        var bar = Widget<ProgressBar>(rt, "Progress", null, new Rect(16, 422, 300, 20));
        bar.Background = new Color(1, 1, 1, 0.14f);
        bar.FillColor = new Color(0.35f, 0.82f, 0.46f);
        bar.CornerRadius = 10;
        // The caption's 65 % is plain text and does not follow this value, so change both
        // together.
        bar.Value = 0.65f;
        bar.Pin = Pin.Left | Pin.Bottom;

        var button = Widget<Button>(rt, "Play Button", null, new Rect(620, 400, 164, 60));
        button.NormalColor = new Color(0.2f, 0.46f, 0.88f, 0.9f);
        button.HoverColor = new Color(0.28f, 0.55f, 0.95f, 0.95f);
        button.PressedColor = new Color(0.14f, 0.34f, 0.7f, 1f);
        button.CornerRadius = 16;
        button.Pin = Pin.Right | Pin.Bottom;
        var label = Widget<Label>(rt, "Play Label", button, new Rect(0, 0, 164, 60));
        label.Text = "¡Jugar!";
        label.FontSize = 24;
        label.Shadow = true;
    }

    /// <summary>
    /// Creates the object under the parent's object, or at the top level when the parent is null,
    /// then adds the widget and sets its rectangle.
    /// </summary>
    static T Widget<T>(Runtime rt, string name, Widget? parent, Rect rect) where T : Widget, new()
    {
        var go = parent == null ? rt.CreateObject(name) : rt.CreateObject(name, parent.GameObject);
        var w = go.AddComponent<T>();
        w.Rect = rect;
        return w;
    }

    /// <summary>
    /// The direction is the way the light travels, so a negative y shines downwards. Its length
    /// does not matter, because LookRotation normalises it.
    /// </summary>
    static void AddLight(Runtime rt, string name, Vector3 direction, Color color, float intensity)
    {
        var go = rt.CreateObject(name);
        go.Transform.Rotation = LookRotation(direction);
        var light = go.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
    }

    /// <summary>The rotation whose +z points along <paramref name="forward"/>, keeping +y as up as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        // The vector must not be zero, or dividing by its length gives NaN.
        var f = Vector3.Normalize(forward);
        // For the camera, forward is (-3.4, -4.1, 8.6), which gives a yaw of about -21.6 degrees
        // and a pitch of about 23.9, positive meaning downwards. Straight up or down leaves X and
        // Z at 0, where Atan2 returns 0, so yaw stays 0.
        float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        // Rounding can push Y slightly past 1 in size, and Asin would then return NaN, hence the
        // clamp.
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * 180f / MathF.PI;
        return Euler.ToQuaternion(pitch, yaw, 0);
    }

    sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Scaling by DeltaTime keeps the turning rate independent of the frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(9f, 24f, 0) * Time.DeltaTime);
    }

    sealed class SampleOverlay : Behaviour
    {
        protected override void OnGUI()
        {
            // Worked out from the current width on each call, so the 244-wide box keeps 262 - 244
            // = 18 from the right edge when the window is resized.
            float x = Runtime.Screen.Width - 262;
            Gui.DrawBox(new Rect(x, 18, 244, 46), new Color(0, 0, 0, 0.5f));
            Gui.Color = new Color(1f, 0.86f, 0.42f);
            Gui.FontSize = 20;
            Gui.Label(new Rect(x + 14, 29, 220, 26), "Overlay · OnGUI ✓");
        }
    }
}
