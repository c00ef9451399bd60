using System.Globalization;
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// "level_N": the cube of level N on its stage, with everything the player handles it by. The camera
/// hangs from a pivot at the cube's centre and looks at the pivot's +X (left), +Z (right) and +Y
/// (top) sides. The press detectors sit over the three faces it sees and turn with the pivot, so
/// the same sticker place always answers to the same numbers: columns 1–3 on the left side and 4–6
/// on the right side, each counted from left to right, rows 1–3 from the top; on the top, columns
/// 7–9 continue the left side's columns 1–3 over it and rows 1–3 run from its far edge to the edge
/// it shares with the left side.
/// </summary>
public static class LevelScene
{
    public const string Prefix = "level_";
    /// <summary>"try_level_N" starts the game and goes straight to level N (for looking at a level in the window).</summary>
    public const string TryPrefix = "try_level_";
    /// <summary>"try_win_N" and "try_lose_N" also play the level to its win or its time-out, to look at the panels.</summary>
    public const string TryWinPrefix = "try_win_", TryLosePrefix = "try_lose_";
    /// <summary>"author_N" opens level N on its own with the authoring keys, to make or change its placements.</summary>
    public const string AuthorPrefix = "author_";

    public const int DetectorLayer = 10;
    public const int DirectionLayer = 11;
    /// <summary>How far in front of a face its press detectors stand.</summary>
    const float DetectorLift = 0.02f;
    /// <summary>
    /// Half the reach of a direction detector, in world units. The detectors stand square to the
    /// view about eight units from the camera, where even a tall window spans well under this, so a
    /// drag is read wherever in the window it ends.
    /// </summary>
    const float DirectionReach = 200f;

    public static readonly Vector3 CameraOffset = CubeStage.Level.CameraOffset;

    public static void Register(Runtime runtime)
    {
        for (int n = 1; n <= 69; n++)
        {
            int level = n;
            var key = n.ToString(CultureInfo.InvariantCulture);
            runtime.Scenes.Register(Prefix + key, rt => Build(rt, level));
            runtime.Scenes.Register(TryPrefix + key, rt => BuildTry(rt, level, TryEnd.None));
            runtime.Scenes.Register(TryWinPrefix + key, rt => BuildTry(rt, level, TryEnd.Win));
            runtime.Scenes.Register(TryLosePrefix + key, rt => BuildTry(rt, level, TryEnd.Lose));
            runtime.Scenes.Register(AuthorPrefix + key, rt => Build(rt, level, pruebas: true));
        }
    }

    enum TryEnd { None, Win, Lose }

    static void BuildTry(Runtime rt, int level, TryEnd end)
    {
        StartScene.Build(rt);
        var go = rt.CreateObject("LevelTryout");
        rt.DontDestroyOnLoad(go);
        var t = go.AddComponent<LevelTryout>();
        t.level = level;
        t.end = end;
    }

    /// <summary>
    /// Waits for the director to finish starting, then opens the level as the menus would; asked to,
    /// it then ends the level: a win by standing the cube one turn from solved and making that turn,
    /// or a time-out by running the clock out.
    /// </summary>
    sealed class LevelTryout : Behaviour
    {
        public int level;
        public TryEnd end;
        bool _opened, _ended;

        protected override void Update()
        {
            var gm = GameManager.GetInstance();
            if (!_opened)
            {
                if (gm?._gameData is not { state: GameData.State.START }) return;
                gm.GoToLevel(level);
                _opened = true;
                if (end == TryEnd.None) Runtime.Destroy(GameObject);
                return;
            }
            PlayCycleController? lc = LevelController.GetInstance() ?? (PlayCycleController?)ChallengueController.GetInstance();
            if (_ended || lc == null || lc.paused || lc.levelData == null) return;
            _ended = true;
            if (end == TryEnd.Lose) lc.levelData.TimeReset(0);
            else
            {
                var solved = new CubeSol { cube = Enumerable.Range(0, CubeAssembly.PieceCount).Select(i =>
                {
                    var p = CubeAssembly.HomePosition(i);
                    return (object)new CubeSit { id = i, pos_x = (int)p.X, pos_y = (int)p.Y, pos_z = (int)p.Z };
                }).ToList() };
                lc.CuveSetSol(solved);
                // The attempt starts again on the cube as now placed, so its replay ends where it did.
                lc.recorder?.Begin(lc.levelNum, GameData.GetInstance()?.difficult ?? 0, Runtime.Services.WallClock.UtcNow);
                // Half a turn of the right side away from solved: the first quarter now, the second
                // through the controller's own turn, which ends in the win.
                lc.RotateCube('x', 1, lc._cube[22]);
                StartCoroutine(Finish(lc));
            }
        }

