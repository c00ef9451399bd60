using System.Globalization;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Protocol;

namespace Torvex.Game.Flow;

/// <summary>
/// The dialog in which the player chooses the name the online lists and the leaderboard page show.
/// The name is checked as it is typed (the server's rules, and what the server would quietly take
/// out), sent with "SetFacebook", and the name the server kept (it may add a number when the name is
/// taken this period) is what the screens show afterwards. A refusal says why in the player's language.
/// </summary>
public sealed class NameDialog : Behaviour
{
    static readonly PerRuntime<NameDialog> _open = new();

    public Panel? page;
    public Label? titleLabel, hintLabel, reasonLabel, saveLabel, cancelLabel;
    public TextField? field;
    public Button? saveButton, cancelButton;

    Action<string>? _onKept;
    bool _sending;

    /// <summary>The dialog is open in the current world (the menus leave it the keys while it is).</summary>
    /// <remarks>Also in the frame it closed in, so the Escape that closed it goes no further.</remarks>
    public static bool IsOpen => _open.Value is { IsAlive: true } d && (d.Shown || d._closedAt == d.Time.FrameCount);

    long _closedAt = -1;

    public bool Shown => page != null && page.Alpha > 0 && page.GameObject.ActiveSelf;

    /// <summary>The name is on its way to the server.</summary>
    public bool sending => _sending;

    /// <summary>The reason on show, empty when there is none.</summary>
    public string reason => reasonLabel?.Text ?? "";

    static GameServer? Server => GameManager.GetInstance()?.gameServer;

    /// <summary>The name to show for the player: the one the server has, or a dash while offline.</summary>
    public static string ShownName(GameServer? server) => server?.player is { } me && me.name.Length > 0 ? me.name : "—";

    /// <summary>Opens the dialog on the player's name (empty while it is the one the game gave); <paramref name="onKept"/> gets the name kept.</summary>
    public void Open(Action<string>? onKept = null)
    {
        if (page == null || field == null) return;
        _open.Value = this;
        _onKept = onKept;
        _sending = false;
        if (titleLabel != null) titleLabel.Text = LanguageData.Get("yourName");
        if (hintLabel != null) hintLabel.Text = WithLimit("nameHint");
        if (saveLabel != null) saveLabel.Text = LanguageData.Get("nameSave");
        if (cancelLabel != null) cancelLabel.Text = LanguageData.Get("nameCancel");
        var name = Server?.player?.name ?? "";
        field.MaxLength = PlayerNames.MaxLength;
        field.Text = PlayerNames.IsGameGiven(name) ? "" : name;
        page.Alpha = 1;
        page.GameObject.SetActive(true);
        field.Edit();
        Check(field.Text);
    }

