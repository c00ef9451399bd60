using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>The widget trees of a level's running HUD, win panel and lose panel.</summary>
public static class LevelHuds
{
    /// <summary>The goal pictures by world number (entry 7 for the last levels of world 5, whose goal is special).</summary>
    static Texture?[] GoalPictures() => new Texture?[]
    {
        null,
        GameAssets.Picture("obj_world1"), GameAssets.Picture("obj_world2"), GameAssets.Picture("obj_world3"),
        GameAssets.Picture("obj_world4"), GameAssets.Picture("obj_world5"), GameAssets.Picture("obj_world6"),
        GameAssets.Picture("obj_special"),
    };

    /// <summary>
    /// The four star pictures a panel chooses from, one per count. Each is a marker the row view
    /// below turns into three stars, filled as many as the count.
    /// </summary>
    static (Texture, Texture, Texture, Texture) StarTextures()
    {
        var t = new Texture[4];
        for (int i = 0; i < 4; i++) t[i] = Texture.Solid("stars" + i, Color.Clear, 1);
        return (t[0], t[1], t[2], t[3]);
    }

    /// <summary>A picture of 0–3 stars: three star pictures side by side that follow the picture's texture.</summary>
    static Picture StarRow(Runtime rt, string name, GameObject parent, Rect rect, (Texture, Texture, Texture, Texture) textures)
    {
        var p = Ui.Picture(rt, name, parent, rect, null);
        p.Color = Color.Clear;
        var view = p.GameObject.AddComponent<StarRowView>();
        view.counts = new[] { textures.Item1, textures.Item2, textures.Item3, textures.Item4 };
        float side = Math.Min(rect.Height, rect.Width / 3);
        float x0 = (rect.Width - 3 * side) / 2;
        view.stars = Enumerable.Range(0, 3)
            .Select(i => Ui.Picture(rt, "star" + i, p.GameObject, new Rect(x0 + i * side, (rect.Height - side) / 2, side, side), GameAssets.Picture("star_empty")))
            .ToArray();
        return p;
    }

    sealed class StarRowView : Behaviour
    {
        public Texture[] counts = Array.Empty<Texture>();
        public Picture[] stars = Array.Empty<Picture>();

        protected override void Update()
        {
            int n = Array.IndexOf(counts, GetComponent<Picture>()?.Texture);
            for (int i = 0; i < stars.Length; i++)
                stars[i].Texture = GameAssets.Picture(i < n ? "star_full" : "star_empty");
        }
    }

    /// <summary>
    /// The top bar every running HUD shares, with its exit, retry and undo buttons on the left; the
    /// HUD's component goes on the returned root, its own labels on the bar.
    /// </summary>
    public static (Panel root, Panel bar) RunningBar(Runtime rt, string name, Action menu, Action reset, Action undo)
    {
        var root = Ui.Panel(rt, name, null, new Rect(0, 0, 800, 70), Color.Clear);
        root.Pin = Pin.Top | Pin.Left | Pin.Right;
        root.Depth = 100;
        var bar = Ui.Panel(rt, "bar", root.GameObject, new Rect(8, 8, 784, 54), Theme.Card, Theme.Corner);
        Ui.Button(rt, "menu", bar.GameObject, new Rect(8, 7, 96, 40), LanguageData.Get("exit"), menu, quiet: true, size: 18);
        Ui.Button(rt, "reset", bar.GameObject, new Rect(112, 7, 96, 40), LanguageData.Get("retry"), reset, quiet: true, size: 18);
        Ui.Button(rt, "undo", bar.GameObject, new Rect(216, 7, 78, 40), LanguageData.Get("undo"), undo, quiet: true, size: 18);
        return (root, bar);
    }

    /// <summary>The bar's buttons that play the level (undo, pause), which a finished level puts out of use.</summary>
    public static Button[] PlayButtons(Panel bar) =>
        bar.GameObject.GetComponentsInChildren<Button>().Where(b => b.GameObject.Name is "undo" or "pauseButton").ToArray();

