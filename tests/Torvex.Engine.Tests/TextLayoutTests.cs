using Torvex.Engine.UI;

namespace Torvex.Engine.Tests;

public sealed class TextLayoutTests
{
    // Every letter is as wide as half the font size: easy to reason about, like a monospaced face.
    static float Measure(string s, float size) => s.Length * size * 0.5f;

    [Fact]
    public void WrappingBreaksAtSpacesKeepsLineBreaksAndCutsOnlyWordsThatCannotFit()
    {
        var lines = TextLayout.Wrap("Café niño Größe\nélève perchéperchéperché", 50, s => Measure(s, 10));
        // 50 units hold ten letters.
        Assert.Equal(new[] { "Café niño", "Größe", "élève", "perchéperc", "héperché" }, lines);
        Assert.All(lines, l => Assert.True(Measure(l, 10) <= 50));
    }

    [Theory]
    // text, letters a line holds, the lines
    [InlineData("Ten turns solve it.", 15, "Ten turns|solve it.")] // not "it." alone
    [InlineData("One two three four five six", 14, "One two three|four five six")] // already no lone word
    [InlineData("One two three four\nfive", 14, "One two|three four|five")] // each paragraph on its own: a one-word paragraph stays
    [InlineData("Café niño Größe", 10, "Café niño|Größe")] // moving a word down would leave one alone above
    [InlineData("Aa bb cc extraordinarily", 15, "Aa bb cc|extraordinarily")] // the pair would not fit
    public void A_paragraph_does_not_end_on_a_lone_word_when_the_line_above_can_spare_one(string text, int letters, string expected)
    {
        var lines = TextLayout.Wrap(text, letters * 5, s => Measure(s, 10));
        Assert.Equal(expected.Split('|'), lines);
        Assert.All(lines, l => Assert.True(Measure(l, 10) <= letters * 5, $"{l} overflows"));
    }

    [Theory]
    [InlineData(300_000)]
    [InlineData(1_000_000)]
    public void CuttingALongWordMeasuresEachLetterOnlyAFewTimes(int letters)
    {
        // Ten units a letter, forty letters a line: the work is counted in letters measured, so a
        // layout that grows with the square of the word's length fails at once.
        long measured = 0;
        var word = new string('m', letters);
        var lines = TextLayout.Wrap(word, 400, s => { measured += s.Length; return s.Length * 10f; });
        Assert.Equal(letters / 40, lines.Count);
        Assert.All(lines, l => Assert.Equal(40, l.Length));
        Assert.InRange(measured, letters, 50L * letters);
    }

    [Fact]
    public void ShrinkToFitLowersTheSizeUntilTheTextFitsTheBox()
    {
        var fitted = TextLayout.Fit("¿listo? ¡Sí!", 60, 30, 20, wrap: false, shrinkToFit: true, Measure);
        Assert.True(Measure("¿listo? ¡Sí!", fitted.Size) <= 60.5f, $"size {fitted.Size} is still too wide");
        Assert.True(fitted.Size > 20 * 0.8f * 60 / Measure("¿listo? ¡Sí!", 20), "shrunk much further than needed");
        var asked = TextLayout.Fit("¿listo? ¡Sí!", 60, 30, 20, wrap: false, shrinkToFit: false, Measure);
        Assert.Equal(20, asked.Size);
    }

    [Fact]
    public void WrappedTextShrinksUntilItsLinesFitTheHeight()
    {
        var block = TextLayout.Fit("one two three four five six seven", 60, 40, 20, wrap: true, shrinkToFit: true, Measure);
        Assert.True(block.Height <= 40.5f, $"{block.Lines.Count} lines at {block.Size} are {block.Height} tall");
        Assert.All(block.Lines, l => Assert.True(Measure(l, block.Size) <= 60.5f));
        Assert.Equal("one two three four five six seven", string.Join(" ", block.Lines));
    }

    [Fact]
    public void TextThatFitsIsLeftAsItIs()
    {
        var block = TextLayout.Fit("Play", 200, 50, 24, wrap: true, shrinkToFit: true, Measure);
        Assert.Equal(24f, block.Size);
        Assert.Equal(new[] { "Play" }, block.Lines);
    }
}
