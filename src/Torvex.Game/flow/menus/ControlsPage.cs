using System.Globalization;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;

namespace Torvex.Game.Flow;

/// <summary>
/// The options' controls page: every action of the keyboard play with its key. Pressing a key's
/// button (click, Enter or Space) asks for a new key; the next key pressed takes the action, unless
/// the game keeps it or another action has it, which a line says and nothing changes. Reset puts
/// the defaults back. Every change is written to the keys file at once, which stays the one source.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    static readonly PerRuntime<ControlsPage> _open = new();

    public Panel? page;
    public Label? statusLabel, titleLabel, resetLabel, backLabel;
    public Button? resetButton, backButton;
    public readonly Dictionary<KeyAction, Label> keyLabels = new();
    public readonly Dictionary<KeyAction, Label> actionLabels = new();
    public readonly Dictionary<KeyAction, Button> keyButtons = new();

    KeyAction? _asking;
    long _askedAt;

    /// <summary>The page is open in the current world (the menus leave it the keys while it is).</summary>
    public static bool IsOpen => _open.Value is { IsAlive: true, Shown: true };

    public bool Shown => page != null && page.Alpha > 0;

    /// <summary>The action a key is being asked for, if any.</summary>
    public KeyAction? asking => _asking;

    public void Open()
    {
        if (page == null) return;
        _open.Value = this;
        _asking = null;
        Refresh();
        if (statusLabel != null) statusLabel.Text = "";
        page.Alpha = 1;
        page.GameObject.SetActive(true);
    }

    public void Close()
    {
        _asking = null;
        if (page == null) return;
        page.Alpha = 0;
        page.GameObject.SetActive(false);
    }

    /// <summary>Asks for a new key for <paramref name="action"/>.</summary>
    public void Ask(KeyAction action)
    {
        _asking = action;
        _askedAt = Time.FrameCount;
        Runtime.Ui.Focus.ClaimAllKeys();
        Say(LanguageData.Get("ctlPress").Replace("{0}", ActionName(action), StringComparison.Ordinal));
    }

    /// <summary>The default keys again, written at once.</summary>
    public void ResetToDefaults()
    {
        _asking = null;
        Apply(CubeKeyBindings.Defaults);
    }

    protected override void Update()
    {
        if (!Shown) return;
        if (_asking is not { } action)
        {
            if (Input.GetKeyDown(Key.Escape)) Close();
            return;
        }
        // Every key is this page's while it reads one: the focus must not press or move meanwhile.
        Runtime.Ui.Focus.ClaimAllKeys();
        // The key that pressed the button is not the answer.
        if (Time.FrameCount == _askedAt) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            _asking = null;
            Say("");
            return;
        }
        if (Pressed() is not { } key) return;
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        Take(action, new KeyChord(key, ctrl));
    }

    /// <summary>Gives <paramref name="action"/> the key <paramref name="chord"/>, or says why not.</summary>
    public void Take(KeyAction action, KeyChord chord)
    {
        var keys = CubeKeyBindings.Current;
        if (Array.IndexOf(CubeKeyBindings.Reserved, chord.Key) >= 0)
        {
            Say(LanguageData.Get("ctlReserved").Replace("{0}", KeyNames.Of(chord), StringComparison.Ordinal));
            return;
        }
        if (keys.OwnerOf(chord, action) is { } other)
        {
            Say(LanguageData.Get("ctlTaken").Replace("{0}", KeyNames.Of(chord), StringComparison.Ordinal).Replace("{1}", ActionName(other), StringComparison.Ordinal));
            return;
        }
        _asking = null;
        Apply(keys.With(action, chord));
    }

    void Apply(CubeKeyBindings keys)
    {
        CubeKeyBindings.Current = keys;
        Refresh();
        if (CubeKeyBindings.Save(keys, out var error)) Say(LanguageData.Get("ctlSaved"));
        else
        {
            Runtime.Log.Warn("The keys file could not be written (" + error + "); the new keys hold for this run");
            Say(LanguageData.Get("ctlNotSaved"));
        }
    }

    // The first key that went down this frame, but for Ctrl on its own, which only modifies the next.
    Key? Pressed()
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k is Key.None or Key.Mouse0 or Key.Mouse1 or Key.Mouse2 or Key.LeftControl or Key.RightControl) continue;
            if (Input.GetKeyDown(k)) return k;
        }
        return null;
    }

    void Say(string text)
    {
        if (statusLabel != null) statusLabel.Text = text;
    }

    void Refresh()
    {
        var keys = CubeKeyBindings.Current;
        if (titleLabel != null) titleLabel.Text = LanguageData.Get("controls");
        if (resetLabel != null) resetLabel.Text = LanguageData.Get("ctlReset");
        if (backLabel != null) backLabel.Text = LanguageData.Get("back");
        foreach (var (action, label) in keyLabels)
            label.Text = string.Join("  ", keys.KeysOf(action).Select(KeyNames.Of).Distinct());
        foreach (var (action, label) in actionLabels) label.Text = ActionName(action);
    }

    /// <summary>An action as the page names it, in the player's language.</summary>
    public static string ActionName(KeyAction a) => a switch
    {
        <= KeyAction.S => LanguageData.Get("ctlTurn").Replace("{0}", a.ToString(), StringComparison.Ordinal),
        <= KeyAction.z => LanguageData.Get("ctlWhole").Replace("{0}", a.ToString().ToUpper(CultureInfo.InvariantCulture), StringComparison.Ordinal),
        KeyAction.Prime => LanguageData.Get("keysPrime"),
        KeyAction.Undo => LanguageData.Get("undo"),
        KeyAction.Redo => LanguageData.Get("redo"),
        KeyAction.OrbitLeft => LanguageData.Get("ctlOrbitLeft"),
        KeyAction.OrbitRight => LanguageData.Get("ctlOrbitRight"),
        KeyAction.OrbitUp => LanguageData.Get("ctlOrbitUp"),
        KeyAction.OrbitDown => LanguageData.Get("ctlOrbitDown"),
        KeyAction.Help => LanguageData.Get("ctlKeysList"),
        _ => LanguageData.Get("hint"),
    };

    /// <summary>Builds the page, closed, over everything of the menus.</summary>
    public static ControlsPage Build(Runtime rt)
    {
        var page = Ui.Screen(rt, "Controls", null, new Color(0.05f, 0.06f, 0.09f, 1f));
        page.Depth = 400;
        var go = page.GameObject;
        var c = rt.CreateObject("ControlsPage").AddComponent<ControlsPage>();
        c.page = page;
        c.backButton = Ui.Button(rt, "btnBack", go, new Rect(20, 18, 120, 44), "", c.Close, quiet: true, size: 20);
        c.backButton.IsBack = true;
        c.backLabel = Ui.LabelOf(c.backButton);
        c.titleLabel = Ui.Label(rt, "title", go, new Rect(160, 14, 480, 52), "", 34);
        c.titleLabel.Shadow = true;
        c.resetButton = Ui.Button(rt, "btnReset", go, new Rect(640, 18, 140, 44), "", c.ResetToDefaults, quiet: true, size: 20);
        c.resetLabel = Ui.LabelOf(c.resetButton);
        var actions = Enum.GetValues<KeyAction>();
        int perColumn = (actions.Length + 1) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float x = i < perColumn ? 40 : 410, y = 78 + 33 * (i % perColumn);
            c.actionLabels[a] = Ui.Label(rt, "action_" + a, go, new Rect(x, y, 170, 30), "", 17, TextAlign.Left, Theme.InkDim);
            var b = Ui.Button(rt, "key_" + a, go, new Rect(x + 176, y, 170, 30), "", () => c.Ask(a), quiet: true, size: 17);
            c.keyButtons[a] = b;
            c.keyLabels[a] = Ui.LabelOf(b);
        }
        // The keys start on the first binding, never on Reset.
        c.keyButtons[actions[0]].FocusFirst = true;
        c.statusLabel = Ui.Label(rt, "status", go, new Rect(40, 440, 720, 30), "", 18, color: Theme.Accent);
        page.Alpha = 0;
        go.SetActive(false);
        return c;
    }
}