        System.Collections.IEnumerator Finish(PlayCycleController lc)
        {
            while (lc.IsTurning) yield return null;
            lc.RotateCube('x', -1, lc._cube[22]);
            Runtime.Destroy(GameObject);
        }
    }

    /// <summary>Builds level <paramref name="number"/>; returns its controller (none when the level is unknown).</summary>
    public static PlayCycleController? Build(Runtime rt, int number, bool pruebas = false)
    {
        var info = LevelCatalogue.Find(number);
        if (info == null)
        {
            rt.Log.Error($"No level {number} in the catalogue");
            return null;
        }
        if (pruebas) LanguageData.EnsureLoaded(rt.Services.Device.Language);
        PlayCycleController lc = number > 50
            ? CubeStage.Create<ChallengueController>(rt, CubeStage.Level, Blank, (c, stage) => Configure(rt, c, stage, info, number, pruebas)).controller
            : CubeStage.Create<LevelController>(rt, CubeStage.Level, Blank, (c, stage) => Configure(rt, c, stage, info, number, pruebas)).controller;
        return lc;

        bool Blank(int i, CubeSide _) => !LevelObjectives.IsColoured(info.Objective, i);
    }

    /// <summary>Everything of a level's controller besides its cube and stage, set before it wakes.</summary>
    static void Configure(Runtime rt, PlayCycleController lc, CubeStage stage, LevelInfo info, int number, bool pruebas)
    {
        lc.pruebas = pruebas;
        lc.levelNum = number;
        lc.levelName = info.Name;
        var starts = LevelCatalogue.StartTexts(info);
        lc.xmlLevel = starts[0];
        if (number > 50) lc.xmlLevels = starts.ToList();
        lc.xmlLevelSolution = LevelCatalogue.SolutionText(info);
        ConfigurePlay(rt, lc, stage);

        lc.hudController = LevelHuds.BuildRunning(rt, lc);
        FrameUnder(stage, lc.hudController);
        lc.hudWinController = LevelHuds.BuildWin(rt, lc);
        lc.hudLoseController = LevelHuds.BuildLose(rt, lc);
        GrowCards(lc);
    }

