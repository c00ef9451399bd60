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

    /// <summary>A texture backed by a PNG of the content folder; its size is read from the PNG header.</summary>
    public static Texture FromContent(Services.IContent content, string path)
    {
        var bytes = content.ReadBytes(path);
        if (bytes.Length < 24 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G')
            throw new InvalidDataException($"{path} is not a PNG");
        int w = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
        int h = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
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
