namespace Torvex.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>One thing the overlay pass asked to draw, in screen pixels with the origin at the top left.</summary>
public readonly record struct OverlayCommand(int Depth, int Sequence, Rect Rect, Texture? Texture, string? Text,
    Color Color, float FontSize, TextAlign Align, bool FilledBox);

/// <summary>
/// Immediate-mode drawing over everything else, issued from components' OnGUI once per frame.
/// Lower depth draws in front. Layout areas offset what is drawn inside them.
/// </summary>
public sealed class Overlay
{
    readonly Runtime _rt;
    List<OverlayCommand> _commands = new();
    List<OverlayCommand> _lastCommands = new();
    readonly Stack<Rect> _areas = new();
    int _seq;

    internal Overlay(Runtime rt) { _rt = rt; }

    /// <summary>Depth for what the current component draws next; reset to 0 for each component.</summary>
    public int Depth { get; set; }
    /// <summary>Tint for textures and text drawn next; reset to white for each component.</summary>
    public Color Color { get; set; } = Color.White;
    public float FontSize { get; set; } = 16;

    /// <summary>This frame's commands, back to front.</summary>
    public IReadOnlyList<OverlayCommand> Commands => _lastCommands;

    internal void BeginFrame() { _commands.Clear(); _seq = 0; }
    internal void BeginComponent() { Depth = 0; Color = Color.White; FontSize = 16; _areas.Clear(); }

    internal void EndFrame()
    {
        _commands.Sort((a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Sequence.CompareTo(b.Sequence));
        if (_commands.SequenceEqual(_lastCommands)) return;
        VisualClock.Bump();
        (_lastCommands, _commands) = (_commands, _lastCommands);
    }

    Rect Place(Rect r)
    {
        if (_areas.Count == 0) return r;
        var a = _areas.Peek();
        return r with { X = r.X + a.X, Y = r.Y + a.Y };
    }

    public void DrawTexture(Rect rect, Texture texture) =>
        _commands.Add(new OverlayCommand(Depth, _seq++, Place(rect), texture, null, Color, 0, TextAlign.Left, false));

    public void DrawBox(Rect rect, Color color) =>
        _commands.Add(new OverlayCommand(Depth, _seq++, Place(rect), null, null, color, 0, TextAlign.Left, true));

    public void Label(Rect rect, string text, TextAlign align = TextAlign.Left) =>
        _commands.Add(new OverlayCommand(Depth, _seq++, Place(rect), null, text, Color, FontSize, align, false));

    public void BeginArea(Rect rect) => _areas.Push(Place(rect));
    public void EndArea() { if (_areas.Count > 0) _areas.Pop(); }

    /// <summary>Labels stacked one under the other inside the current area (a vertical layout).</summary>
    public void LayoutLabels(params string[] lines)
    {
        float y = 0;
        foreach (var l in lines)
        {
            Label(new Rect(0, y, 600, FontSize * 1.4f), l);
            y += FontSize * 1.4f;
        }
    }
}
