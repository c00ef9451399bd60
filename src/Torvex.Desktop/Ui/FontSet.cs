using System.Numerics;
using Raylib_cs;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Ui;

/// <summary>
/// The game's typeface at a few pixel sizes; text is drawn from the smallest atlas at least as large
/// as asked, so it is only ever scaled down a little and stays crisp.
/// </summary>
sealed class FontSet : IDisposable
{
    static readonly int[] Sizes = { 18, 28, 42, 64, 96 };
    readonly Font[] _fonts;
    readonly bool _builtIn;

    FontSet(Font[] fonts, bool builtIn) { _fonts = fonts; _builtIn = builtIn; }

    public bool IsBuiltIn => _builtIn;

    /// <summary>Every letter of the game's languages: ASCII, Latin-1, Latin Extended-A and a few signs.</summary>
    public static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) cps.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) cps.Add(c);
        cps.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A,
            0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2717, 0x25B6, 0x25C0,
        });
        return cps.ToArray();
    }

    public static FontSet Load(ILog log)
    {
        var path = FontLocator.Find("DejaVu Sans");
        if (path != null)
        {
            var cps = Codepoints();
            var fonts = new List<Font>();
            foreach (var size in Sizes)
            {
                var f = Raylib.LoadFontEx(path, size, cps, cps.Length);
                if (!Raylib.IsFontValid(f) || f.Texture.Id == Raylib.GetFontDefault().Texture.Id) break;
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                fonts.Add(f);
            }
            if (fonts.Count == Sizes.Length) return new FontSet(fonts.ToArray(), false);
            foreach (var f in fonts) Raylib.UnloadFont(f);
            log.Warn($"The font {path} could not be loaded; using the built-in font, accented letters may be missing");
        }
        else log.Warn("No TrueType font found through fontconfig (DejaVu Sans); using the built-in font, accented letters may be missing");
        return new FontSet(new[] { Raylib.GetFontDefault() }, true);
    }

    Font Pick(float size)
    {
        foreach (var f in _fonts) if (f.BaseSize >= size * 0.95f) return f;
        return _fonts[^1];
    }

    float Spacing(float size) => _builtIn ? size / 10f : 0f;

    public float Width(string text, float size) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(Pick(size), text, size, Spacing(size)).X;

    /// <summary>Draws one line with its top left at a pixel position.</summary>
    public void Draw(string text, Vector2 topLeft, float size, Color color)
    {
        if (text.Length == 0 || color.A == 0) return;
        Raylib.DrawTextEx(Pick(size), text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (_builtIn) return;
        foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}
