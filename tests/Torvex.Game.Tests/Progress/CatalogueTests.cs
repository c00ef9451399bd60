/*
 * Checks GameData's fixed catalogue: each level's time allowance at each difficulty, and how the
 * 69 levels divide into worlds. The allowance tests get a GameData from AtDifficulty and compare
 * it with figures worked out from Bases or written by hand, so changing a time in the game means
 * changing it here too. The catalogue test calls static members only and builds no world.
 */
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Progress;

public class CatalogueTests
{
    // The base table by world, as the level designers keep it.
    static readonly int[][] Bases =
    {
        new[] { 2, 2, 3, 2, 3, 4, 2, 2, 3, 2, 4, 4, 4, 3 },
        new[] { 3, 4, 4, 3, 4, 4, 6, 6, 5, 5, 6, 7 },
        new[] { 6, 5, 6, 6, 9, 9, 12 },
        new[] { 5, 9, 7, 10, 15, 2, 8, 8, 8 },
        new[] { 8, 12, 6, 15, 12 },
        new[] { 18, 26, 33 },
        new[] { 20, 30, 50, 300, 50, 100, 300, 100, 150, 300, 30, 50, 300, 50, 100, 300, 100, 150, 300 },
    };

    /// <summary>
    /// The ProgressWorld is built for what its constructor does: it installs the runtime and
    /// settings before GameData is created. Init, which loads the records, is not called.
    /// </summary>
    static GameData AtDifficulty(int d)
    {
        new ProgressWorld();
        var gd = new GameData();
        gd.difficult = d;
        return gd;
    }

    public static TheoryData<int> Difficulties => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Difficulties))]
    public void Every_level_gets_its_allowance_at_every_difficulty(int d)
    {
        var gd = AtDifficulty(d);
        var levels = Bases.SelectMany(b => b).ToArray();
        Assert.Equal(69, levels.Length);
        for (int n = 1; n <= 69; n++)
        {
            int v = levels[n - 1];
            // Hard is base / 0.3 rounded; in whole numbers that is (10 v + 1) div 3.
            int hard = (10 * v + 1) / 3;
            // Levels above 50 keep their base at every difficulty. For the others, base 4 gives
            // hard 41 / 3 = 13, normal 26 and easy 65.
            int expected = n > 50 ? v : d switch { 2 => hard, 1 => 2 * hard, _ => 5 * hard };
            Assert.True(expected == gd.getMaxTimeSecons(n), $"level {n} at difficulty {d}: {gd.getMaxTimeSecons(n)} instead of {expected}");
        }
    }

    [Theory]
    [InlineData(1, 35, 14, 7)]     // base 2
    [InlineData(3, 50, 20, 10)]    // base 3
    [InlineData(6, 65, 26, 13)]    // base 4
    [InlineData(31, 150, 60, 30)]  // base 9
    [InlineData(49, 435, 174, 87)] // base 26
    [InlineData(50, 550, 220, 110)]// base 33
    [InlineData(51, 20, 20, 20)]
    [InlineData(69, 300, 300, 300)]
    public void Allowance_examples(int level, int easy, int normal, int hard)
    {
        Assert.Equal(new[] { easy, normal, hard }, new[] { 0, 1, 2 }.Select(d => AtDifficulty(d).getMaxTimeSecons(level)));
    }

    [Fact]
    public void An_unknown_difficulty_plays_with_the_easy_allowance()
    {
        // 7 must fall back as 0 does: level 1 has base 2, so hard is 7 and easy 5 * 7 = 35.
        var gd = AtDifficulty(7);
        Assert.Equal(35, gd.getMaxTimeSecons(1));
    }

    [Fact]
    public void The_catalogue_names_six_menu_worlds_and_the_challenge_list()
    {
        Assert.Equal(69, GameData.TOT_LEVELS);
        Assert.Equal(6, GameData.TOT_WORLDS);
        // The sum stops at 50 because the 19 challenge levels form world 7, which TOT_WORLDS does
        // not count.
        Assert.Equal(50, Enumerable.Range(1, 6).Sum(GameData.GET_TOT_LEVELS_AT));
        Assert.Equal(3, GameData.GET_TOT_LEVELS_AT(6));
        Assert.Equal(14, GameData.GetWorldLevelsCount(1));
        // Level 33 comes after the 14 + 12 levels of worlds 1 and 2, hence 3-7.
        Assert.Equal(new[] { "1-1", "1-14", "2-1", "3-7", "6-3", "7-1", "7-19" },
            new[] { 1, 14, 15, 33, 50, 51, 69 }.Select(GameData.GetLevelName));
        Assert.Equal(new[] { 1, 1, 2, 3, 6, 7, 7 }, new[] { 1, 14, 15, 33, 50, 51, 69 }.Select(GameData.GetWorldNum));
        // Each menu world holds exactly the levels whose names carry its number.
        for (int w = 1; w <= 6; w++)
            Assert.Equal(GameData.GET_TOT_LEVELS_AT(w), Enumerable.Range(1, 69).Count(n => GameData.GetWorldNum(n) == w));
    }
}
