using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>
/// The game's own ad for the hourly online challenge, one picture per language, for the banner's
/// corner until a network banner arrives. The words are drawn into the picture, so they are laid
/// out here with the real face: the headline shrinks until it fits its line, and the call under it
/// is broken into at most two lines of balanced length, never leaving a word alone on the last.
/// </summary>
internal static class HouseAd
{
    /// <summary>Four times the banner's place in the 800 × 480 layout (196 × 46), sharp up to the largest windows.</summary>
    public const int Width = 784, Height = 184;

    /// <summary>The text column right of the cube.</summary>
    public const float TextLeft = 196, TextWidth = Width - TextLeft - 28;

    public const float HeadlineSize = 52, CallSize = 40, SmallestSize = 24;

    /// <summary>
    /// The words by language file (the game picks the picture of the language in force). A
    /// no-break space holds a word and the sign after it together, as French sets "!".
    /// </summary>
    public static readonly (string Language, string Headline, string Call)[] Texts =
    [
        ("EN", "ONLINE CHALLENGE", "A new cube every hour. Beat the best time!"),
        ("SP", "RETO ONLINE", "Un cubo nuevo cada hora. ¡Bate el récord!"),
        ("GR", "ONLINE-CHALLENGE", "Stündlich ein neuer Würfel. Hol dir die Bestzeit!"),
        ("FR", "DÉFI EN LIGNE", "Un cube neuf chaque heure. Battez le record\u00a0!"),
        ("IT", "SFIDA ONLINE", "Un cubo nuovo ogni ora. Batti il record!"),
    ];

    public static string FileName(string language) => "house_ad_" + language.ToLowerInvariant() + ".png";

    public static IEnumerable<(string FileName, Func<byte[]> Build)> All() =>
        Texts.Select(t => (FileName(t.Language), (Func<byte[]>)(() => Build(t.Headline, t.Call))));

    /// <summary>The headline's size: the largest that keeps it on one line of the column.</summary>
    public static float HeadlineFit(string headline)
    {
        for (float size = HeadlineSize; size > SmallestSize; size -= 1)
        {
            using var font = Fonts.Font(size);
            if (TextArt.Measure(headline, font, Tracking(size)).Width <= TextWidth) return size;
        }
        return SmallestSize;
    }

    /// <summary>
    /// The call's size and its lines: broken between its sentences at the largest size that allows
    /// it, down to a quarter smaller; else the largest size at which it fits two lines of the column
    /// without an orphan.
    /// </summary>
    public static (float Size, string[] Lines) CallFit(string call)
    {
        foreach (bool sentences in new[] { true, false })
        {
            for (float size = CallSize; size > (sentences ? CallSize * 0.75f : SmallestSize); size -= 1)
            {
                using var font = Fonts.Font(size);
                if (Lines(call, font, TextWidth, sentences) is { } lines) return (size, lines);
            }
        }
        using var smallest = Fonts.Font(SmallestSize);
        return (SmallestSize, Lines(call, smallest, float.MaxValue)!);
    }

    /// <summary>
    /// The text on one line when it fits, else on two, each keeping at least two words: broken
    /// between sentences where that fits, else where the longer line is as short as can be; none
    /// when no such break fits <paramref name="width"/>.
    /// </summary>
    public static string[]? Lines(string text, SKFont font, float width, bool sentencesOnly = false)
    {
        string[] words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float Measure(IEnumerable<string> w) => TextArt.Measure(string.Join(' ', w), font).Width;
        if (Measure(words) <= width) return [text];
        string[]? best = null;
        (bool, float) bestRank = (true, float.MaxValue);
        for (int cut = 2; cut <= words.Length - 2; cut++)
        {
            float w = Math.Max(Measure(words[..cut]), Measure(words[cut..]));
            bool midSentence = !words[cut - 1].EndsWith('.');
            var rank = (midSentence, w);
            if (w <= width && !(sentencesOnly && midSentence) && rank.CompareTo(bestRank) < 0)
            {
                bestRank = rank;
                best = [string.Join(' ', words[..cut]), string.Join(' ', words[cut..])];
            }
        }
        return best;
    }

    private static float Tracking(float size) => size * 0.06f;

    private static byte[] Build(string headline, string call) => Raster.Png(Width, Height, c =>
    {
        var card = new SKRoundRect(new SKRect(4, 4, Width - 4, Height - 4), 34);
        using (var background = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width, Height),
            [SKColor.Parse("#24304d"), SKColor.Parse("#151a28"), Palette.Night], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = background, IsAntialias = true })
        {
            c.DrawRoundRect(card, paint);
        }
        // A warm glow behind the cube draws the eye to it first.
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(100, 92), 120,
            [Palette.WithAlpha(Palette.Gold, 0.28), Palette.WithAlpha(Palette.Gold, 0)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = glow, IsAntialias = true })
        {
            c.Save();
            c.ClipRoundRect(card, antialias: true);
            c.DrawRect(new SKRect(0, 0, Width, Height), paint);
            c.Restore();
        }
        using (var border = Raster.Stroke(Palette.WithAlpha(Palette.Gold, 0.75), 5))
        {
            c.DrawRoundRect(card, border);
        }
        IsoCube.Draw(c, new SKPoint(100, 92), 62, (face, _, _) => IsoCube.Solved(face));

        float headSize = HeadlineFit(headline);
        var (callSize, lines) = CallFit(call);
        using var headFont = Fonts.Font(headSize);
        using var callFont = Fonts.Font(callSize);
        float headHeight = headSize * 0.75f, lineHeight = callSize * 1.18f;
        float block = headHeight + 12 + lineHeight * lines.Length;
        float top = (Height - block) / 2;
        float centreX = TextLeft + TextWidth / 2;
        using (var gold = Raster.Fill(Palette.Gold))
        {
            TextArt.DrawCentred(c, headline, headFont, new SKPoint(centreX, top + headHeight / 2), gold, Tracking(headSize));
        }
        using var ink = Raster.Fill(SKColor.Parse("#e8ecf5"));
        for (int i = 0; i < lines.Length; i++)
        {
            float y = top + headHeight + 12 + lineHeight * (i + 0.5f);
            TextArt.DrawCentred(c, lines[i], callFont, new SKPoint(centreX, y), ink);
        }
    });
}
