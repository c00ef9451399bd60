using System.Buffers.Binary;

namespace Torvex.Game.Tests.Flow;

/// <summary>
/// The widths the window measures text with, read from the game's own typeface without a window:
/// the advance of each glyph from the font file, scaled as the window's font atlases scale it (a
/// glyph's pixel height is the face's ascent to descent; each atlas rounds advances at its own size,
/// and text is drawn from the smallest atlas at least about as large as asked).
/// </summary>
sealed class FontMetrics
{
    static readonly int[] AtlasSizes = { 18, 28, 42, 64, 96 };
    static readonly string[] Places =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
    };

    readonly Dictionary<int, int> _advance = new();
    readonly int _fallback;
    readonly float _height;

    FontMetrics(byte[] ttf)
    {
        var tables = new Dictionary<string, int>();
        int count = U16(ttf, 4);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(ttf, rec, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 8));
        }
        int hhea = tables["hhea"], hmtx = tables["hmtx"];
        _height = (short)U16(ttf, hhea + 4) - (short)U16(ttf, hhea + 6);
        int metrics = U16(ttf, hhea + 34);
        int Advance(int glyph) => U16(ttf, hmtx + 4 * Math.Min(glyph, metrics - 1));
        _fallback = Advance(0);

        // The Unicode map (format 4): segments of codes with a delta or an index into a glyph array.
        int cmap = tables["cmap"], sub = -1;
        for (int i = 0; i < U16(ttf, cmap + 2); i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(ttf, rec), encoding = U16(ttf, rec + 2);
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 4));
            if (U16(ttf, at) == 4 && (platform == 3 && encoding == 1 || platform == 0)) { sub = at; break; }
        }
        if (sub < 0) throw new InvalidDataException("the font has no Unicode map");
        int segs = U16(ttf, sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(ttf, ends + 2 * s), start = U16(ttf, starts + 2 * s);
            int delta = (short)U16(ttf, deltas + 2 * s), offset = U16(ttf, offsets + 2 * s);
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(ttf, offsets + 2 * s + offset + 2 * (c - start));
                if (offset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                _advance[c] = Advance(glyph);
            }
        }
    }

    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    /// <summary>The game's typeface, or null on a machine without it (the window then has no text of its own either).</summary>
    public static FontMetrics? Load() =>
        Places.FirstOrDefault(File.Exists) is { } path ? new FontMetrics(File.ReadAllBytes(path)) : null;

    /// <summary>The width in pixels of one line drawn <paramref name="size"/> pixels tall.</summary>
    public float Width(string line, float size)
    {
        if (line.Length == 0) return 0;
        int atlas = AtlasSizes.FirstOrDefault(a => a >= size * 0.95f, AtlasSizes[^1]);
        float total = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int units = _advance.TryGetValue(rune.Value, out var a) ? a : _fallback;
            total += MathF.Floor(units * atlas / _height);
        }
        return total * size / atlas;
    }
}
