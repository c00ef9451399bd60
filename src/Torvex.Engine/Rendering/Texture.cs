namespace Torvex.Engine;

/// <summary>
/// A picture: either a content file (PNG) the host loads, or RGBA pixels made in code.
/// Width and height are known up front so layouts work the same headless.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        Name = name; Width = width; Height = height; Pixels = rgba;
    }

    Texture(string name, string path, int width, int height)
    {
        Name = name; ContentPath = path; Width = width; Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, top row first; null for a content file.</summary>
    public byte[]? Pixels { get; }
    /// <summary>Path inside the content folder, for a file texture.</summary>
    public string? ContentPath { get; }
    bool _repeatValue;
    public bool Repeat { get => _repeatValue; set => VisualClock.Set(ref _repeatValue, value); }
    bool _smoothValue = true;
    public bool Smooth { get => _smoothValue; set => VisualClock.Set(ref _smoothValue, value); }

    /// <summary>A texture backed by a PNG of the content folder; the whole file is checked and its size read from its header.</summary>
    public static Texture FromContent(Services.IContent content, string path)
    {
        var (w, h) = Hosting.MediaHeaders.CheckPng(content.ReadBytes(path));
        return new Texture(Path.GetFileNameWithoutExtension(path), path, w, h);
    }

    public static Texture Solid(string name, Color c, int size = 4)
    {
        var px = new byte[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            px[i * 4] = (byte)(c.R * 255); px[i * 4 + 1] = (byte)(c.G * 255);
            px[i * 4 + 2] = (byte)(c.B * 255); px[i * 4 + 3] = (byte)(c.A * 255);
        }
        return new Texture(name, size, size, px);
    }
}
