/*
 * Draws the replay viewer's controls and keeps no playback state of its own: position, time, speed
 * and playing live in the ReplayController. Build makes the widgets, wires the buttons and
 * timeline, and arranges them with the cube's stage. Update then runs each frame, first passing
 * key presses to the controller and then copying its state into the labels, timeline and move
 * list. Leaving goes through OnBtnBack, by button or Escape.
 */
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// The viewer's controls and read-outs over the cube: the bar with the way back, the title, the
/// clock and the move counter; the move list on the right with the current move marked; the
/// timeline and the buttons along the bottom. Keys: Space plays and pauses, the left and right
/// arrows step, the up and down arrows change the speed, Escape goes back.
/// </summary>
public sealed class ReplayHud : Behaviour
{
    /// <summary>
    /// The size of the visible window, not a limit on the moves: Update slides it along longer
    /// attempts. The list panel is 34 + 22 * 12 = 298 high and is built to end at y 370, 16 above
    /// the controls.
    /// </summary>
    public const int ListRows = 12;
    /// <summary>A row of the moves list: twelve of them end clear of the controls.</summary>
    const float RowPitch = 22;

    public ReplayController? replay;
    /// <summary>
    /// Nullable, yet Update uses them unchecked once an attempt is set, so the component has to be
    /// made by Build, which fills them.
    /// </summary>
    public Label? titleLabel, clockLabel, movesLabel, speedLabel, checkLabel, playLabel;
    public Label[] rows = Array.Empty<Label>();
    public Panel? marker;
    public ScrollBar? timeline;
    /// <summary>
    /// True only while Update moves the timeline itself, so that OnTimeline can tell this from a
    /// drag and does not pause the replay.
    /// </summary>
    bool _setting;

    public static ReplayHud Build(Runtime rt, ReplayController replay, string? levelName, CubeStage stage)
    {
        var root = Ui.Panel(rt, "ReplayHud", null, new Rect(0, 0, 800, 480), Color.Clear);
        root.FillParent = true;
        root.Depth = 100;
        var hud = root.GameObject.AddComponent<ReplayHud>();
        hud.replay = replay;

        var bar = Ui.Panel(rt, "bar", root.GameObject, new Rect(8, 8, 784, 54), Theme.Card, Theme.Corner);
        Ui.Button(rt, "back", bar.GameObject, new Rect(8, 7, 96, 40), LanguageData.Get("exit"), hud.OnBtnBack, quiet: true, size: 18);
        var title = LanguageData.Get("replayTitle") + (levelName != null ? " " + levelName : "");
        hud.titleLabel = Ui.Label(rt, "title", bar.GameObject, new Rect(116, 7, 250, 40), title, 24, TextAlign.Left, Theme.Accent);
        hud.movesLabel = Ui.Label(rt, "moves", bar.GameObject, new Rect(370, 7, 170, 40), "", 20, TextAlign.Right, Theme.InkDim);
        hud.clockLabel = Ui.Label(rt, "clock", bar.GameObject, new Rect(560, 7, 210, 40), "", 26, TextAlign.Right);

        var list = Ui.Panel(rt, "moveList", root.GameObject, new Rect(628, 72, 164, 34 + RowPitch * ListRows), Theme.Card, Theme.Corner);
        Ui.Label(rt, "listTitle", list.GameObject, new Rect(0, 4, 164, 26), LanguageData.Get("replayMoves"), 18, color: Theme.InkDim);
        // Starts on the first row. Update changes only its Y and alpha, and uses the same offset
        // of 30 as the rows.
        hud.marker = Ui.Panel(rt, "current", list.GameObject, new Rect(6, 30, 152, RowPitch), Theme.Accent with { A = 0.25f }, 6);
        hud.rows = Enumerable.Range(0, ListRows)
            .Select(i => Ui.Label(rt, "row" + i, list.GameObject, new Rect(12, 30 + RowPitch * i, 144, RowPitch), "", 18, TextAlign.Left)).ToArray();

        hud.checkLabel = Ui.Label(rt, "check", root.GameObject, new Rect(16, 70, 600, 30), "", 20, TextAlign.Left);
        var controls = Ui.Panel(rt, "controls", root.GameObject, new Rect(8, 386, 784, 86), Theme.Card, Theme.Corner);
        controls.Pin = Pin.Bottom | Pin.Left | Pin.Right;
        hud.timeline = Node<ScrollBar>(rt, "timeline", controls.GameObject, new Rect(16, 10, 752, 18));
        hud.timeline.Vertical = false;
        hud.timeline.HandleSize = 0.03f;
        hud.timeline.Background = new Color(1, 1, 1, 0.10f);
        hud.timeline.HandleColor = Theme.Accent;
        hud.timeline.CornerRadius = 9;
        hud.timeline.OnValueChanged += hud.OnTimeline;
        Ui.Button(rt, "start", controls.GameObject, new Rect(16, 36, 70, 40), "|<", () => replay.Seek(0), quiet: true);
        Ui.Button(rt, "stepBack", controls.GameObject, new Rect(94, 36, 70, 40), "<", replay.StepBack, quiet: true);
        var play = Ui.Button(rt, "play", controls.GameObject, new Rect(172, 36, 120, 40), "", replay.TogglePlay);
        hud.playLabel = Ui.LabelOf(play);
        Ui.Button(rt, "stepOn", controls.GameObject, new Rect(300, 36, 70, 40), ">", replay.StepForward, quiet: true);
        Ui.Label(rt, "speedTitle", controls.GameObject, new Rect(470, 36, 120, 40), LanguageData.Get("replaySpeed"), 18, TextAlign.Right, Theme.InkDim);
        Ui.Button(rt, "slower", controls.GameObject, new Rect(600, 36, 50, 40), "-", replay.Slower, quiet: true);
        hud.speedLabel = Ui.Label(rt, "speed", controls.GameObject, new Rect(652, 36, 64, 40), "", 20);
        Ui.Button(rt, "faster", controls.GameObject, new Rect(718, 36, 50, 40), "+", replay.Faster, quiet: true);
        hud.timeline.Pin = Pin.Left | Pin.Right;
        SideListLayout.PinToNearerEnds(controls);
        SideListLayout.Arrange(root.GameObject, stage, bar, hud.checkLabel, list, controls);
        return hud;
    }

