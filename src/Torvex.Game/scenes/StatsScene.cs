/*
 * Draws the statistics screen from the game's attempt history and save data, and can open it on
 * invented attempts. The registered scenes reach StatsScene.Build, which needs the GameData
 * instance and hands it to a StatsView on the screen's root object. StatsView.Build makes the
 * labels and plots first, since Show and ShowOverall write straight into them. Changing level runs
 * Show again, while the whole-game figures are worked out once per build. The level to open on
 * travels through GameData.levelNum, which Tryout sets before it changes scene.
 */
using System.Globalization;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// "stats": the figures of the history. For the level chosen: attempts, wins, best, mean and
/// median time, fewest moves against par, hints, a plot of the last 50 attempts' times with the
/// best marked and one of their moves against par; for the whole game: stars per world, levels in
/// par, time played and a plot of stars by day; and the export of the history as CSV and JSON.
/// "try_stats_N" opens it on level N with a dozen made-up attempts (never saved).
/// </summary>
public static class StatsScene
{
    public const string Name = "stats";
    public const string TryPrefix = "try_stats_";
    public const int PlotLast = 50;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, rt => Build(rt));
        for (int n = 1; n <= 69; n++)
        {
            // A copy for each pass: the lambda runs long after the loop, and a captured n would by
            // then be 70 for every scene.
            int level = n;
            runtime.Scenes.Register(TryPrefix + n.ToString(CultureInfo.InvariantCulture), rt =>
            {
                StartScene.Build(rt);
                var go = rt.CreateObject("StatsTryout");
                // The object has to outlive the scene change that Tryout itself asks for; it
                // destroys itself once that is done.
                rt.DontDestroyOnLoad(go);
                go.AddComponent<Tryout>().level = level;
            });
        }
    }

    /// <summary>Waits for the director, fills the history with made-up attempts at a level and opens the screen on it.</summary>
    sealed class Tryout : Behaviour
    {
        public int level;

        protected override void Update()
        {
            var gm = GameManager.GetInstance();
            // Tried again each frame until the director exists and its data has reached START;
            // nothing is added before then.
            if (gm?._gameData is not { state: GameData.State.START } gd) return;
            if (ReplayScene.Sample(level) is { } a)
                for (int k = 0; k < 12; k++)
                {
                    // k = 3 and k = 8 are the ones not won, which leaves ten wins and two attempts
                    // left.
                    bool won = k % 5 != 3;
                    // The figures are scattered but the same on each run. k = 1 gives 7919 % 11 =
                    // 10, so 26000 ms; times stay within 9000 to 26000 and moves within 3 to 9.
                    // Start days run from twelve days before the sample to one day before it,
                    // oldest first.
                    gd.history.Add(a with
                    {
                        StartedUtc = a.StartedUtc.AddDays(k - 12), Result = won ? AttemptResult.Won : AttemptResult.Left,
                        TimeMs = 9000 + (k * 7919 % 11) * 1700, Moves = 3 + k * 5 % 7, Hints = k == 4 ? 1 : 0,
                    });
                }
            // Must come before the scene change, because StatsView.Build reads its first level
            // from here.
            gd.levelNum = level;
            gm.GoToScene(StatsScene.Name);
            Runtime.Destroy(GameObject);
        }
    }

    /// <summary>
    /// Returns null, with an error logged and no screen made, when there is no GameData instance.
    /// </summary>
    public static StatsView? Build(Runtime rt)
    {
        var gd = GameData.GetInstance();
        if (gd == null)
        {
            rt.Log.Error("Statistics: there is no settings model");
            return null;
        }
        var root = Ui.Screen(rt, "Stats", null, Theme.Backdrop);
        var view = root.GameObject.AddComponent<StatsView>();
        view.Build(rt, gd);
        GameManager.GetInstance()?.OnSceneLoaded();
        return view;
    }
}

/// <summary>The statistics screen's widgets and figures; see <see cref="StatsScene"/>.</summary>
public sealed class StatsView : Behaviour
{
    /// <summary>
    /// Set by Build before anything is shown; until then Show and Export do nothing.
    /// </summary>
    GameData? _data;
    int _level = 1;
    Label? _levelName, _levelFigures, _overallFigures, _exportNote;
    Plot? _times, _moves, _days;

    public int level => _level;
    public string levelFigures => _levelFigures?.Text ?? "";
    public string overallFigures => _overallFigures?.Text ?? "";
    public Plot? timesPlot => _times;
    public Plot? movesPlot => _moves;
    public Plot? daysPlot => _days;

