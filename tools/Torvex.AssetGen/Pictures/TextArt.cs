using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>Centred, letter-spaced text in the game's face.</summary>
internal static class TextArt
{
    /// <summary>Advance of each character with <paramref name="tracking"/> pixels between letters.</summary>
    private static (float Width, float[] Offsets) Layout(string text, SKFont font, float tracking)
    {
        var offsets = new float[text.Length];
        float x = 0;
        for (int i = 0; i < text.Length; i++)
        {
            offsets[i] = x;
            x += font.MeasureText(text[i].ToString()) + (i < text.Length - 1 ? tracking : 0);
        }
        return (x, offsets);
    }

    /// <summary>Draws <paramref name="text"/> with its ink centred on <paramref name="centre"/>.</summary>
    public static void DrawCentred(SKCanvas canvas, string text, SKFont font, SKPoint centre, SKPaint paint, float tracking = 0)
    {
        (float width, float[] offsets) = Layout(text, font, tracking);
        font.MeasureText(text, out SKRect ink);
        float left = centre.X - width / 2;
        float baseline = centre.Y - ink.MidY;
        for (int i = 0; i < text.Length; i++)
        {
            canvas.DrawText(text[i].ToString(), left + offsets[i], baseline, SKTextAlign.Left, font, paint);
        }
    }

    /// <summary>Ink width and height of the text as <see cref="DrawCentred"/> sets it.</summary>
    public static SKSize Measure(string text, SKFont font, float tracking = 0)
    {
        font.MeasureText(text, out SKRect ink);
        return new SKSize(Layout(text, font, tracking).Width, ink.Height);
    }
}