    static T Node<T>(Runtime rt, string name, GameObject parent, Rect rect) where T : Widget, new()
    {
        var w = Ui.Node(rt, name, parent).AddComponent<T>();
        w.Rect = rect;
        return w;
    }

    /// <summary>
    /// Pauses before seeking, so that playback does not run on from the chosen spot. The value is a
    /// fraction of the duration, the scale Update writes to the bar.
    /// </summary>
    void OnTimeline(float value)
    {
        if (_setting || replay == null) return;
        replay.Pause();
        replay.SeekFraction(value);
    }

    /// <summary>
    /// Returns to the screen the attempt's level belongs to: above NUM_LEVELS the challenge list,
    /// from 1 to NUM_LEVELS the level's world, and for 0, also used when there is no attempt, free
    /// play. The larger test comes first because those levels are also at least 1.
    /// </summary>
    public void OnBtnBack()
    {
        var gm = GameManager.GetInstance();
        int level = replay?.attempt?.Level ?? 0;
        if (gm == null) return;
        if (level > GameManager.NUM_LEVELS) gm.GoToChallengueList();
        else if (level >= 1) gm.GoToLevels(GameData.GetWorldNum(level));
        else gm.GoToScene(FreePlayScene.Name);
    }

    /// <summary>A time on the attempt's clock, as every screen writes a time.</summary>
    public static string Clock(int ms) => Torvex.Protocol.PlayTime.Text(ms);

    protected override void Update()
    {
        if (replay?.attempt is not { } a) return;
        if (Input.GetKeyDown(Key.Space)) replay.TogglePlay();
        if (Input.GetKeyDown(Key.Right)) replay.StepForward();
        if (Input.GetKeyDown(Key.Left)) replay.StepBack();
        if (Input.GetKeyDown(Key.Up)) replay.Faster();
        if (Input.GetKeyDown(Key.Down)) replay.Slower();
        if (Input.GetKeyDown(Key.Escape)) OnBtnBack();

        clockLabel!.Text = Clock(replay.timeMs) + " / " + Clock(replay.durationMs);
        movesLabel!.Text = LanguageData.Get("moves") + " " + replay.moveCount;
        speedLabel!.Text = replay.speed.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "x";
        // Names what a press would do, not the present state.
        playLabel!.Text = LanguageData.Get(replay.playing ? "replayPause" : "play");
        _setting = true;
        // The cast avoids integer division: 15000 of 60000 ms gives 0.25, not 0. A duration of
        // zero puts the bar at the start instead of dividing by zero.
        timeline!.SetValueWithoutNotify(replay.durationMs == 0 ? 0 : replay.timeMs / (float)replay.durationMs);
        _setting = false;

        var steps = replay.Steps.Items;
        // The position counts the steps taken, so at 0 this is -1 and no row is current.
        int current = replay.position - 1;
        // Keeps the current move near the middle, clamped to the list's ends. With 30 steps and
        // current 15, first is 9; at current 29 it is 18, the last full window. With fewer than 12
        // steps the inner Max holds the upper bound at 0, since Math.Clamp throws when it is below
        // the lower one.
        int first = Math.Clamp(current - ListRows / 2, 0, Math.Max(0, steps.Count - ListRows));
        for (int i = 0; i < rows.Length; i++)
        {
            int k = first + i;
            rows[i].Text = k < steps.Count ? (k + 1) + ". " + steps[k].Text : "";
            rows[i].Color = k == current ? Theme.Accent : k < current ? Theme.Ink : Theme.InkDim;
        }
        marker!.Alpha = current >= 0 ? 1 : 0;
        // With current 15 and first 9 the marker goes to 30 + 22 * 6 = 162, level with row 6.
        if (current >= 0) marker.Rect = marker.Rect with { Y = 30 + RowPitch * (current - first) };

        (checkLabel!.Text, checkLabel.Color) = replay.check switch
        {
            ReplayCheck.Matches => (LanguageData.Get("replayMatches"), Theme.Good),
            ReplayCheck.Differs => (LanguageData.Get("replayDiffers"), Theme.Bad),
            _ => ("", Theme.Ink),
        };
    }
}
