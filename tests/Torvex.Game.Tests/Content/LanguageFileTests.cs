using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Content;

/// <summary>The shipped language files: every text the game asks for, in every language.</summary>
public class LanguageFileTests
{
    /// <summary>Every key the game's code asks the language table for.</summary>
    public static readonly string[] GameKeys =
    {
        "next", "play", "case", "caseTitle1", "caseTitle2", "caseTitle3", "caseTitle4", "caseTitle5", "caseTitle6",
        "GoodJoob", "ReadyChallenge", "AdventureIsComming", "ok",
        "Case", "BestTime", "Info", "CompleBefore", "Ok",
        "worldName_1", "worldName_2", "worldName_3", "worldName_4", "worldName_5", "worldName_6", "YouNeed50",
        "csEasy", "csNormal", "csHard", "options", "sound", "vibration", "languages",
        "btMultiLabel", "checkInternetConnection",
        "help", "retry", "TimeUp", "YourBest",
        "improve", "NewRecordTime", "LevelComplete",
        "adVideoTitle", "adVideoText", "adVideoBtn",
        "exit", "YouHaveToImproveYourTimingToSendItOnline", "YouGetTop", "SendingYourTime",
        // The director's notices of a level that cannot be loaded and of a store that cannot be read.
        "levelNotLoadedTitle", "levelNotLoaded", "storeUnreadableTitle", "storeUnreadable", "storeAfresh", "storeKeep",
        "storeSetAsideTitle", "storeSetAside", "storeNotSavedTitle", "storeNotSaved", "onlineRenewedTitle", "onlineRenewed",
        "btnMultiplayerPlay", "RANKING", "LastHourChallengue", "ChallengueEnds", "minutes", "noChallengue", "noRanking", "TimeNotSent", "ChallengeOver",
        // Fixed labels of the menu screens, named after their keys.
        "tagline", "challenges", "rate", "worlds", "back", "difficulty",
        "language_sp", "language_en", "language_usa", "language_gb", "language_fr", "language_it",
        // The local ad network's words, the quit question, the difficulty note and the rate dialog.
        "adBadge", "adSkip", "adClose", "adWatchToEnd", "adRewardIn", "adCloseIn", "adBannerLine", "adInterstitialLine",
        "quit", "quitTitle", "quitText", "stay", "difficultyNote", "rateTitle", "rateText",
        // The move counter, undo and the keys list of a level.
        "moves", "undo", "redo", "keysTitle", "keysTurn", "keysWhole", "keysPrime", "keysOrbit", "keysHelp",
        // The tutorial's "Try it" switch and its hint.
        "tryIt", "watch", "tryItHint",
        // Hints and par.
        "hint", "hints", "keysHint", "par", "parFound", "parBadge", "bestMoves",
        // The question before the escape key throws a running attempt away.
        "leaveTitle", "leaveText", "leave",
        // The pause cover, the keys as players name them, the rest of the keys list and the level's goal line.
        "paused", "pausedWays", "keyShift", "keyCtrl", "keyAlt", "keyEsc", "keyEnter", "keyPause", "keySpace", "keyBackspace", "keyTab",
        "keysPause", "keysEscape", "keysEnter", "keysFullscreen", "keysMenus",
        "goalTopLayer", "goalTwoLayers", "goalWholeCube", "goalCorners", "goalPlusPattern",
        // The controls page of the options.
        "controls", "ctlTurn", "ctlWhole", "ctlOrbitLeft", "ctlOrbitRight", "ctlOrbitUp", "ctlOrbitDown", "ctlKeysList",
        "ctlPress", "ctlTaken", "ctlReserved", "ctlReset", "ctlSaved", "ctlNotSaved",
        // The replay viewer.
        "replayTitle", "replayMoves", "replaySpeed", "replayPause", "replayOrbit", "replayMatches", "replayDiffers", "replayBest",
        // Free play.
        "freePlay", "freeNewScramble", "freeSession", "freeInspectionOn", "freeInspectionOff", "freeSolverSolution", "freeFewest",
        // The statistics screen.
        "statistics", "statsTimes", "statsMoves", "statsDays", "statsExportCsv", "statsAttempts", "statsWins", "statsBest", "statsMean", "statsMedian", "statsStarsPerWorld", "statsInPar", "statsPlayed", "statsExported", "statsNotExported",
        // The course offered before the first tutorial.
        "courseOfferTitle", "courseOffer", "courseOfferTutorial",
        // The online screen's level caption and its notice while a period has no times yet, the
        // player-name dialog with its reasons, and the leaderboard page's button.
        "onlineLevel", "noChallengueYet", "yourName", "nameHint", "nameSave", "nameCancel", "nameSending",
        "nameNoLetter", "nameTooLong", "nameReserved", "nameSeparator", "nameInvisible", "nameMarkup", "nameOffline", "nameFailed",
        "leaderboardPage", "leaderboardPageText",
        // The level preview (a checking scene).
        "previewScramble",
        // What a time on screen is.
        "timeLeft", "yourTime",
    };

    public static TheoryData<string> Files => new() { "languageEN", "languageSP", "languageGR", "languageFR", "languageIT" };

    static (HeadlessHost host, string text) Load(string file)
    {
        var content = new DirectoryContent(DirectoryContent.Locate(AppContext.BaseDirectory));
        var host = new HeadlessHost(new ServiceSet { Content = content });
        Platform.Runtime = host.Runtime;
        var text = content.ReadText(LanguageData.Folder + file + ".txt");
        LanguageData.LoadLanguage(text);
        return (host, text);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_key_the_game_asks_for_is_there_and_not_empty_and_every_line_is_well_formed(string file)
    {
        var (host, text) = Load(file);
        Assert.Empty(host.Log.Errors); // no duplicates
        foreach (var key in GameKeys) Assert.False(string.IsNullOrWhiteSpace(LanguageData.Get(key)), $"{file}: {key} is empty");
        Assert.Empty(host.Log.Errors); // no key missing
        var lines = text.Split('\n').Where(l => l.Length > 0).ToArray();
        Assert.All(lines, l => Assert.Equal(2, l.Split(':').Length)); // a colon inside a text would drop the line
        Assert.DoesNotContain('\r', text);
    }

    [Fact]
    public void Every_language_has_the_same_keys_as_English()
    {
        static HashSet<string> Keys(string text) => text.Split('\n').Where(l => l.Contains(':')).Select(l => l.Split(':')[0]).ToHashSet();
        var english = Keys(Load("languageEN").text);
        foreach (var file in new[] { "languageSP", "languageGR", "languageFR", "languageIT" })
            Assert.Equal(english.Order(), Keys(Load(file).text).Order());
    }
}
