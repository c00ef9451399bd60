/*
 * Checks fewest-move records at two levels: the save's own get and set, and the level record that
 * decides which solves count. Each test builds its own ProgressWorld, whose preferences outlast a
 * launch, so values must be put in before Launch or read back by launching again. Zero stands for
 * no record throughout.
 */
using Torvex.Game.Progress;
using Torvex.Game.Tests.Progress;

namespace Torvex.Game.Tests.Hints;

/// <summary>The fewest moves of every level, kept enciphered with the records.</summary>
public class BestMovesTests
{
    [Fact]
    public void Best_moves_are_stored_enciphered_and_read_back_by_the_next_launch()
    {
        var w = new ProgressWorld();
        var sg = w.Launch().saveGame;
        sg.SetMoves(7, 12);
        // The exact key list also proves that launching wrote nothing of its own.
        Assert.Equal(new[] { "sg5_7" }, w.Prefs.Values.Keys.ToArray());
        Assert.NotEqual("12", w.Prefs.GetString("sg5_7"));
        Assert.Equal("12", w.Plain("sg5_7"));
        var again = w.Launch().saveGame;
        Assert.Equal((12, 0), (again.GetMoves(7), again.GetMoves(8)));
    }

    [Theory]
    [InlineData(null)]        // a store from before the moves were kept
    [InlineData("garbage")]   // not a ciphertext
    [InlineData("=12")]       // deciphers to no count
    [InlineData("=-3")]
    [InlineData("=0")]
    public void A_store_without_a_readable_moves_value_reads_as_no_record_and_keeps_its_other_records(string? stored)
    {
        var w = new ProgressWorld();
        w.Put("sg3_0_7", "19500");
        w.Put("sg4_0_7", "2");
        // "garbage" goes in raw; the others are enciphered without their "=", so "=-3" stores a
        // readable "-3" that must still count as no record.
        if (stored == "garbage") w.Prefs.SetString("sg5_7", stored);
        else if (stored != null) w.Put("sg5_7", stored == "=12" ? "twelve" : stored[1..]);
        var sg = w.Launch().saveGame;
        Assert.Equal(0, sg.GetMoves(7));
        Assert.Equal((19500.0, 2), (sg.GetTime(0, 7), sg.GetStars(0, 7)));
    }

    [Fact]
    public void A_record_keeps_the_fewest_moves_of_the_solves_without_a_hint()
    {
        var w = new ProgressWorld();
        var gd = w.Launch(w.Director());
        var record = new Level_Data(5, "1-5", gd);
        Assert.Equal(0, record.bestMoves);
        Assert.True(record.SaveMoves(9, hintsUsed: 0));
        // Equalling the record is no improvement, and the hinted 4 is refused although lower, so 6
        // can still replace 9.
        Assert.False(record.SaveMoves(9, hintsUsed: 0));
        Assert.False(record.SaveMoves(4, hintsUsed: 1));
        Assert.True(record.SaveMoves(6, hintsUsed: 0));
        Assert.Equal(6, new Level_Data(5, "1-5", gd).bestMoves);
        Assert.Equal("6", w.Plain("sg5_5"));
    }
}
