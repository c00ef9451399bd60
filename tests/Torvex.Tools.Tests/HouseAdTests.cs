using Torvex.AssetGen.Pictures;

namespace Torvex.Tools.Tests;

/// <summary>Our own ad for the hourly online challenge: drawn in every language, its words fitting, none left alone on a line.</summary>
public class HouseAdTests
{
    public static TheoryData<string> Languages()
    {
        var d = new TheoryData<string>();
        foreach (var t in HouseAd.Texts) d.Add(t.Language);
        return d;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_words_fit_their_column_in_at_most_two_lines_with_no_word_alone(string language)
    {
        var (_, headline, call) = HouseAd.Texts.Single(t => t.Language == language);
        float headSize = HouseAd.HeadlineFit(headline);
        using var headFont = Fonts.Font(headSize);
        Assert.True(TextArt.Measure(headline, headFont).Width <= HouseAd.TextWidth, $"{language}: the headline overflows");
        // Big enough to read in the banner's corner: a quarter of the picture's height, near enough.
        Assert.InRange(headSize, 36, HouseAd.HeadlineSize);

        var (size, lines) = HouseAd.CallFit(call);
        Assert.InRange(size, 30, HouseAd.CallSize);
        Assert.InRange(lines.Length, 1, 2);
        Assert.Equal(call.Split(' ', StringSplitOptions.RemoveEmptyEntries), lines.SelectMany(l => l.Split(' ')));
        using var font = Fonts.Font(size);
        foreach (var line in lines)
        {
            Assert.True(TextArt.Measure(line, font).Width <= HouseAd.TextWidth, $"{language}: \"{line}\" overflows");
            if (lines.Length > 1) Assert.True(line.Split(' ').Length >= 2, $"{language}: \"{line}\" is a word alone");
        }
    }

    [Fact]
    public void A_break_keeps_two_words_on_each_line_even_where_one_alone_would_be_shorter()
    {
        using var font = Fonts.Font(40);
        // One long word then short ones: the most even break would leave the first word alone.
        var lines = HouseAd.Lines("Herausforderungsmeisterschaft ab jetzt hier", font, 900)!;
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.True(l.Split(' ').Length >= 2));
        // Two sentences break between them where that fits.
        Assert.Equal(new[] { "A new cube.", "Beat the clock now!" }, HouseAd.Lines("A new cube. Beat the clock now!", font, 520, sentencesOnly: true));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_picture_of_each_language_is_shipped_at_four_times_the_banners_place(string language)
    {
        Image image = Image.Load(ContentFiles.Picture(HouseAd.FileName(language)));
        Assert.Equal((HouseAd.Width, HouseAd.Height), (image.Width, image.Height));
        Assert.Equal((196 * 4, 46 * 4), (image.Width, image.Height));
        // Rounded corners on a clear surround, an opaque card inside.
        Assert.Equal(0, image.Alpha(0, 0));
        Assert.Equal(0, image.Alpha(image.Width - 1, image.Height - 1));
        Assert.Equal(255, image.Alpha(image.Width / 2, image.Height / 2));
    }
}