    internal void Build(Runtime rt, GameData gd)
    {
        _data = gd;
        // A level number outside 1 to 69 opens the screen on level 1.
        _level = gd.levelNum is >= 1 and <= 69 ? gd.levelNum : 1;
        var go = GameObject;
        // The view has to sit on the screen's own panel object, since that panel is what gets
        // stacked below.
        var root = GetComponent<Panel>()!;
        // Ends at 8 + 54 = 62, above the 70 given to StackUpright, so a tall window treats it as
        // the header.
        var bar = Ui.Panel(rt, "bar", go, new Rect(8, 8, 784, 54), Theme.Card, Theme.Corner);
        Ui.Button(rt, "back", bar.GameObject, new Rect(8, 7, 96, 40), LanguageData.Get("exit"), OnBtnBack, quiet: true, size: 18);
        Ui.Label(rt, "title", bar.GameObject, new Rect(116, 7, 260, 40), LanguageData.Get("statistics"), 26, TextAlign.Left, Theme.Accent);
        Ui.Button(rt, "previous", bar.GameObject, new Rect(530, 7, 48, 40), "<", () => Show(_level - 1), quiet: true);
        _levelName = Ui.Label(rt, "level", bar.GameObject, new Rect(580, 7, 140, 40), "", 22);
        Ui.Button(rt, "nextLevel", bar.GameObject, new Rect(722, 7, 48, 40), ">", () => Show(_level + 1), quiet: true);

        var left = Ui.Panel(rt, "figures", go, new Rect(8, 70, 300, 346), Theme.Card, Theme.Corner);
        _levelFigures = Ui.Label(rt, "levelFigures", left.GameObject, new Rect(14, 8, 272, 190), "", 17, TextAlign.Left);
        _levelFigures.VerticalAlign = VerticalAlign.Top;
        _levelFigures.Wrap = true;
        Ui.Panel(rt, "rule", left.GameObject, new Rect(14, 202, 272, 1), new Color(1, 1, 1, 0.12f));
        _overallFigures = Ui.Label(rt, "overallFigures", left.GameObject, new Rect(14, 210, 272, 130), "", 17, TextAlign.Left);
        _overallFigures.VerticalAlign = VerticalAlign.Top;
        _overallFigures.Wrap = true;

        _times = Plot.Build(rt, "timesPlot", go, new Rect(316, 70, 476, 112), LanguageData.Get("statsTimes"));
        _moves = Plot.Build(rt, "movesPlot", go, new Rect(316, 187, 476, 112), LanguageData.Get("statsMoves"));
        _days = Plot.Build(rt, "daysPlot", go, new Rect(316, 304, 476, 112), LanguageData.Get("statsDays"));

        var strip = Ui.Panel(rt, "export", go, new Rect(8, 424, 784, 48), Theme.Card, Theme.Corner);
        // Pinned before StackUpright is called, as the arrangement may run at once: it leaves
        // bottom-pinned widgets alone and ends the cards above them.
        strip.Pin = Pin.Bottom | Pin.Left | Pin.Right;
        Ui.Button(rt, "csv", strip.GameObject, new Rect(8, 6, 250, 36), LanguageData.Get("statsExportCsv"), Export, quiet: true, size: 17);
        _exportNote = Ui.Label(rt, "note", strip.GameObject, new Rect(270, 6, 500, 36), "", 15, TextAlign.Left, Theme.InkDim);

        // Upright: the three plots and the figures stacked, as large as the window's height allows.
        ShapeLayout.StackUpright(root, 70, _times.frame!, _moves.frame!, _days.frame!, left);
        Show(_level);
        ShowOverall();
    }

