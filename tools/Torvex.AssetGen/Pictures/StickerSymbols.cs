using SkiaSharp;
using Torvex.Game.Cubes;

namespace Torvex.AssetGen.Pictures;

/// <summary>The simple shapes that tell the six sticker colours apart without colour.</summary>
internal enum StickerSymbol
{
    Ring,
    Diamond,
    Star,
    Triangle,
    Cross,
    Bars,
}

/// <summary>
/// The colour-blind stickers: one opaque picture per side, the side's colour from the game's own
/// palette with the side's symbol on it in black or white, whichever stands out more. The picture
/// covers the whole sticker (its UVs run 0–1 over the bevelled rim), so the symbol sits in the middle
/// of the flat top; shapes that turn with the piece still read the same after any quarter turn.
/// </summary>
internal static class StickerSymbols
{
    public const int Size = 128;

    public static StickerSymbol SymbolOf(CubeSide side) => side switch
    {
        CubeSide.White => StickerSymbol.Ring,
        CubeSide.Orange => StickerSymbol.Diamond,
        CubeSide.Blue => StickerSymbol.Star,
        CubeSide.Yellow => StickerSymbol.Triangle,
        CubeSide.Red => StickerSymbol.Cross,
        CubeSide.Green => StickerSymbol.Bars,
        _ => throw new ArgumentOutOfRangeException(nameof(side)),
    };

    public static IEnumerable<(string FileName, Func<byte[]> Build)> All() =>
        CubeSides.All.Select(side => (CubePalette.SymbolPicture(side) + ".png", (Func<byte[]>)(() => Build(side))));

    public static SKColor Background(CubeSide side)
    {
        var c = CubePalette.ColourOf(side);
        return new SKColor(ToByte(c.R), ToByte(c.G), ToByte(c.B));
    }

    /// <summary>Black or white ink, whichever has the higher contrast ratio against the sticker.</summary>
    public static SKColor Ink(CubeSide side)
    {
        double l = RelativeLuminance(Background(side));
        double onBlack = (l + 0.05) / 0.05, onWhite = 1.05 / (l + 0.05);
        return onBlack >= onWhite ? SKColor.Parse("#141414") : SKColor.Parse("#fafafa");
    }

    static byte[] Build(CubeSide side) => Raster.Png(Size, Size, canvas =>
    {
        canvas.Clear(Background(side));
        using SKPath shape = Shape(SymbolOf(side), new SKPoint(Size / 2f, Size / 2f), Size);
        using var ink = Raster.Fill(Ink(side));
        canvas.DrawPath(shape, ink);
    });

    /// <summary>A symbol about half the sticker across, centred on <paramref name="c"/>.</summary>
    static SKPath Shape(StickerSymbol symbol, SKPoint c, float s)
    {
        if (symbol == StickerSymbol.Star) return Stars.StarPath(c, s * 0.29f);
        using var path = new SKPathBuilder();
        switch (symbol)
        {
            case StickerSymbol.Ring:
                // A ring, not a disc: a disc is too like the diamond once it is small or seen aslant.
                path.FillType = SKPathFillType.EvenOdd;
                path.AddCircle(c.X, c.Y, s * 0.24f);
                path.AddCircle(c.X, c.Y, s * 0.14f);
                break;
            case StickerSymbol.Diamond:
                // An outline: a solid diamond is too like the cross and the star at a glance.
                path.FillType = SKPathFillType.EvenOdd;
                foreach (float d in new[] { s * 0.32f, s * 0.22f })
                {
                    path.MoveTo(c.X, c.Y - d);
                    path.LineTo(c.X + d, c.Y);
                    path.LineTo(c.X, c.Y + d);
                    path.LineTo(c.X - d, c.Y);
                    path.Close();
                }
                break;
            case StickerSymbol.Triangle:
                // Centred on its centroid, so it stays in the middle whichever way the piece turns.
                float r = s * 0.28f;
                for (int i = 0; i < 3; i++)
                {
                    double a = -Math.PI / 2 + i * 2 * Math.PI / 3;
                    var p = new SKPoint(c.X + r * (float)Math.Cos(a), c.Y + r * (float)Math.Sin(a));
                    if (i == 0) path.MoveTo(p); else path.LineTo(p);
                }
                path.Close();
                break;
            case StickerSymbol.Cross:
                float arm = s * 0.25f, half = s * 0.075f;
                path.AddRect(new SKRect(c.X - arm, c.Y - half, c.X + arm, c.Y + half));
                path.AddRect(new SKRect(c.X - half, c.Y - arm, c.X + half, c.Y + arm));
                break;
            case StickerSymbol.Bars:
                float w = s * 0.09f, h = s * 0.24f, gap = s * 0.065f;
                path.AddRect(new SKRect(c.X - gap - w, c.Y - h, c.X - gap, c.Y + h));
                path.AddRect(new SKRect(c.X + gap, c.Y - h, c.X + gap + w, c.Y + h));
                break;
        }
        return path.Detach();
    }

    static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255);

    static double RelativeLuminance(SKColor c)
    {
        static double Linear(byte v)
        {
            double x = v / 255.0;
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(c.Red) + 0.7152 * Linear(c.Green) + 0.0722 * Linear(c.Blue);
    }
}
