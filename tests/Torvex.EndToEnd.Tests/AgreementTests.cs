/*
 * Compares level lists, limits and time texts that the game and the server each work out for
 * themselves, in one process and with no server started. The level test reads the shipped content
 * through a headless world. The others compare constants or formatted text directly.
 */
using Torvex.Engine.Hosting;
using Torvex.Game.Online;
using Torvex.Server;

namespace Torvex.EndToEnd.Tests;

/// <summary>What the game and the server must agree on without talking: the online levels and how a time reads.</summary>
public sealed class AgreementTests
{
    [Fact]
    public void The_server_names_exactly_the_online_levels_the_game_ships_a_start_file_for()
    {
        var content = new DirectoryContent(DirectoryContent.Locate(AppContext.BaseDirectory));
        Game.Platform.Runtime = new HeadlessHost(new Engine.Services.ServiceSet { Content = content }).Runtime;
        var shipped = OnlineLevelFiles.Levels();

        // The levels must run without a gap from FIRST_LEVEL: three of them would have to be
        // FIRST_LEVEL, +1 and +2, in that order.
        Assert.Equal(Enumerable.Range(OnlineLevelFiles.FIRST_LEVEL, shipped.Count), shipped);
        Assert.Equal(shipped, ChallengePeriods.ReadLevelList(TorvexServer.ShippedLevelList));
        Assert.Equal(shipped.Count, OnlineLevelFiles.StartTexts().Count(t => t.Contains("CUBESOL", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_server_keeps_records_for_exactly_the_levels_the_game_has()
    {
        Assert.Equal(Torvex.Protocol.Limits.LastRecordLevel, Game.Progress.GameData.TOT_LEVELS);
        Assert.Equal(Torvex.Protocol.Limits.FirstRecordLevel, 1);
    }

    /// <summary>
    /// 61_005 ms is 1 min 1.005 s, and 899_999 ms is one short of 15 minutes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(61_005)]
    [InlineData(83_456)]
    [InlineData(899_999)]
    public void The_page_writes_a_time_as_the_games_top_list_does(int ms) =>
        Assert.Equal(TopView.TimeText(ms), LeaderboardPage.TimeText(ms));
}
