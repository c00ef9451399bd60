/*
 * Checks the move notation as text, through Parse and Format, and as turns, by applying parsed
 * moves to the exact model.
 */
using Torvex.Game.Cubes;
using Torvex.Notation;

namespace Torvex.Game.Tests.Cubes;

public class NotationTests
{
    /// <summary>
    /// Spaces and commas are optional, a curly apostrophe reads like a straight one, and S2' is
    /// written back as S2 because a half turn is its own inverse.
    /// </summary>
    [Theory]
    [InlineData("R U R' U'", "R U R' U'")]
    [InlineData("RUR'U'", "R U R' U'")]
    [InlineData("  M2 E’ S2' x y' z2 ", "M2 E' S2 x y' z2")]
    [InlineData("F,B2,L'", "F B2 L'")]
    [InlineData("", "")]
    public void Sequences_read_with_or_without_spaces(string text, string formatted)
    {
        Assert.Equal(formatted, CubeNotation.Format(CubeNotation.Parse(text)));
    }

    [Theory]
    [InlineData("R u")]
    [InlineData("R3")]
    [InlineData("'R")]
    public void Unknown_letters_are_refused(string text)
    {
        Assert.Throws<FormatException>(() => CubeNotation.Parse(text));
    }

    [Theory]
    [InlineData("R U2 F' x")]
    [InlineData("M E S y z'")]
    public void A_sequence_and_its_inverse_leave_every_piece_home(string text)
    {
        var moves = CubeNotation.Parse(text);
        var model = new CubeModel();
        model.Apply(moves);
        // Without this check, moves that did nothing would pass too.
        Assert.False(model.IsHome());
        model.Apply(CubeNotation.Inverse(moves));
        Assert.True(model.IsHome());
    }
}