    /// <summary>Shows the figures and plots of level <paramref name="n"/> (wrapping round the list).</summary>
    public void Show(int n)
    {
        if (_data == null) return;
        // Stepping past either end comes round: 0 gives TOT_LEVELS, and TOT_LEVELS + 1 gives 1.
        // The buttons and keys rely on this and pass their step unchecked.
        _level = (n - 1 + GameData.TOT_LEVELS) % GameData.TOT_LEVELS + 1;
        var info = LevelCatalogue.Find(_level);
        _levelName!.Text = info?.Name ?? _level.ToString(CultureInfo.InvariantCulture);
        var all = _data.history.Of(_level);
        var par = LevelPar.Of(_level, 0);
        // These figures cover all the level's attempts, while the plots below take only the tail
        // of the list.
        var s = AttemptStats.Of(all, par);
        string T(double? ms) => ms is { } v ? ReplayHud.Clock((int)v) : "-";
        _levelFigures!.Text = string.Join("\n",
            LanguageData.Get("statsAttempts") + "  " + s.Attempts,
            LanguageData.Get("statsWins") + "  " + s.Wins,
            LanguageData.Get("statsBest") + "  " + T(s.BestMs),
            LanguageData.Get("statsMean") + "  " + T(s.MeanMs),
            LanguageData.Get("statsMedian") + "  " + T(s.MedianMs),
            LanguageData.Get("bestMoves") + "  " + (s.BestMoves?.ToString(CultureInfo.InvariantCulture) ?? "-") + "  /  " + LanguageData.Get("par") + " " + (par?.Moves.ToString(CultureInfo.InvariantCulture) ?? "-"),
            LanguageData.Get("hints") + "  " + s.Hints);

        // With 120 attempts the first 70 are skipped; with 50 or fewer none are.
        var last = all.Skip(Math.Max(0, all.Count - StatsScene.PlotLast)).ToArray();
        // Best among the plotted attempts, so it can be slower than the best in the figures. Null
        // when none of them was won; on a tie the earliest in the list is taken.
        var best = last.Where(a => a.Won).MinBy(a => a.TimeMs);
        // An attempt not won stays in as a null, so that positions still match those in last and
        // the mark falls on the right bar.
        _times!.Bars(last.Select(a => a.Won ? (double?)a.TimeMs : null).ToArray(), best == null ? null : new HashSet<int> { Array.IndexOf(last, best) });
        _times.note!.Text = best != null ? LanguageData.Get("statsBest") + " " + T(best.TimeMs) : "";
        // Here the attempts not won are dropped, so a bar's position counts wins and need not line
        // up with the times plot.
        var wins = last.Where(a => a.Won).ToArray();
        _moves!.Bars(wins.Select(a => (double?)a.Moves).ToArray(),
            par == null ? null : Enumerable.Range(0, wins.Length).Where(i => LevelPar.Earned(wins[i].Moves, wins[i].Hints, par)).ToHashSet(), par?.Moves);
        _moves.note!.Text = par != null ? LanguageData.Get("par") + " " + par.Value.Moves : "";
    }

    void ShowOverall()
    {
        var gd = _data!;
        int d = gd.difficult;
        var save = gd.saveGame;
        // Stars at the current difficulty only, summed over the levels up to NUM_LEVELS that
        // belong to each world.
        var perWorld = Enumerable.Range(1, GameData.TOT_WORLDS)
            .Select(w => Enumerable.Range(1, GameData.TOT_LEVELS).Where(n => n <= GameManager.NUM_LEVELS && GameData.GetWorldNum(n) == w).Sum(n => save.GetStars(d, n)));
        int inPar = Enumerable.Range(1, GameData.TOT_LEVELS).Count(n => LevelPar.Earned(save.GetMoves(n), 0, LevelPar.Of(n, 0)));
        var all = gd.history.All().ToArray();
        // Added up as long: milliseconds in an int run out after about 24.8 days of play.
        long played = all.Sum(a => (long)a.TimeMs);
        _overallFigures!.Text = string.Join("\n",
            LanguageData.Get("statsStarsPerWorld") + "  " + string.Join(" ", perWorld),
            LanguageData.Get("statsInPar") + "  " + inPar,
            LanguageData.Get("statsPlayed") + "  " + Played(played),
            LanguageData.Get("statsAttempts") + "  " + all.Length);
        // Each attempt's stars are worked out from its time and its own level's time limit.
        var days = AttemptStats.StarsByDay(all, a => AttemptStats.Stars(a.TimeMs, gd.getMaxTimeSecons(a.Level)));
        _days!.Bars(days.Select(x => (double?)x.stars).ToArray());
        // The last entry's stars; the count is checked first because an empty list has no last
        // entry.
        _days.note!.Text = days.Count > 0 ? days[^1].stars + " *" : "";
    }

    static string Played(long ms)
    {
        var t = TimeSpan.FromMilliseconds(ms);
        // Hours are not carried into days and odd seconds are dropped: 93,780,000 ms reads "26 h
        // 03 min".
        return ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + " h " + t.Minutes.ToString("00", CultureInfo.InvariantCulture) + " min";
    }

    void Export()
    {
        if (_data == null) return;
        var done = HistoryExport.Write(_data.history, Runtime);
        // A null result from the export is reported in the note, so the player sees an answer
        // either way.
        _exportNote!.Text = done is { } f ? LanguageData.Get("statsExported") + " " + f.csv + ", " + f.json : LanguageData.Get("statsNotExported");
    }

    void OnBtnBack() => GameManager.GetInstance()?.GoToStart();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) OnBtnBack();
        if (Input.GetKeyDown(Key.Left)) Show(_level - 1);
        if (Input.GetKeyDown(Key.Right)) Show(_level + 1);
    }
}
