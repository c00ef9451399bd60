using System.Numerics;
using Torvex.Desktop.Tests.Support;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.UI;
using Torvex.Game.Scenes;

namespace Torvex.Desktop.Tests;

/// <summary>
/// The real window, drawn by the built game, read back from its screenshot. Where things should be
/// is worked out by the engine itself (camera projection, widget layout) from the same scene built
/// headless, so a renderer that mirrors, mis-lights or misplaces anything shows up here.
/// </summary>
public sealed class WindowTests : IDisposable
{
    const int W = 1280, H = 768;
    readonly GameProcess _game = new();
    Color _panelColor;

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void SampleSceneScreenshotShowsLitBoxesTextWidgetsAndOverlayWhereTheEngineSaysTheyAre()
    {
        var shotPath = Path.Combine(_game.Folder, "sample.png");
        var run = _game.Run(new[] { "--scene", "Sample", "--screenshot", shotPath, "--frames", "30" }, virtualDisplay: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        var png = PngImage.Read(shotPath);
        var expect = new SampleLayout();
        _panelColor = expect.Find<Panel>("Info Panel").Background;

        // The window has the size asked for, and the camera's background fills its corners.
        Assert.Equal((W, H), (png.Width, png.Height));
        var bg = SampleScene.Background;
        foreach (var (x, y) in new[] { (2, 2), (W - 3, H - 3), (2, H - 3) })
            AssertNear(png[x, y], bg, tolerance: 4, what: $"background at ({x}, {y})");

        // The blue box sits at +x, +y: right of and above the middle of the picture, as the engine projects it.
        var front = expect.BoxFace("Box 02", new Vector3(0, 0, -0.5f));
        var top = expect.BoxFace("Box 02", new Vector3(0, 0.5f, 0));
        var side = expect.BoxFace("Box 02", new Vector3(0.5f, 0, 0));
        Assert.True(front.X > W / 2 && front.Y < H / 2, $"the +x, +y box projects to {front}");
        var frontPx = Median(png, front);
        var topPx = Median(png, top);
        var sidePx = Median(png, side);
        foreach (var (px, face) in new[] { (frontPx, "front"), (topPx, "top"), (sidePx, "side") })
            Assert.True(px.B > px.R + 60 && px.B > px.G + 30, $"the blue box's {face} face reads {px}");
        // Lit, not flat: the top faces the key light most, the side faces away from it.
        Assert.True(Sum(topPx) > Sum(frontPx) + 30, $"top {topPx} should be brighter than front {frontPx}");
        Assert.True(Sum(frontPx) > Sum(sidePx) + 30, $"front {frontPx} should be brighter than the side {sidePx}");
        // Mirrored across the picture there is no blue box: the renderer keeps +x on the right.
        var mirrored = Median(png, new Vector2(W - front.X, front.Y));
        Assert.False(mirrored.B > mirrored.R + 60 && mirrored.B > mirrored.G + 30, $"blue shows up mirrored at x = {W - front.X}: {mirrored}");

        // The accented label is drawn as light text over the translucent panel.
        var label = expect.WidgetPixels("Accent Label");
        int lit = CountInside(png, label, p => Luma(p) > 170);
        int area = (int)(label.Width * label.Height);
        Assert.True(lit > 300 && lit < area * 0.4, $"{lit} light pixels of {area} in the accented label {label}");
        // The panel behind it is blended over the background by its alpha, not laid on opaque.
        var panel = _panelColor;
        var blended = new Color(
            panel.R * panel.A + bg.R * (1 - panel.A), panel.G * panel.A + bg.G * (1 - panel.A), panel.B * panel.A + bg.B * (1 - panel.A));
        AssertNear(png[(int)label.X - 10, (int)(label.Y + label.Height / 2)], blended, tolerance: 4, what: "translucent panel");

        // The progress bar is filled to 65 %: green at a third of it, track colour near its end.
        var bar = expect.WidgetPixels("Progress");
        var filled = png[(int)(bar.X + bar.Width * 0.33f), (int)(bar.Y + bar.Height / 2)];
        var empty = png[(int)(bar.X + bar.Width * 0.9f), (int)(bar.Y + bar.Height / 2)];
        Assert.True(filled.G > filled.R + 60 && filled.G > filled.B + 60, $"bar fill {filled}");
        Assert.False(empty.G > empty.R + 60, $"bar beyond its value {empty}");

        // The button is its (nearly opaque) blue; the overlay label is drawn over everything in gold.
        var button = expect.WidgetPixels("Play Button");
        var buttonPx = png[(int)(button.X + button.Width * 0.15f), (int)(button.Y + button.Height * 0.5f)];
        Assert.True(buttonPx.B > buttonPx.R + 80, $"button pixel {buttonPx}");
        var overlay = new Rect(W - 262, 18, 244, 46);
        int gold = CountInside(png, overlay, p => p.R > 170 && p.G > 140 && p.B < 150 && p.R > p.B + 60);
        Assert.True(gold > 80, $"{gold} gold overlay text pixels in {overlay}");
    }

    /// <summary>The sample scene built headless at the window's size: where its parts should land on screen.</summary>
    internal sealed class SampleLayout
    {
        readonly HeadlessHost _host = new(width: W, height: H);

        public SampleLayout(string scene = SampleScene.Name)
        {
            GameScenes.Register(_host.Runtime);
            _host.LoadScene(scene);
            _host.Frames(1);
        }

        /// <summary>A point on a box, relative to its centre, in window pixels (origin top left).</summary>
        public Vector2 BoxFace(string box, Vector3 offset)
        {
            var cam = _host.Runtime.MainCamera!;
            var p = cam.WorldToScreenPoint(_host.Runtime.Find(box)!.Transform.Position + offset);
            return new Vector2(p.X, H - p.Y);
        }

        public T Find<T>(string name) where T : class => _host.Runtime.Find(name)!.GetComponent<T>()!;

        public Rect WidgetPixels(string name)
        {
            var w = _host.Runtime.Find(name)!.GetComponent<Widget>()!;
            var frame = _host.Runtime.Ui.Frame;
            return frame.ToScreen(w.CanvasRect(frame));
        }
    }

    static (byte R, byte G, byte B) Median(PngImage png, Vector2 at)
    {
        var rs = new List<byte>(); var gs = new List<byte>(); var bs = new List<byte>();
        for (int dy = -2; dy <= 2; dy++)
        for (int dx = -2; dx <= 2; dx++)
        {
            var p = png[(int)at.X + dx, (int)at.Y + dy];
            rs.Add(p.R); gs.Add(p.G); bs.Add(p.B);
        }
        rs.Sort(); gs.Sort(); bs.Sort();
        return (rs[12], gs[12], bs[12]);
    }

    internal static int CountInside(PngImage png, Rect r, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
        for (int x = (int)r.X; x < (int)r.XMax; x++)
            if (test(png[x, y])) n++;
        return n;
    }

    // Saturated colours clip a channel; the sum still tells the faces apart.
    static int Sum((byte R, byte G, byte B) p) => p.R + p.G + p.B;
    static float Luma((byte R, byte G, byte B) p) => 0.2126f * p.R + 0.7152f * p.G + 0.0722f * p.B;
    static float Luma((byte R, byte G, byte B, byte A) p) => Luma((p.R, p.G, p.B));
    static float Luma(Color c) => Luma(((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255)));

    static void AssertNear((byte R, byte G, byte B, byte A) px, Color c, int tolerance, string what)
    {
        int r = (int)MathF.Round(c.R * 255), g = (int)MathF.Round(c.G * 255), b = (int)MathF.Round(c.B * 255);
        Assert.True(Math.Abs(px.R - r) <= tolerance && Math.Abs(px.G - g) <= tolerance && Math.Abs(px.B - b) <= tolerance,
            $"{what}: got {px}, expected about ({r}, {g}, {b})");
    }
}