    /// <summary>
    /// The player's pause (the pause button, P, or the window losing the focus) holds the clock
    /// until they go on. It covers the cube whole, under the bar: a stopped clock is no time to
    /// study the cube. The keys list stands on it too.
    /// </summary>
    public static Panel PausePanel(Runtime rt, Action onContinue)
    {
        var pause = Ui.Panel(rt, "pause", null, new Rect(0, 0, 800, 480), Theme.Backdrop);
        pause.FillParent = true;
        pause.Depth = 90;
        pause.Alpha = 0;
        pause.BlocksPointer = true;
        var card = Ui.Panel(rt, "card", pause.GameObject, new Rect(270, 180, 260, 136), Theme.Card, 16);
        Ui.Label(rt, "title", card.GameObject, new Rect(0, 8, 260, 36), LanguageData.Get("paused"), 28, color: Theme.Accent);
        Ui.Label(rt, "ways", card.GameObject, new Rect(10, 44, 240, 24), LanguageData.Get("pausedWays"), 16, color: Theme.InkDim);
        Ui.Button(rt, "continue", card.GameObject, new Rect(60, 78, 140, 44), LanguageData.Get("play"), onContinue);
        return pause;
    }

    public static Hud_controller BuildRunning(Runtime rt, PlayCycleController lc)
    {
        Hud_controller? hud = null;
        var (root, bar) = RunningBar(rt, "Hud", () => hud?.OnBtnMenu(), () => hud?.OnBtnReset(), () => hud?.OnBtnUndo());
        hud = root.GameObject.AddComponent<Hud_controller>();
        // A challenge keeps the picture the scene gives it: the whole cube, as in world 3.
        hud.levelObjetivoSprite = Ui.Picture(rt, "objetivo", bar.GameObject, new Rect(300, 3, 48, 48),
            lc.levelNum > 50 ? GameAssets.Picture("obj_world3") : null);
        hud.levelNameLabel = Ui.Label(rt, "levelName", bar.GameObject, new Rect(352, 7, 110, 40), "", 26, TextAlign.Left, Theme.Accent);
        Ui.Button(rt, "pauseButton", bar.GameObject, new Rect(470, 7, 60, 40), "II", hud.OnBtnPause, quiet: true, size: 20);
        (hud.timeCaption, hud.timerLabel, hud.miliLabel) = Clock(rt, bar.GameObject, 536);
        Ui.Button(rt, "help", bar.GameObject, new Rect(680, 7, 96, 40), LanguageData.Get("help"), hud.OnBtnHelp, size: 18);
        hud.solSprite = GoalPictures();
        hud.movesLabel = Ui.Label(rt, "moves", root.GameObject, new Rect(18, 64, 240, 26), "", 18, TextAlign.Left, Theme.InkDim);
        (hud.keysPanel, hud.keysPadColumn) = KeysList.Build(rt, root.GameObject, LevelCatalogue.Find(lc.levelNum)?.Objective, hints: true, undo: true);
        // Hints sit below the bar on the right, the count of those used under the move counter.
        hud.hintButton = Ui.Button(rt, "hint", root.GameObject, new Rect(692, 68, 92, 36), LanguageData.Get("hint"), hud.OnBtnHint, size: 18);
        hud.hintsLabel = Ui.Label(rt, "hints", root.GameObject, new Rect(18, 88, 240, 26), "", 18, TextAlign.Left, Theme.InkDim);

        hud.pausePanel = PausePanel(rt, hud.OnBtnContinue);
        hud.playButtons = PlayButtons(bar);
        return hud;
    }

