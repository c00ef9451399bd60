using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>The game's colours: the six cube sides, the cube body, the blank sticker and the UI tones.</summary>
internal static class Palette
{
    public static readonly SKColor White = SKColor.Parse("#f5f5f5");
    public static readonly SKColor Yellow = SKColor.Parse("#ffd500");
    public static readonly SKColor Blue = SKColor.Parse("#0051ba");
    public static readonly SKColor Green = SKColor.Parse("#009e60");
    public static readonly SKColor Orange = SKColor.Parse("#ff5800");
    public static readonly SKColor Red = SKColor.Parse("#c41e3a");
    public static readonly SKColor Body = SKColor.Parse("#16181d");
    public static readonly SKColor Blank = SKColor.Parse("#5a5f6a");

    /// <summary>The fade and loading backdrop: a blue-black that reads as "dark", not as "off".</summary>
    public static readonly SKColor Night = SKColor.Parse("#0b0d14");
    public static readonly SKColor Muted = SKColor.Parse("#9aa1ad");
    public static readonly SKColor Gold = SKColor.Parse("#ffc400");
    public static readonly SKColor GoldDeep = SKColor.Parse("#c98a00");

    public static SKColor Shade(SKColor c, double factor) =>
        new((byte)Math.Clamp(c.Red * factor, 0, 255), (byte)Math.Clamp(c.Green * factor, 0, 255), (byte)Math.Clamp(c.Blue * factor, 0, 255), c.Alpha);

    /// <summary>Mixes towards white by <paramref name="amount"/> (0–1).</summary>
    public static SKColor Lighten(SKColor c, double amount) =>
        new((byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);

    /// <summary>
    /// Gradients fade to the same colour at alpha 0, never to <c>SKColors.Transparent</c>:
    /// that is white at alpha 0, and the straight-alpha pixels of a fade towards it turn grey.
    /// </summary>
    public static SKColor WithAlpha(SKColor c, double alpha) => c.WithAlpha((byte)Math.Round(Math.Clamp(alpha, 0, 1) * 255));
}