    public void Close()
    {
        if (page == null) return;
        if (Shown) _closedAt = Time.FrameCount;
        page.Alpha = 0;
        page.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Shown && Input.GetKeyDown(Key.Escape)) Close();
    }

    /// <summary>The problem of a name as the player typed it, for the player whose id is given.</summary>
    public static NameProblem Problem(string text, int userId) => PlayerNames.Check(text, userId);

    /// <summary>What the dialog says of a problem, in the language in force; empty for none.</summary>
    public static string ReasonText(NameProblem problem) => problem switch
    {
        NameProblem.NoLetter => LanguageData.Get("nameNoLetter"),
        NameProblem.TooLong => WithLimit("nameTooLong"),
        NameProblem.Reserved => LanguageData.Get("nameReserved"),
        NameProblem.Separator => LanguageData.Get("nameSeparator"),
        NameProblem.Invisible => LanguageData.Get("nameInvisible"),
        NameProblem.Markup => LanguageData.Get("nameMarkup"),
        _ => "",
    };

    /// <summary>What the dialog says of a server's reply that refused the name: its reason, or that it could not be sent.</summary>
    public static string RefusalText(string reply) =>
        PlayerNames.ProblemOf(reply) is var p and not NameProblem.None ? ReasonText(p) : LanguageData.Get("nameFailed");

    static string WithLimit(string key) =>
        LanguageData.Get(key).Replace("{0}", PlayerNames.MaxLength.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    // While typing: an empty field says nothing yet, it only cannot be saved.
    void Check(string text)
    {
        if (_sending) return;
        var problem = Problem(text, Server?.player?.id ?? 0);
        Say(text.Trim().Length == 0 ? "" : ReasonText(problem), Theme.Bad);
        if (saveButton != null) saveButton.Interactable = problem == NameProblem.None;
    }

    public void OnBtnSave()
    {
        if (field == null || _sending) return;
        var text = field.Text;
        var server = Server;
        var problem = Problem(text, server?.player?.id ?? 0);
        if (problem != NameProblem.None)
        {
            Say(ReasonText(problem), Theme.Bad);
            return;
        }
        if (server == null || server.player == null || !server.isConnect)
        {
            Say(LanguageData.Get("nameOffline"), Theme.Bad);
            return;
        }
        _sending = true;
        if (saveButton != null) saveButton.Interactable = false;
        Say(LanguageData.Get("nameSending"), Theme.Accent);
        server.ChooseName(text.Trim(), kept =>
        {
            _sending = false;
            if (!IsAlive) return;
            Close();
            _onKept?.Invoke(kept);
        }, refused =>
        {
            _sending = false;
            if (!IsAlive) return;
            Say(RefusalText(refused), Theme.Bad);
            if (saveButton != null) saveButton.Interactable = true;
        });
    }

    void Say(string text, Color color)
    {
        if (reasonLabel == null) return;
        reasonLabel.Text = text;
        reasonLabel.Color = color;
    }

    public static NameDialog Build(Runtime rt)
    {
        var page = Ui.Screen(rt, "NameDialog", null, Theme.Scrim);
        page.Depth = 400;
        var go = page.GameObject;
        var d = rt.CreateObject("NameDialogController").AddComponent<NameDialog>();
        d.page = page;
        var card = Ui.Panel(rt, "card", go, new Rect(160, 100, 480, 270), Theme.Card, 18);
        card.BorderColor = new Color(1, 1, 1, 0.1f);
        card.BorderWidth = 1;
        card.BlocksPointer = true;
        var cg = card.GameObject;
        d.titleLabel = Ui.Label(rt, "title", cg, new Rect(24, 14, 432, 38), "", 26);
        d.hintLabel = Ui.Label(rt, "hint", cg, new Rect(24, 54, 432, 40), "", 15, color: Theme.InkDim);
        d.hintLabel.Wrap = true;
        var field = Ui.Node(rt, "nameField", cg).AddComponent<TextField>();
        field.Rect = new Rect(24, 100, 432, 48);
        field.CornerRadius = Theme.Corner;
        field.NormalColor = new Color(1, 1, 1, 0.08f);
        field.HoverColor = new Color(1, 1, 1, 0.12f);
        field.PressedColor = new Color(1, 1, 1, 0.06f);
        field.BorderColor = Theme.Accent;
        field.BorderWidth = 2;
        field.FocusFirst = true;
        field.TextLabel = Ui.Label(rt, "nameText", field.GameObject, new Rect(14, 0, 404, 48), "", 22, TextAlign.Left);
        field.OnChanged += d.Check;
        field.OnSubmit += d.OnBtnSave;
        d.field = field;
        d.reasonLabel = Ui.Label(rt, "reason", cg, new Rect(24, 152, 432, 44), "", 16, color: Theme.Bad);
        d.reasonLabel.Wrap = true;
        d.cancelButton = Ui.Button(rt, "btnCancel", cg, new Rect(24, 206, 204, 48), "", d.Close, quiet: true, size: 20);
        d.cancelButton.IsBack = true;
        d.cancelLabel = Ui.LabelOf(d.cancelButton);
        d.saveButton = Ui.Button(rt, "btnSave", cg, new Rect(252, 206, 204, 48), "", d.OnBtnSave, size: 20);
        d.saveLabel = Ui.LabelOf(d.saveButton);
        page.Alpha = 0;
        go.SetActive(false);
        return d;
    }
}