    /// <summary>
    /// A running clock on a bar, from <paramref name="x"/>: the time in two sizes under the words
    /// that say what it is.
    /// </summary>
    public static (Label caption, Label timer, Label mili) Clock(Runtime rt, GameObject bar, float x)
    {
        var caption = Ui.Label(rt, "timeCaption", bar, new Rect(x, 0, 140, 19), "", 15, color: Theme.InkDim);
        var timer = Ui.Label(rt, "timer", bar, new Rect(x, 17, 98, 34), "", 24, TextAlign.Right);
        var mili = Ui.Label(rt, "mili", bar, new Rect(x + 99, 23, 41, 26), "", 16, TextAlign.Left, Theme.InkDim);
        return (caption, timer, mili);
    }

    static (Panel root, Panel card) Card(Runtime rt, string name, Rect card)
    {
        var root = Ui.Panel(rt, name, null, new Rect(0, 0, 800, 480), Color.Clear);
        root.FillParent = true;
        root.Depth = 200;
        root.Alpha = 0;
        var c = Ui.Panel(rt, "card", root.GameObject, card, Theme.Card, 18);
        c.BorderColor = Theme.Accent with { A = 0.5f };
        c.BorderWidth = 2;
        c.BlocksPointer = true;
        return (root, c);
    }

    public static HudWin_controller BuildWin(Runtime rt, PlayCycleController lc)
    {
        const float w = 380;
        var (root, card) = Card(rt, "HudWin", new Rect(210, 84, w, 300));
        var win = root.GameObject.AddComponent<HudWin_controller>();
        win.initiallyVisible = false;
        win.titleLabel = Ui.Label(rt, "title", card.GameObject, new Rect(10, 12, w - 20, 40), "", 30, color: Theme.Accent);
        var winStars = StarTextures();
        win.starsSprite = StarRow(rt, "stars", card.GameObject, new Rect((w - 180) / 2, 54, 180, 52), winStars);
        // The time, named, under the stars; its two parts meet on the card's middle line.
        win.timeCaption = Ui.Label(rt, "timeCaption", card.GameObject, new Rect(10, 108, w - 20, 20), "", 16, color: Theme.InkDim);
        win.timerLabel = Ui.Label(rt, "timer", card.GameObject, new Rect(w / 2 - 150, 126, 168, 44), "", 34, TextAlign.Right);
        win.miliLabel = Ui.Label(rt, "mili", card.GameObject, new Rect(w / 2 + 20, 134, 70, 32), "", 22, TextAlign.Left, Theme.InkDim);
        // The moves made and the par, then the hints: each line centred on the card (the panel lays them out).
        const float line = 300;
        win.movesLabel = Ui.Label(rt, "moves", card.GameObject, new Rect((w - line) / 2, 174, line, 26), "", 18, color: Theme.InkDim);
        win.parLabel = Ui.Label(rt, "par", card.GameObject, new Rect(w / 2, 174, line / 2, 26), "", 18, color: Theme.InkDim);
        win.hintsLabel = Ui.Label(rt, "hints", card.GameObject, new Rect(10, 200, w - 20, 26), "", 18, color: Theme.InkDim);
        win.movesLabel.ShrinkToFit = win.parLabel.ShrinkToFit = true;
        win.lineWidth = line;
        // The par badge rides the card's top corner, clear of every line: earned by a solve in par
        // moves or fewer without a hint.
        var badge = Ui.Panel(rt, "parBadge", card.GameObject, new Rect(w - 164, -15, 148, 30), Theme.Accent, 15);
        win.parBadgeLabel = Ui.Label(rt, "parBadgeText", badge.GameObject, new Rect(4, 0, 140, 30), "", 16, color: Theme.Card);
        win.parBadgeLabel.ShrinkToFit = true;
        win.parBadge = badge;
        const float bw = 112, gap = 10, bx = (w - 3 * bw - 2 * gap) / 2;
        var retry = Ui.Button(rt, "improve", card.GameObject, new Rect(bx, 236, bw, 48), "", win.OnRetryBtn, quiet: true);
        // The solve just made, watched again.
        Ui.Button(rt, "watch", card.GameObject, new Rect(bx + bw + gap, 236, bw, 48), LanguageData.Get("watch"), () => { if (lc.recorder?.Last is { } a) ReplayScene.Watch(a); }, quiet: true);
        var next = Ui.Button(rt, "next", card.GameObject, new Rect(bx + 2 * (bw + gap), 236, bw, 48), "", win.OnNextBtn);
        next.FocusFirst = true;
        win.retyrLabel = Ui.LabelOf(retry);
        win.playLabel = Ui.LabelOf(next);
        (win.sprite_0star, win.sprite_1star, win.sprite_2star, win.sprite_3star) = winStars;
        return win;
    }

