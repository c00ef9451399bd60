using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// The keys list the F1 key (and a challenge's help button) opens over a level: the level's goal,
/// then every key the level takes, named as players name them, each with what it does.
/// </summary>
public static class KeysList
{
    const float Width = 760, RowPitch = 25, RowSize = 17, Top = 72, PadWidth = 150;

    /// <summary>The rows of the list: the keys and what they do, for a level that offers hints and undo or not.</summary>
    public static IReadOnlyList<(string keys, string what)> Rows(CubeKeyBindings keys, bool hints, bool undo)
    {
        var rows = new List<(string, string)>
        {
            (KeyNames.Line(keys, KeyAction.R, KeyAction.L, KeyAction.U, KeyAction.D, KeyAction.F, KeyAction.B, KeyAction.M, KeyAction.E, KeyAction.S), LanguageData.Get("keysTurn")),
            (KeyNames.Line(keys, KeyAction.Prime) + " + " + KeyNames.Line(keys, KeyAction.R) + " …", LanguageData.Get("keysPrime")),
            (KeyNames.Line(keys, KeyAction.x, KeyAction.y, KeyAction.z), LanguageData.Get("keysWhole")),
        };
        if (undo)
        {
            rows.Add((KeyNames.Line(keys, KeyAction.Undo), LanguageData.Get("undo")));
            rows.Add((KeyNames.Line(keys, KeyAction.Redo), LanguageData.Get("redo")));
        }
        rows.Add((KeyNames.Line(keys, KeyAction.OrbitLeft, KeyAction.OrbitRight, KeyAction.OrbitUp, KeyAction.OrbitDown), LanguageData.Get("keysOrbit")));
        if (hints) rows.Add((KeyNames.Line(keys, KeyAction.Hint), LanguageData.Get("keysHint")));
        rows.Add((KeyNames.Line(keys, KeyAction.Help), LanguageData.Get("keysHelp")));
        // The game's own keys, which no keys file can take.
        rows.Add((KeyNames.Of(Key.P) + " " + KeyNames.Of(Key.Pause), LanguageData.Get("keysPause")));
        rows.Add((KeyNames.Of(Key.Escape), LanguageData.Get("keysEscape")));
        rows.Add((KeyNames.Of(Key.Enter), LanguageData.Get("keysEnter")));
        rows.Add((KeyNames.Of(Key.Tab) + " " + KeyNames.Of(Key.Left) + " " + KeyNames.Of(Key.Right), LanguageData.Get("keysMenus")));
        rows.Add((KeyNames.Of(Key.F11), LanguageData.Get("keysFullscreen")));
        return rows;
    }

    /// <summary>
    /// The gamepad's buttons for the rows of <see cref="Rows"/>, in their order: the D-pad (or left
    /// stick) picks the face, the shoulders turn it, the triggers take the slice or the whole cube.
    /// </summary>
    public static IReadOnlyList<string> PadRows(bool hints, bool undo)
    {
        var rows = new List<string> { "D-pad + RB", "LB", "RT + D-pad + RB" };
        if (undo) rows.AddRange(new[] { "X", "Y" });
        rows.Add("R stick");
        if (hints) rows.Add("A");
        rows.AddRange(new[] { "Back", "Start", "B", "A", "D-pad", "" });
        return rows;
    }

    /// <summary>The goal line of a level with this objective.</summary>
    public static string Goal(LevelObjective objective) => LanguageData.Get("goal" + objective);

    /// <summary>Builds the list, hidden, under <paramref name="parent"/>.</summary>
    public static (Panel panel, Widget padColumn) Build(Runtime rt, GameObject parent, LevelObjective? objective, bool hints, bool undo)
    {
        var rows = Rows(CubeKeyBindings.Current, hints, undo);
        var pad = PadRows(hints, undo);
        var goal = objective is { } o ? Goal(o) : null;
        var panel = Ui.Panel(rt, "keys", parent, new Rect((800 - Width) / 2, 66, Width, Top + RowPitch * rows.Count + 10), Theme.Card, 16);
        panel.Alpha = 0;
        // Over the HUD's own labels below the bar.
        panel.Depth = 50;
        panel.BorderColor = Theme.Accent with { A = 0.5f };
        panel.BorderWidth = 2;
        Ui.Label(rt, "title", panel.GameObject, new Rect(0, 6, Width, 34), LanguageData.Get("keysTitle"), 24, color: Theme.Accent);
        if (goal != null) Ui.Label(rt, "goal", panel.GameObject, new Rect(16, 40, Width - 32, 26), goal, RowSize, color: Theme.InkDim);
        // The pad's column shows while a pad is connected.
        var padColumn = Ui.Panel(rt, "pad", panel.GameObject, new Rect(Width - PadWidth - 16, 0, PadWidth, panel.Rect.Height), Color.Clear);
        padColumn.Alpha = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            float y = Top + RowPitch * i;
            // The columns are wide enough for every language at one size: a row that shrank to
            // fit would read as less important than the others.
            Ui.Label(rt, "keys" + i, panel.GameObject, new Rect(16, y, 200, RowPitch), rows[i].keys, RowSize, TextAlign.Right, Theme.Accent);
            Ui.Label(rt, "what" + i, panel.GameObject, new Rect(232, y, Width - 248 - PadWidth - 8, RowPitch), rows[i].what, RowSize, TextAlign.Left);
            if (i < pad.Count) Ui.Label(rt, "pad" + i, padColumn.GameObject, new Rect(0, y, PadWidth, RowPitch), pad[i], RowSize, TextAlign.Left, Theme.Good);
        }
        return (panel, padColumn);
    }
}
