namespace Torvex.Engine;

/// <summary>The size of the drawing surface in pixels, as the host reports it.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 768;
    public bool Fullscreen { get; set; }
}
