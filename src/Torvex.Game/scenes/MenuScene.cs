using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// "Menu": every menu screen over a slowly turning cube. The start screen, the world list, the
/// level list of the current world, the challenge list and the options, all driven by the menu
/// director, which shows one at a time.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    static readonly Color CardFace = new(0.11f, 0.13f, 0.18f, 1f);
    static readonly Color CardHover = new(0.15f, 0.18f, 0.24f, 1f);
    static readonly Color CardDown = new(0.09f, 0.10f, 0.14f, 1f);
    static readonly Color Track = new(1, 1, 1, 0.12f);

    public static void Build(Runtime rt)
    {
        var (stars, cover) = BuildBackdrop(rt);

        var managerGo = rt.CreateObject("MenuManager");
        var menu = managerGo.AddComponent<MenuManager>();
        menu.starsParticle = stars;
        menu.backdropCover = cover;
        var music = managerGo.AddComponent<MenuMusic>();
        music.clip = GameAssets.Sound("music_menu");

        menu.cStart = BuildStart(rt, menu);
        menu.cWorlds = BuildWorlds(rt, menu);
        menu.cLevels = BuildLevels(rt, menu, GameData._instance?.worldNum ?? 1);
        menu.cChallengue = BuildChallenges(rt, menu);
        // One name dialog, over the options and over the online screen.
        var names = NameDialog.Build(rt);
        menu.cOptions = BuildOptions(rt, menu, names);
        menu.cMultiplayer = MultiplayerMenuScreen.Build(rt, menu, names);
    }

    // Backdrop ----------------------------------------------------------------------------------

    /// <summary>
    /// The turning cube and its sparkles, placed right of centre so the start buttons stay clear,
    /// and the cover the other screens stand on, made first so that every screen draws over it.
    /// </summary>
    static (ParticleEmitter, Panel) BuildBackdrop(Runtime rt)
    {
        // The camera's own background colour: with the cover up, the window looks as if the cube had gone.
        var cover = Ui.Panel(rt, "BackdropCover", null, new Rect(0, 0, 800, 480), Theme.Backdrop);
        cover.FillParent = true;
        cover.Alpha = 0;

        var pivot = CubeScene.BuildStage(rt);
        var cam = rt.MainCamera!;
        cam.BackgroundColor = Theme.Backdrop;
        var camT = cam.GameObject.Transform;
        var forward = Vector3.Normalize(-camT.LocalPosition);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        // Further back than the level camera, and shifted so the cube sits right of centre; in an
        // upright window it sits above the start column instead, nearer, the picture lifted by the lens.
        var home = camT.LocalPosition;
        ShapeLayout.On(cam.GameObject, (shape, _) =>
        {
            camT.LocalPosition = shape.Tall ? home * 1.05f : home * 1.45f - right * 3.6f;
            cam.LensShift = shape.Tall ? 0.5f : 0f;
        });
        var drift = pivot.AddComponent<SlowTurn>();

        var cube = CubeAssembly.Create<CubeScene.Showcase>(rt, "MenuCube");
        cube.startDelay = 1.5f;
        cube.turnGap = 0.9f;
        cube.phaseGap = 2.5f;
        cube.silent = true;

        var sparkles = rt.CreateObject("StarsParticle");
        sparkles.Transform.Position = new Vector3(0, -1.8f, 0);
        var emitter = sparkles.AddComponent<ParticleEmitter>();
        emitter.Rate = 6;
        emitter.Lifetime = 3.5f;
        emitter.Speed = 0.9f;
        emitter.Spread = 0.9f;
        emitter.Size = 0.09f;
        emitter.Gravity = new Vector3(0, 0.15f, 0);
        emitter.Colors = new[] { new Color(1f, 0.85f, 0.4f), new Color(0.7f, 0.85f, 1f), Color.White };

        var rest = pivot.AddComponent<RestWhenIdle>();
        rest.drift = drift;
        rest.cube = cube;
        rest.sparkles = emitter;
        rest.cover = cover;
        return (emitter, cover);
    }

    /// <summary>Turns the camera round the cube, a full turn in about a minute and a half.</summary>
    public sealed class SlowTurn : Behaviour
    {
        /// <summary>0 standing … 1 full speed.</summary>
        public float speed = 1;

        protected override void Update()
        {
            // 4 degrees a second at full speed makes 360 / 4 = 90 seconds a turn, whatever the
            // frame rate. At speed 0 the transform is not touched, so a resting menu has nothing
            // new to draw.
            if (speed > 0) Transform.Rotate(new Vector3(0, 4f * speed * Time.DeltaTime, 0));
        }
    }

    /// <summary>
    /// Lets the menu come to rest when the player leaves it alone: after a while without input the
    /// camera's drift eases to a stop, the cube finishes the turn under way and waits, and the
    /// sparkles die out. Any input sets it all going again. A menu at rest is not redrawn, so a
    /// game left open on it costs next to nothing. Under the cover (a list or the options on
    /// screen) the backdrop stands still at once: nobody sees it.
    /// </summary>
    public sealed class RestWhenIdle : Behaviour
    {
        public const float IdleSeconds = 8f, EaseSeconds = 1.5f;
        internal SlowTurn? drift;
        internal CubeControllerBase? cube;
        internal ParticleEmitter? sparkles;
        internal Widget? cover;
        float _idle;

        /// <summary>
        /// True from 9.5 seconds without input, when the drift has reached 0. It looks at the time
        /// alone, so a cube turn that is still finishing does not hold it back.
        /// </summary>
        public bool Resting => _idle >= IdleSeconds + EaseSeconds;

        protected override void Update()
        {
            if (Input.AnyActivity) _idle = 0;
            else _idle += Time.DeltaTime;
            bool hidden = cover != null && cover.Alpha >= 1;
            float k = hidden ? 0 : Math.Clamp((IdleSeconds + EaseSeconds - _idle) / EaseSeconds, 0f, 1f);
            if (drift != null) drift.speed = k * k * (3 - 2 * k);
            bool awake = _idle < IdleSeconds && !hidden;
            if (sparkles != null) sparkles.Enabled = awake;
            if (cube != null)
            {
                if (awake) cube.Enabled = true;
                else if (!cube.IsTurning) cube.Enabled = false;
            }
        }
    }

    // Shared pieces -----------------------------------------------------------------------------

    static Panel Screen(Runtime rt, string name, bool onCover)
    {
        // Fills the window; the content stays centred in it. A screen that stands on the backdrop's
        // cover needs no shade of its own, but keeps presses from what is behind it.
        var p = Ui.Screen(rt, name, null, Color.Clear);
        p.BlocksPointer = onCover;
        p.Alpha = 0;
        return p;
    }

    /// <summary>A label whose object is named after its text key, so the screen can localise it by name.</summary>
    static Label KeyLabel(Runtime rt, string key, GameObject parent, Rect rect, float size, TextAlign align = TextAlign.Center, Color? color = null)
        => Ui.Label(rt, key, parent, rect, key, size, align, color);

    /// <summary>
    /// Makes a button that has its own object name and a separate text key. The text starts empty
    /// and is filled in when the screen localises the labels in the list.
    /// </summary>
    static Button KeyButton(Runtime rt, string name, string key, GameObject parent, Rect rect, Action onClick, List<Label?> labels,
        bool quiet = false, float size = 22)
    {
        var b = Ui.Button(rt, name, parent, rect, "", onClick, quiet, size);
        var l = Ui.LabelOf(b);
        // The label is found by its object's name when it is localised, so it has to carry the
        // key; the button keeps the name it was given.
        l.GameObject.Name = key;
        labels.Add(l);
        return b;
    }

    static (Label title, Button back) Header(Runtime rt, Panel screen, string titleKey, Action back, List<Label?> labels)
    {
        var backBtn = KeyButton(rt, "btnBack", "back", screen.GameObject, new Rect(20, 18, 120, 44), back, labels, quiet: true, size: 20);
        backBtn.IsBack = true;
        var title = KeyLabel(rt, titleKey, screen.GameObject, new Rect(160, 14, 480, 52), 34, color: Theme.Ink);
        title.Shadow = true;
        labels.Add(title);
        return (title, backBtn);
    }

    /// <summary>
    /// Draws the lock from plain panels. The area is in the parent's coordinates, but the parts are
    /// placed from the middle of the mark itself, so they keep their size and stay centred in the
    /// 108 and 68 unit areas used here.
    /// </summary>
    static Widget Padlock(Runtime rt, GameObject parent, Rect area)
    {
        var mark = Ui.Panel(rt, "locked", parent, area, new Color(0.03f, 0.04f, 0.06f, 0.62f), 10);
        float cx = area.Width / 2, cy = area.Height / 2;
        var shackle = Ui.Panel(rt, "shackle", mark.GameObject, new Rect(cx - 11, cy - 20, 22, 26), Color.Clear, 11);
        shackle.BorderColor = Theme.Ink;
        shackle.BorderWidth = 4;
        // Overlaps the lower 12 units of the shackle, from cy - 6 to cy + 6, so just the arch
        // sticks out above it.
        Ui.Panel(rt, "body", mark.GameObject, new Rect(cx - 16, cy - 6, 32, 24), Theme.Ink, 5);
        Ui.Panel(rt, "keyhole", mark.GameObject, new Rect(cx - 2.5f, cy + 1, 5, 10), Theme.Backdrop, 2);
        // Hidden until the item that owns it, which gets it as lockedMark, shows it.
        mark.Alpha = 0;
        return mark;
    }

    /// <summary>
    /// A button without a label of its own; the caller hangs pictures and texts on its object. The
    /// rows pass a position of (0, 0), so their rect really gives just the size.
    /// </summary>
    static Button Card(Runtime rt, GameObject parent, string name, Rect rect, Action onClick)
    {
        var b = Ui.Node(rt, name, parent).AddComponent<Button>();
        b.Rect = rect;
        b.CornerRadius = 16;
        b.NormalColor = CardFace;
        b.HoverColor = CardHover;
        b.PressedColor = CardDown;
        b.BorderColor = new Color(1, 1, 1, 0.07f);
        b.BorderWidth = 1;
        b.OnClick += onClick;
        return b;
    }

    /// <summary>
    /// Makes a scrolling area and its bar and ties them together. The content starts as large as
    /// the area and has no rows yet.
    /// </summary>
    static (ScrollView view, Panel content, ScrollBar bar) List(Runtime rt, Panel screen, Rect area)
    {
        var view = Ui.Node(rt, "ScrollView", screen.GameObject).AddComponent<ScrollView>();
        view.Rect = area;
        var content = Ui.Panel(rt, "Grid", view.GameObject, new Rect(0, 0, area.Width, area.Height), Color.Clear);
        view.Content = content;
        var bar = Ui.Node(rt, "ScrollBar", screen.GameObject).AddComponent<ScrollBar>();
        // The bar belongs to the screen and stands 10 units right of the area, so it neither
        // scrolls nor is cut off with the content. For the level list that is x = 34 + 720 + 10 =
        // 764.
        bar.Rect = new Rect(area.XMax + 10, area.Y + 6, 6, area.Height - 12);
        bar.Background = Track;
        bar.CornerRadius = 3;
        bar.HandleColor = new Color(1, 1, 1, 0.45f);
        view.ScrollBar = bar;
        return (view, content, bar);
    }

    /// <summary>
    /// Upright, a menu screen uses the window's height: the header goes to the window's top as
    /// built, the rest under it, magnified to the window's width, and the lists reach down to the
    /// window's bottom. Wider windows keep the screen as built.
    /// </summary>
    static void Upright(Panel screen, params Widget[] stretch) =>
        ShapeLayout.On(screen.GameObject, (shape, layout) =>
        {
            if (!shape.Tall) return;
            var kids = screen.GameObject.GetComponentsInChildren<Widget>().Where(w => w.ParentWidget == screen).ToList();
            var header = kids.Where(w => w.Rect.YMax <= HeaderBottom).ToList();
            var body = kids.Except(header).ToList();
            foreach (var w in header) layout.Place(w, w.Rect with { Y = w.Rect.Y + shape.Top });
            if (body.Count == 0) return;
            var b = ShapeLayout.Bounds(body);
            float top = shape.Top + b.Y;
            // A screen without a list stands in the middle of the room under the header.
            if (stretch.Length == 0) top += MathF.Max(0, (shape.Bottom - top - b.Height * shape.Across(b.Width, 16, 1.4f)) / 2);
            layout.Column(shape, body, top, 1.4f, 16, stretch, shape.Bottom - 8);
        });

    /// <summary>Where the header of a menu screen ends (its back button and title).</summary>
    const float HeaderBottom = 70;

    // Start screen ------------------------------------------------------------------------------

    static WidgetControllerView BuildStart(Runtime rt, MenuManager menu)
    {
        var screen = Screen(rt, "Start", onCover: false);
        var go = screen.GameObject;
        var labels = new List<Label?>();

        var title = Ui.Label(rt, "gameTitle", go, new Rect(56, 52, 380, 84), GameInfo.Title.ToUpperInvariant(), 72, TextAlign.Left, Theme.Accent);
        title.Shadow = true;
        var tagline = KeyLabel(rt, "tagline", go, new Rect(60, 132, 380, 30), 20, TextAlign.Left, Theme.InkDim);
        labels.Add(tagline);

        // One column: play first, then learning, the other ways to play, and the practice and figures.
        KeyButton(rt, "btnPlay", "play", go, new Rect(60, 176, 300, 56), menu.OnBtnPlay, labels, size: 28);
        KeyButton(rt, "btnCourse", "learnToSolve", go, new Rect(60, 240, 300, 42), menu.OnBtnCourse, labels, quiet: true);
        KeyButton(rt, "btnChallengue", "challenges", go, new Rect(60, 290, 147, 42), menu.OnBtnChallengue, labels, quiet: true, size: 18);
        KeyButton(rt, "btnMultiplayer", "btMultiLabel", go, new Rect(213, 290, 147, 42), menu.OnBtnMultiplayer, labels, quiet: true, size: 18);
        // The history's figures, and the practice cube.
        KeyButton(rt, "btnStats", "statistics", go, new Rect(60, 340, 147, 42), () => GameManager.GetInstance()?.GoToScene(StatsScene.Name), labels, quiet: true, size: 18);
        KeyButton(rt, "btnFreePlay", "freePlay", go, new Rect(213, 340, 147, 42), () => GameManager.GetInstance()?.GoToScene(FreePlayScene.Name), labels, quiet: true, size: 18);
        // "Rate us" only where the installation names a page to rate on; without it the row is two buttons.
        if (GameManager.RatePageNamed(rt))
        {
            KeyButton(rt, "btnOptions", "options", go, new Rect(60, 390, 96, 42), menu.OnBtnOptions, labels, quiet: true, size: 18);
            KeyButton(rt, "btnRate", "rate", go, new Rect(162, 390, 96, 42), menu.OnBtnRate, labels, quiet: true, size: 18);
            KeyButton(rt, "btnQuit", "quit", go, new Rect(264, 390, 96, 42), menu.OnBtnQuit, labels, quiet: true, size: 18);
        }
        else
        {
            KeyButton(rt, "btnOptions", "options", go, new Rect(60, 390, 147, 42), menu.OnBtnOptions, labels, quiet: true, size: 18);
            KeyButton(rt, "btnQuit", "quit", go, new Rect(213, 390, 147, 42), menu.OnBtnQuit, labels, quiet: true, size: 18);
        }

        // Upright: the column, larger, in the bottom of the window; the cube has the top.
        var column = screen.GameObject.GetComponentsInChildren<Widget>().Where(w => w.ParentWidget == screen).ToList();
        ShapeLayout.On(go, (shape, layout) =>
        {
            title.Align = tagline.Align = shape.Tall ? TextAlign.Center : TextAlign.Left;
            if (!shape.Tall) return;
            // The title and the tagline over the buttons, centred on them.
            layout.Place(title, new Rect(60, 52, 300, 84));
            layout.Place(tagline, new Rect(60, 132, 300, 30));
            var b = ShapeLayout.Bounds(column);
            float k = shape.Across(b.Width, 48, 1.9f);
            layout.Column(shape, column, shape.Bottom - 48 - b.Height * k, 1.9f, 48);
        });

        var view = go.AddComponent<WidgetCDinamic>();
        view.initiallyVisible = false;
        view.label = labels.ToArray();
        return view;
    }

    // World list --------------------------------------------------------------------------------

    static MenuWorlds_Controller BuildWorlds(Runtime rt, MenuManager menu)
    {
        var screen = Screen(rt, "Worlds", onCover: true);
        var labels = new List<Label?>();
        Header(rt, screen, "worlds", menu.OnBtnBackStart, labels);
        var (view, content, bar) = List(rt, screen, new Rect(120, 80, 560, 392));
        Upright(screen, view, bar);

        var c = screen.GameObject.AddComponent<MenuWorlds_Controller>();
        c.initiallyVisible = false;
        c.label = labels.ToArray();
        c.uiScrollBar = bar;
        c.uiWorldScrollView = view;
        c.gridWorldTransform = content;
        c.grid = new ListGrid { columns = 1, cellHeight = 140 };
        c.worldCaseSprite = new Texture?[GameData.TOT_WORLDS + 1];
        for (int w = 1; w <= GameData.TOT_WORLDS; w++) c.worldCaseSprite[w] = GameAssets.Picture("obj_world" + w);
        c.worldTemplate = (parent, name) => WorldItem(rt, parent, name);
        return c;
    }

    static WorldItem_Controller WorldItem(Runtime rt, GameObject parent, string name)
    {
        // The card needs its click handler before the item exists, and the item is a component of
        // the card. The handler therefore captures this variable, which is filled two lines on;
        // until then a press does nothing.
        WorldItem_Controller? item = null;
        var card = Card(rt, parent, name, new Rect(0, 0, 560, 128), () => item?.OnWorldPress());
        var go = card.GameObject;
        item = go.AddComponent<WorldItem_Controller>();
        item.spriteWorld = Ui.Picture(rt, "spriteWorld", go, new Rect(12, 10, 108, 108), null);
        item.worldName = Ui.Label(rt, "worldName", go, new Rect(140, 18, 400, 42), "", 28, TextAlign.Left);
        var track = Ui.Panel(rt, "percentajeTrack", go, new Rect(140, 78, 290, 14), Track, 7);
        // A child of the track, starting at its left edge and built at the full 290 units; at 145
        // it would cover half.
        item.percentajeSprite = Ui.Panel(rt, "percentajeSprite", track.GameObject, new Rect(0, 0, 290, 14), Theme.Good, 7);
        item.percentajeLabel = Ui.Label(rt, "percentajeLabel", go, new Rect(440, 64, 100, 40), "", 24, TextAlign.Right, Theme.Accent);
        item.lockedMark = Padlock(rt, go, new Rect(12, 10, 108, 108));
        item.dimWhenLocked = new Widget?[] { item.spriteWorld, item.worldName };
        return item;
    }

    // Level and challenge lists -----------------------------------------------------------------

    // Four across as built; three in an upright window, where the list is magnified to its width.
    const int LevelColumns = 4, UprightLevelColumns = 3;
    static ListGrid LevelGrid() => new() { columns = LevelColumns, cellWidth = 180, cellHeight = 210, left = 6, top = 4 };

    static MenuLevels_Controller BuildLevels(Runtime rt, MenuManager menu, int world)
    {
        var screen = Screen(rt, "Levels", onCover: true);
        var labels = new List<Label?>();
        // The list is of one world, fixed for this load of the scene: its title is that world's name.
        Header(rt, screen, "worldName_" + world, menu.OnBtnBackWolrds, labels);
        var c = screen.GameObject.AddComponent<MenuLevels_Controller>();
        FillLevelList(rt, screen, c, labels);
        c.levelCaseSprite = new Texture?[GameManager.NUM_LEVELS + 1];
        for (int n = 1; n <= GameManager.NUM_LEVELS; n++) c.levelCaseSprite[n] = GameAssets.Picture("obj_world" + GameData.GetWorldNum(n));
        return c;
    }

    static MenuChallengue_Controller BuildChallenges(Runtime rt, MenuManager menu)
    {
        var screen = Screen(rt, "Challenges", onCover: true);
        var labels = new List<Label?>();
        Header(rt, screen, "challenges", menu.OnBtnBackStart, labels);
        var c = screen.GameObject.AddComponent<MenuChallengue_Controller>();
        FillLevelList(rt, screen, c, labels);
        var special = GameAssets.Picture("obj_special");
        c.levelCaseSprite = Enumerable.Repeat<Texture?>(special, GameData.TOT_LEVELS - GameManager.NUM_LEVELS).ToArray();
        return c;
    }

    static void FillLevelList(Runtime rt, Panel screen, MenuLevels_Controller c, List<Label?> labels)
    {
        var (view, content, bar) = List(rt, screen, new Rect(34, 80, 720, 392));
        c.initiallyVisible = false;
        c.label = labels.ToArray();
        c.uiScrollBar = bar;
        c.uiLevelScrollView = view;
        c.gridLevelTransform = content;
        c.grid = LevelGrid();
        ShapeLayout.On(screen.GameObject, (shape, layout) =>
        {
            c.grid.columns = shape.Tall ? UprightLevelColumns : LevelColumns;
            // The cards already made move to the cells of the new count.
            for (int i = 0; i < c.Items.Count; i++)
                if (c.Items[i].GetComponent<Widget>() is { } w) w.Rect = c.grid.Cell(i, w.Rect);
            c.grid.Fit(content, c.Items.Count, view, bar);
            if (shape.Tall)
            {
                float width = c.grid.left * 2 + c.grid.columns * c.grid.cellWidth - 12;
                var v = new Rect(UiFrame.ReferenceWidth / 2 - width / 2 - 8, view.Rect.Y, width, view.Rect.Height);
                layout.Place(view, v);
                layout.Place(bar, bar.Rect with { X = v.XMax + 10 });
            }
            content.Rect = content.Rect with { Width = view.Rect.Width };
        });
        Upright(screen, view, bar);
        c.levelTemplate = (parent, name) => LevelItem(rt, parent, name);
    }

    static LevelItem_Controller LevelItem(Runtime rt, GameObject parent, string name)
    {
        LevelItem_Controller? item = null;
        var card = Card(rt, parent, name, new Rect(0, 0, 168, 200), () => item?.OnPress());
        var go = card.GameObject;
        item = go.AddComponent<LevelItem_Controller>();
        item.spriteCase = Ui.Picture(rt, "spriteCase", go, new Rect(50, 8, 68, 68), null);
        item.levelName = Ui.Label(rt, "levelName", go, new Rect(6, 76, 156, 28), "", 21);
        var strip = Ui.Node(rt, "starsSprite", go);
        var stars = strip.AddComponent<StarStrip>();
        stars.full = GameAssets.Picture("star_full");
        stars.empty = GameAssets.Picture("star_empty");
        stars.stars = Enumerable.Range(0, 3)
            .Select(i => (Picture?)Ui.Picture(rt, "star" + i, go, new Rect(40 + i * 30, 104, 28, 28), stars.empty))
            .ToArray();
        item.starsSprite = stars;
        item.bestTime = Ui.Label(rt, "bestTime", go, new Rect(6, 132, 156, 34), "", 14, color: Theme.InkDim);
        item.bestTime.Wrap = true;
        item.lockedMark = Padlock(rt, go, new Rect(50, 8, 68, 68));
        item.dimWhenLocked = new Widget?[] { item.spriteCase, item.levelName };
        // The best solve of the level, watched again: under its time, wide enough for the word in every language.
        Ui.Button(rt, "bestReplay", go, new Rect(28, 164, 112, 30), LanguageData.Get("replayBest"), null, quiet: true, size: 15)
            .GameObject.AddComponent<BestReplayButton>().item = item;
        return item;
    }

    // Options -----------------------------------------------------------------------------------

    static Menu_Options BuildOptions(Runtime rt, MenuManager menu, NameDialog names)
    {
        var screen = Screen(rt, "Options", onCover: true);
        var go = screen.GameObject;
        var labels = new List<Label?>();
        var (title, _) = Header(rt, screen, "options", menu.OnBtnBackStart, labels);
        labels.Remove(title);
        // The keys have a page of their own, over the options.
        var controls = ControlsPage.Build(rt);
        KeyButton(rt, "btnControls", "controls", screen.GameObject, new Rect(640, 18, 140, 44), controls.Open, labels, quiet: true, size: 20);

        // The screen's component comes last (see below); the toggles call it through this.
        Menu_Options? screenView = null;

        var card = Ui.Panel(rt, "card", go, new Rect(100, 84, 600, 380), Theme.Card, 18);
        card.BorderColor = new Color(1, 1, 1, 0.07f);
        card.BorderWidth = 1;
        var cg = card.GameObject;

        labels.Add(KeyLabel(rt, "difficulty", cg, new Rect(24, 16, 170, 44), 22, TextAlign.Left));
        var difficulty = cg.AddComponent<ToggleGroup>();
        var dl = new Label[3];
        var dt = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            dt[i] = Choice(rt, "difficultToggle" + i, cg, new Rect(200 + i * 128, 16, 120, 44), difficulty, out dl[i], "difficultLabel" + i);
            dt[i].OnValueChanged += _ => screenView?.OnDifficultcHANGE();
        }
        // Said before the switch: another difficulty shows other stars and other open levels.
        labels.Add(KeyLabel(rt, "difficultyNote", cg, new Rect(24, 62, 552, 24), 15, TextAlign.Left, Theme.InkDim));

        var soundLabel = Ui.Label(rt, "soundLabel", cg, new Rect(24, 96, 170, 44), "", 22, TextAlign.Left);
        var soundToggle = Switch(rt, "soundToggle", cg, new Rect(200, 102, 72, 34));
        var vibrationLabel = Ui.Label(rt, "vibrationLabel", cg, new Rect(292, 96, 204, 44), "", 22, TextAlign.Left);
        var vibrationToggle = Switch(rt, "vibrationToggle", cg, new Rect(504, 102, 72, 34));

        var languageLabel = Ui.Label(rt, "languageLabel", cg, new Rect(24, 150, 552, 40), "", 22, TextAlign.Left);
        var languages = cg.AddComponent<ToggleGroup>();
        // No separate US choice: the game's English reads the same on both sides of the Atlantic.
        var languageNames = new[] { "language_sp", "language_en", "language_gb", "language_fr", "language_it" };
        var lt = new Toggle[languageNames.Length];
        for (int i = 0; i < languageNames.Length; i++)
        {
            // One row of five, which leaves room for the player's name below.
            lt[i] = Choice(rt, languageNames[i], cg, new Rect(24 + i * 112, 196, 104, 48), languages, out var l, languageNames[i]);
            l.FontSize = 18;
            labels.Add(l);
        }

        labels.Add(KeyLabel(rt, "yourName", cg, new Rect(24, 256, 170, 44), 22, TextAlign.Left));
        Menu_Options? nameView = null;
        var nameButton = Ui.Button(rt, "btnName", cg, new Rect(200, 258, 376, 40), "", () => nameView?.OnBtnName(), quiet: true, size: 20);
        var nameButtonLabel = Ui.LabelOf(nameButton);

        labels.Add(KeyLabel(rt, "colourBlind", cg, new Rect(24, 318, 460, 44), 22, TextAlign.Left));
        var colourBlindToggle = Switch(rt, "colourBlindToggle", cg, new Rect(504, 323, 72, 34));
        // Which build this is, for a player reporting a problem; the same words as --version.
        Ui.Label(rt, "version", go, new Rect(100, 464, 600, 16), GameInfo.TitleAndVersion, 15, color: Theme.InkDim);
        Upright(screen);

        // Added while the screen is inactive: its enable step reads the toggles, so they must be in place first.
        go.SetActive(false);
        var o = go.AddComponent<Menu_Options>();
        screenView = o;
        o.initiallyVisible = false;
        o.optionsTitleLabel = title;
        (o.difficultToggle0, o.difficultToggle1, o.difficultToggle2) = (dt[0], dt[1], dt[2]);
        (o.difficultLabel0, o.difficultLabel1, o.difficultLabel2) = (dl[0], dl[1], dl[2]);
        (o.soundLabel, o.soundToggle, o.vibrationLabel, o.vibrationToggle) = (soundLabel, soundToggle, vibrationLabel, vibrationToggle);
        o.languageLabel = languageLabel;
        o.colourBlindToggle = colourBlindToggle;
        (o.nameButtonLabel, o.nameDialog) = (nameButtonLabel, names);
        nameView = o;
        (o.language_sp, o.language_en, o.language_gb, o.language_fr, o.language_it) = (lt[0], lt[1], lt[2], lt[3], lt[4]);
        o.label = labels.ToArray();
        go.SetActive(true);
        return o;
    }

    /// <summary>One of a row of choices: a quiet pill that fills with the accent colour while chosen.</summary>
    static Toggle Choice(Runtime rt, string name, GameObject parent, Rect rect, ToggleGroup group, out Label label, string labelName)
    {
        var t = Ui.Node(rt, name, parent).AddComponent<Toggle>();
        t.Rect = rect;
        t.CornerRadius = Theme.Corner;
        t.NormalColor = Theme.ButtonQuiet;
        t.HoverColor = new Color(1, 1, 1, 0.18f);
        t.PressedColor = new Color(1, 1, 1, 0.06f);
        // Covers the whole pill as the chosen state. The label is its sibling, not its child, so
        // it stays visible while the mark is hidden.
        var mark = Ui.Panel(rt, "checkmark", t.GameObject, new Rect(0, 0, rect.Width, rect.Height), Theme.ButtonFace, Theme.Corner);
        mark.Alpha = 0;
        t.Checkmark = mark;
        label = Ui.Label(rt, labelName, t.GameObject, new Rect(6, 0, rect.Width - 12, rect.Height), "", 20);
        t.Group = group;
        return t;
    }

    /// <summary>An on/off switch: a track with its knob left, covered by a lit track with the knob right while on.</summary>
    static Toggle Switch(Runtime rt, string name, GameObject parent, Rect rect)
    {
        var t = Ui.Node(rt, name, parent).AddComponent<Toggle>();
        t.Rect = rect;
        // Half the height rounds the track's ends into half circles; a 72 by 34 switch gets 17.
        float r = rect.Height / 2;
        t.CornerRadius = r;
        t.NormalColor = Track;
        t.HoverColor = new Color(1, 1, 1, 0.2f);
        t.PressedColor = new Color(1, 1, 1, 0.08f);
        // Leaves 4 units above and below. At 72 by 34 the knob is 26 wide and stands at x = 4 when
        // off and 72 - 4 - 26 = 42 when on.
        float knob = rect.Height - 8;
        Ui.Panel(rt, "knobOff", t.GameObject, new Rect(4, 4, knob, knob), Theme.InkDim, knob / 2);
        var on = Ui.Panel(rt, "checkmark", t.GameObject, new Rect(0, 0, rect.Width, rect.Height), Theme.Good, r);
        // Hung from the lit track rather than the toggle, so knob and track appear and vanish
        // together as one checkmark.
        Ui.Panel(rt, "knobOn", on.GameObject, new Rect(rect.Width - 4 - knob, 4, knob, knob), Color.White, knob / 2);
        on.Alpha = 0;
        t.Checkmark = on;
        return t;
    }
}
