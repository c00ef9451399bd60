using System.Numerics;
using Raylib_cs;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Ui;

/// <summary>
/// The game's typeface at a few pixel sizes; text is drawn from the smallest atlas at least as large
/// as asked, so it is only ever scaled down a little and stays crisp.
/// </summary>
sealed unsafe class FontSet : IDisposable
{
    // Neighbours differ by at most about 1.6×, little enough for plain bilinear filtering.
    static readonly int[] Sizes = { 18, 28, 42, 64, 96 };
    const int GlyphPadding = 4;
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

    /// <summary>
    /// Starts finding and rasterising the font on worker threads. Glyph rendering and atlas packing
    /// need no GL, so they run while the window is being opened; only the upload waits for it.
    /// </summary>
    public static Loading BeginLoad() => new(Task.Run(Rasterise));

    public sealed class Loading
    {
        readonly Task<Rasterised?> _work;
        internal Loading(Task<Rasterised?> work) { _work = work; }

        /// <summary>Uploads the atlases; call on the window's thread once it is open.</summary>
        public FontSet Finish(ILog log)
        {
            var r = _work.Result;
            if (r is { Failed: null })
            {
                var fonts = new Font[r.Atlases.Length];
                bool coverage = CoverageTexture.Available;
                for (int i = 0; i < fonts.Length; i++)
                {
                    var a = r.Atlases[i];
                    var image = a.Image;
                    bool one = image.Format == PixelFormat.UncompressedGrayscale;
                    if (one && !coverage) { image = CoverageTexture.ToGrayAlpha(image); one = false; }
                    fonts[i] = new Font
                    {
                        BaseSize = a.Size, GlyphCount = a.Count, GlyphPadding = GlyphPadding,
                        Glyphs = (GlyphInfo*)a.Glyphs, Recs = (Rectangle*)a.Recs,
                        Texture = one ? CoverageTexture.Load(image) : Raylib.LoadTextureFromImage(image),
                    };
                    Raylib.UnloadImage(image);
                    Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
                }
                return new FontSet(fonts, false);
            }
            log.Warn(r == null
                ? "No TrueType font found through fontconfig (DejaVu Sans); using the built-in font, accented letters may be missing"
                : $"The font {r.Path} could not be loaded ({r.Failed}); using the built-in font, accented letters may be missing");
            return new FontSet(new[] { Raylib.GetFontDefault() }, true);
        }
    }

    internal sealed record Atlas(int Size, int Count, nint Glyphs, nint Recs, Image Image);
    internal sealed record Rasterised(string Path, Atlas[] Atlases, string? Failed);

    static Rasterised? Rasterise()
    {
        var path = FontLocator.Find("DejaVu Sans");
        if (path == null) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new Rasterised(path, Array.Empty<Atlas>(), e.Message); }
        var cps = Codepoints();
        var atlases = new Atlas?[Sizes.Length];
        Parallel.For(0, Sizes.Length, i =>
        {
            fixed (byte* d = data)
            fixed (int* c = cps)
            {
                var glyphs = Raylib.LoadFontData(d, data.Length, Sizes[i], c, cps.Length, FontType.Default);
                if (glyphs == null) return;
                Rectangle* recs = null;
                var image = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, Sizes[i], GlyphPadding, 0);
                // Its coverage alone, made here on the worker: the upload then has half the bytes.
                if (image.Data != null) image = CoverageTexture.FromGrayAlpha(image);
                // Text is drawn from the atlas alone; each glyph's own bitmap would only sit in memory.
                for (int g = 0; g < cps.Length; g++) { Raylib.UnloadImage(glyphs[g].Image); glyphs[g].Image = default; }
                atlases[i] = new Atlas(Sizes[i], cps.Length, (nint)glyphs, (nint)recs, image);
            }
        });
        if (atlases.All(a => a != null && a.Image.Data != null)) return new Rasterised(path, atlases!, null);
        foreach (var a in atlases)
        {
            if (a == null) continue;
            Raylib.UnloadFontData((GlyphInfo*)a.Glyphs, a.Count);
            Raylib.MemFree((void*)a.Recs);
            if (a.Image.Data != null) Raylib.UnloadImage(a.Image);
        }
        return new Rasterised(path, Array.Empty<Atlas>(), "the glyphs could not be rendered");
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
