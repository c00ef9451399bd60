using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>
/// The marker on a sticker to press: a thin ring round the sticker (the marker's own picture) and
/// amber corner brackets outside it (the hint sprites). Both leave the sticker itself untouched, so
/// its colour reads as it is: a white sticker stays white under a hint. The top face has brackets
/// of its own, heavier and longer, because the camera sees the top at a slant that thins them.
///
/// The sizes follow the pieces (see CubePieceMesh): a piece's face is 0.97 units wide, its sticker
/// 0.77 with a 0.83 rim, and the next sticker starts 0.615 from its centre. The game lays the ring
/// on a 1.9-unit square and the brackets on a 2.2-unit one (LevelScene), scaled by 0.51 on the
/// cube (0.6 on one detector of the left side), so the ring runs round the sticker's rim and the
/// brackets stand on the dark edge of the piece, clear of the sticker and of its neighbours.
/// </summary>
internal static class MarkerPictures
{
    public const int Size = 128;
    const float Half = Size / 2f;

    // In units of the picture's half width.
    const float RingAt = 0.87f, RingWidth = 0.085f, RingCorner = 0.2f;
    const float BracketAt = 0.84f;

    public static byte[] Ring() => Raster.Png(Size, Size, c =>
    {
        float r = RingAt * Half;
        var square = new SKRect(Half - r, Half - r, Half + r, Half + r);
        float corner = RingCorner * Half;
        // A dark halo first: the ring stays apart from a white or yellow sticker beside it.
        using (var halo = Raster.Stroke(Palette.WithAlpha(Palette.Body, 0.75), RingWidth * Half + 3))
        {
            c.DrawRoundRect(square, corner, corner, halo);
        }
        using var ring = Raster.Stroke(Palette.White, RingWidth * Half);
        c.DrawRoundRect(square, corner, corner, ring);
    });

    public static byte[] SideBrackets() => Brackets(width: 0.1f, arm: 0.36f, at: BracketAt);

    public static byte[] TopBrackets() => Brackets(width: 0.14f, arm: 0.46f, at: BracketAt + 0.01f);

    /// <summary>Four L-shaped corners of a square <paramref name="at"/> from the centre, each arm <paramref name="arm"/> long.</summary>
    static byte[] Brackets(float width, float arm, float at) => Raster.Png(Size, Size, c =>
    {
        float r = at * Half, a = arm * Half;
        using var builder = new SKPathBuilder();
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            var corner = new SKPoint(Half + sx * r, Half + sy * r);
            builder.MoveTo(corner.X - sx * a, corner.Y);
            builder.LineTo(corner);
            builder.LineTo(corner.X, corner.Y - sy * a);
        }
        using SKPath path = builder.Detach();
        using (var outline = Raster.Stroke(Palette.Body, width * Half + 4))
        {
            c.DrawPath(path, outline);
        }
        using var body = Raster.Stroke(Palette.Gold, width * Half);
        c.DrawPath(path, body);
    });
}