    /// <summary>
    /// What every played cube needs besides its texts and HUDs: the press and direction detectors,
    /// the marker, the music, the intro, the confetti and the mirrors. The online level builds on it too.
    /// </summary>
    public static void ConfigurePlay(Runtime rt, PlayCycleController lc, CubeStage stage)
    {
        // The camera looks at the pivot's +X side on the left and +Z side on the right: to the
        // keyboard those are the front and the right.
        (lc.viewRight, lc.viewUp, lc.viewFront) = (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        ConfigureGesture(rt, lc, stage);

        lc.musicInAndLoop = BuildMusic(rt);
        lc.goSprite = BuildIntro(rt, stage.Camera);
        (lc.pemitt1, lc.pemitt2) = (Confetti(rt, "pemitt1", new Vector3(-2.6f, 3.2f, 0)), Confetti(rt, "pemitt2", new Vector3(2.6f, 3.2f, 0)));
        (lc.meshEspejo1, lc.meshEspejo2, lc.meshEspejo3) = BuildMirrors(rt, stage.Pivot);
        FrameStage(stage);
    }

    /// <summary>The stage stands under the running HUD's bar (on the HUD's root widget).</summary>
    public static void FrameUnder(CubeStage stage, Component hud)
    {
        if (stage.Camera.GetComponent<StageFrame>() is { } frame) frame.topBar = hud.GetComponent<Panel>();
    }

    /// <summary>Upright, the win, time-up and pause cards grow to the window's width.</summary>
    public static void GrowCards(PlayCycleController lc)
    {
        var cards = new[]
        {
            lc.hudWinController?.titleLabel?.ParentWidget, lc.hudLoseController?.titleLabel?.ParentWidget,
            lc.hudController?.pausePanel?.GameObject.GetComponentsInChildren<Panel>().FirstOrDefault(p => p.ParentWidget == lc.hudController.pausePanel),
        };
        foreach (var card in cards) if (card != null) ShapeLayout.GrowUpright(card);
    }

    /// <summary>
    /// Where the stage reaches, in the camera pivot's space: the floor's corners, the tops of the two
    /// walls and the cube's box. The mirrors turn with the view, so the frame holds at every orbit.
    /// </summary>
    static readonly Vector3[] CubePoints = StageFrame.Corners(new Vector3(-1.55f), new Vector3(1.55f));
    static readonly Vector3[] StagePoints = CubePoints.Concat(new Vector3[]
    {
        new(-1.8f, -2.32f, -1.8f), new(1.8f, -2.32f, -1.8f), new(-1.8f, -2.32f, 1.8f), new(1.8f, -2.32f, 1.8f),
        new(-2.12f, 1.4f, -1.8f), new(-2.12f, 1.4f, 1.8f), new(-1.8f, 1.4f, -2.12f), new(1.8f, 1.4f, -2.12f),
    }).ToArray();

    /// <summary>
    /// Keeps the stage in view between the screen's bars (set by the screen that owns them): the
    /// whole of it, floor included, in a level; the cube alone where the screen teaches on it and
    /// the cube is what must be seen large.
    /// </summary>
    public static StageFrame FrameStage(CubeStage stage, bool wholeStage = true)
    {
        var frame = stage.Camera.GetComponent<StageFrame>() ?? stage.Camera.GameObject.AddComponent<StageFrame>();
        frame.space = stage.Pivot.Transform;
        frame.points = wholeStage ? StagePoints : CubePoints;
        return frame;
    }

    /// <summary>What the player's gesture needs on any cube they handle: the press and direction detectors, the marker, the arrows and the orbit pictures.</summary>
    public static void ConfigureGesture(Runtime rt, PlayableCubeController lc, CubeStage stage)
    {
        lc.layerHit = Physics.LayerBit(DetectorLayer);
        lc.SecondlayerHit = Physics.LayerBit(CubeAssembly.PieceLayer);
        lc.FlechaDetectorLayer = Physics.LayerBit(DirectionLayer);
        lc.cameraHorizontal = GameAssets.Picture("camera_horizontal");
        lc.cameraVertical = GameAssets.Picture("camera_vertical");
        BuildDetectors(rt, stage.Pivot);
        lc.flechaButton = BuildMarker(rt);
        lc.flechaDetectors = BuildDirectionDetectors(rt, stage.Camera);
        (lc.flechas, lc.flechasMeshRenderer1, lc.flechasMeshRenderer2) = BuildArrows(rt, stage.Pivot);
    }

    // Stage -------------------------------------------------------------------------------------------

    /// <summary>The rotation whose right, up and forward axes are the given ones.</summary>
    static Quaternion Basis(Vector3 right, Vector3 up, Vector3 forward)
    {
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    static Material Unlit(string name, Color c, Texture? texture = null) =>
        new(name, c, ShaderKind.Unlit) { Transparent = true, MainTexture = texture };

    // Press detectors ----------------------------------------------------------------------------------

    /// <summary>Where the press detector (xx, yy) stands in the pivot's frame, and its inward normal.</summary>
    public static (Vector3 position, Vector3 inward) DetectorPlace(int xx, int yy)
    {
        float y = 2 - yy;
        float face = 1.5f + DetectorLift;
        if (xx > PlayableCubeController.SIDE_COLUMNS) return (new Vector3(yy - 2, face, xx - 8), -Vector3.UnitY);
        return xx <= 3
            ? (new Vector3(face, y, xx - 2), -Vector3.UnitX)
            : (new Vector3(5 - xx, y, face), -Vector3.UnitZ);
    }

    /// <summary>Every press detector's numbers: the two sides', then the top's.</summary>
    public static IEnumerable<(int xx, int yy)> Detectors =>
        from xx in Enumerable.Range(1, PlayableCubeController.SIDE_COLUMNS + PlayableCubeController.TOP_COLUMNS)
        from yy in Enumerable.Range(1, 3)
        select (xx, yy);

    internal static void BuildDetectors(Runtime rt, GameObject pivot)
    {
        var parent = rt.CreateObject("detectors", pivot);
        foreach (var (xx, yy) in Detectors)
        {
            var go = rt.CreateObject($"plane{xx}{yy}", parent);
            go.Layer = DetectorLayer;
            var (p, inward) = DetectorPlace(xx, yy);
            go.Transform.LocalPosition = p;
            // Right along the row, up along the column, forward into the cube. On the top the
            // row runs towards the right side and the column away from the left side.
            go.Transform.LocalRotation = inward == -Vector3.UnitY
                ? Basis(Vector3.UnitZ, -Vector3.UnitX, inward)
                : CubeScene.LookRotation(inward);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.98f, 0.98f, 0.02f);
            var d = go.AddComponent<PlaneDetection>();
            d.xx = xx;
            d.yy = yy;
        }
    }

    // Marker and direction detectors -----------------------------------------------------------------

    /// <summary>
    /// The marker: a ring round the pressed sticker and corner brackets outside it, pictures that
    /// leave the sticker itself clear, so its colour reads as it is (a tint over it would turn white
    /// yellow). The sides share one bracket picture; the top's columns have their own, drawn
    /// heavier for the slant the top is seen at. The squares' sides are in cube units before the
    /// marker's scale; the pictures are drawn to fit them (the picture generator's MarkerPictures).
    /// </summary>
    public const float MarkerRingSide = 1.9f, MarkerBracketsSide = 2.2f;
    public const string MarkerRing = "marker_ring";

    /// <summary>The brackets picture of a hint sprite: the top's for its own columns' sprites, the sides' for the rest.</summary>
    public static string MarkerBrackets(int sprite) => sprite > 2 * PlayableCubeController.SIDE_COLUMNS ? "marker_top" : "marker_side";

    internal static GameObject BuildMarker(Runtime rt)
    {
        var marker = rt.CreateObject("flechaButton");
        var r = marker.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Quad(MarkerRingSide, MarkerRingSide);
        r.Material = Unlit("marker", Color.White, GameAssets.Picture(MarkerRing));
        r.Enabled = false;
        var fb = marker.AddComponent<FlechaButton>();
        var entries = new GameObject?[13 + PlayableCubeController.TOP_COLUMNS];
        var frame = rt.CreateObject("frame", marker);
        entries[0] = frame;
        for (int k = 1; k < entries.Length; k++)
        {
            var s = rt.CreateObject("sprite" + k.ToString(CultureInfo.InvariantCulture), marker);
            s.Transform.LocalPosition = new Vector3(0, 0, -0.02f);
            var sr = s.AddComponent<MeshRenderer>();
            sr.Mesh = Mesh.Quad(MarkerBracketsSide, MarkerBracketsSide);
            sr.Material = Unlit("hint", Color.White, GameAssets.Picture(MarkerBrackets(k)));
            s.AddComponent<MarkerSprite>();
            s.SetActive(false);
            entries[k] = s;
        }
        fb.flechaButton = entries;
        return marker;
    }

    /// <summary>
    /// Four quarters of a plane square to the view, hung from the camera: the two along its x axis
    /// read "horizontal", the two along its y axis "vertical". The controller stands them at the
    /// pressed point and turns them to the pressed side (see PlayableCubeController).
    /// </summary>
    static GameObject BuildDirectionDetectors(Runtime rt, Camera camera)
    {
        var holder = rt.CreateObject("flechaDetectors", camera.GameObject);
        float reach = DirectionReach;
        float side = reach * MathF.Sqrt(2);
        foreach (var (name, at) in new[]
        {
            ("horizontal", new Vector3(reach, 0, 0)), ("horizontal", new Vector3(-reach, 0, 0)),
            ("vertical", new Vector3(0, reach, 0)), ("vertical", new Vector3(0, -reach, 0)),
        })
        {
            var d = rt.CreateObject(name, holder);
            d.Layer = DirectionLayer;
            d.Transform.LocalPosition = at;
            d.Transform.LocalRotation = Euler.ToQuaternion(0, 0, 45);
            d.AddComponent<BoxCollider>().Size = new Vector3(side, side, 0.02f);
        }
        return holder;
    }

    /// <summary>A hint sprite shows only while the marker itself does.</summary>
    sealed class MarkerSprite : Behaviour
    {
        protected override void Update()
        {
            var own = GetComponent<MeshRenderer>();
            var marker = Transform.Parent?.GameObject.GetComponent<MeshRenderer>();
            if (own != null) own.Enabled = marker?.Enabled == true;
        }
    }

    // Arrows ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The arrows lie along the top row of both sides when unturned; turning the holder about its z
    /// axis (columns 4–6) or by (0, 90, 90) (columns 1–3) lays them along a column and its
    /// continuation over the top. The picture points along its v axis, which is screen-left on a row
    /// and upwards (then away over the top) on a column.
    /// </summary>
    internal static (GameObject, MeshRenderer, MeshRenderer) BuildArrows(Runtime rt, GameObject pivot)
    {
        var holder = rt.CreateObject("flechas", pivot);
        var texture = GameAssets.Picture("arrow");
        // The strips show the picture twice over and flip it with a negative scale.
        texture.Repeat = true;
        MeshRenderer Strip(string name, Vector3 at, Vector3 right, Vector3 up, Vector3 forward)
        {
            var go = rt.CreateObject(name, holder);
            go.Transform.LocalPosition = at;
            go.Transform.LocalRotation = Basis(right, up, forward);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Quad(0.9f, 3f);
            r.Material = Unlit("arrow", new Color(1, 1, 1, 0), texture);
            r.Material!.SetTextureScale("_MainTex", new Vector2(1, 2));
            r.Enabled = false;
            return r;
        }
        float face = 1.6f;
        var a = Strip("flecha1", new Vector3(face, 1, 0), Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX);
        var b = Strip("flecha2", new Vector3(0, 1, face), Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return (holder, a, b);
    }

    // Music, intro, confetti, mirrors -------------------------------------------------------------------

    static MusicInAndLoop BuildMusic(Runtime rt)
    {
        var go = rt.CreateObject("music");
        go.AddComponent<AudioSource>();
        var m = go.AddComponent<MusicInAndLoop>();
        m.soundIn = GameAssets.Sound("music_level_intro");
        m.soundLoop = GameAssets.Sound("music_level_loop");
        return m;
    }

    static BillBoard BuildIntro(Runtime rt, Camera camera)
    {
        var go = rt.CreateObject("goSprite", camera.GameObject);
        go.Transform.LocalPosition = new Vector3(0, 0, 4f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Quad(1.6f, 1.6f);
        r.Material = Unlit("intro", Color.White, GameAssets.Picture("intro_sheet"));
        r.Enabled = false;
        var b = go.AddComponent<BillBoard>();
        b.uvAnimationTileX = 24;
        b.uvAnimationTileY = 1;
        b.framesPerSecond = 16;
        b.playOnStart = false;
        b.loop = false;
        return b;
    }

    static ParticleEmitter Confetti(Runtime rt, string name, Vector3 at)
    {
        var go = rt.CreateObject(name);
        go.Transform.Position = at;
        var e = go.AddComponent<ParticleEmitter>();
        e.Emit = false;
        e.Rate = 60;
        e.Speed = 3.5f;
        e.Spread = 0.9f;
        e.Size = 0.14f;
        e.Colors = new[] { Theme.Accent, Theme.Good, Theme.Bad, Theme.ButtonFace, Color.White };
        return e;
    }

    /// <summary>
    /// Three dark, glossy floor panels under the cube that catch the light like a mirror. They hang
    /// from the camera's pivot behind the cube, whichever way the view turns: a backdrop.
    /// </summary>
    internal static (MeshRenderer, MeshRenderer, MeshRenderer) BuildMirrors(Runtime rt, GameObject pivot)
    {
        MeshRenderer Panel(string name, Vector3 at, Vector3 size)
        {
            var go = rt.CreateObject(name, pivot);
            go.Transform.LocalPosition = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(size);
            r.Material = new Material("espejo", new Color(0.10f, 0.12f, 0.16f, 0.85f)) { Gloss = 0.95f, Transparent = true, Backdrop = true };
            return r;
        }
        return (Panel("meshEspejo1", new Vector3(0, -2.3f, 0), new Vector3(3.6f, 0.04f, 3.6f)),
            Panel("meshEspejo2", new Vector3(-2.1f, -0.4f, 0), new Vector3(0.04f, 3.6f, 3.6f)),
            Panel("meshEspejo3", new Vector3(0, -0.4f, -2.1f), new Vector3(3.6f, 3.6f, 0.04f)));
    }
}