    /// <summary>
    /// The time-up card, in one piece: the title, the best so far, the room where the director's
    /// offer of more time stands (<see cref="OfferSlot"/>), then help and retry.
    /// </summary>
    public static HudLose_controller BuildLose(Runtime rt, PlayCycleController lc)
    {
        const float w = StartScene.OfferWidth + 20;
        var (root, card) = Card(rt, "HudLose", new Rect(400 - w / 2, 66, w, 328));
        var lose = root.GameObject.AddComponent<HudLose_controller>();
        lose.initiallyVisible = false;
        lose.titleLabel = Ui.Label(rt, "title", card.GameObject, new Rect(10, 8, w - 20, 38), "", 30, color: Theme.Bad);
        lose.bestLabel = Ui.Label(rt, "best", card.GameObject, new Rect(20, 52, 150, 30), "", 18, TextAlign.Left, Theme.InkDim);
        // A rule over the best block rather than a star: one star beside "Your best" above a row of three read as two ratings.
        lose.bestCounterSprite = Ui.Picture(rt, "bestCounter", card.GameObject, new Rect(24, 48, w - 48, 2), null, keepAspect: false);
        lose.bestCounterSprite.Color = new Color(1, 1, 1, 0.12f);
        lose.bestTimerLabel = Ui.Label(rt, "bestTimer", card.GameObject, new Rect(172, 50, 110, 34), "", 24, TextAlign.Right);
        lose.bestMiliLabel = Ui.Label(rt, "bestMili", card.GameObject, new Rect(284, 56, 50, 26), "", 16, TextAlign.Left, Theme.InkDim);
        var loseStars = StarTextures();
        lose.bestStarsSprite = StarRow(rt, "bestStars", card.GameObject, new Rect((w - 120) / 2, 86, 120, 34), loseStars);
        var offer = Ui.Panel(rt, "offer", card.GameObject, new Rect(10, 124, StartScene.OfferWidth, StartScene.OfferHeight), Color.Clear);
        var rule = Ui.Picture(rt, "offerRule", card.GameObject, new Rect(24, 124, w - 48, 2), null, keepAspect: false);
        rule.Color = new Color(1, 1, 1, 0.12f);
        var help = Ui.Button(rt, "help", card.GameObject, new Rect(24, 276, (w - 72) / 2, 42), "", lose.OnHelpBtn, quiet: true);
        var retry = Ui.Button(rt, "retry", card.GameObject, new Rect(48 + (w - 72) / 2, 276, (w - 72) / 2, 42), "", lose.OnRetryBtn);
        retry.FocusFirst = true;
        // Without a best the block fades out; its band folds away with it instead of staying empty.
        var fold = card.GameObject.AddComponent<CollapsingBand>();
        (fold.band, fold.height, fold.card, fold.below) = (lose.bestLabel, 74, card, new Widget[] { offer, rule, help, retry });
        var dock = card.GameObject.AddComponent<OfferSlot>();
        (dock.slot, dock.card) = (offer, card);
        lose.helpLabel = Ui.LabelOf(help);
        lose.retyrLabel = Ui.LabelOf(retry);
        (lose.sprite_0star, lose.sprite_1star, lose.sprite_2star, lose.sprite_3star) = loseStars;
        return lose;
    }
}
