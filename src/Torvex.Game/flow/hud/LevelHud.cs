using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>
/// A screen over a level: it knows the level's controller — of any kind that runs the play cycle
/// (a level, a challenge, the online level) — and its record.
/// </summary>
public abstract class LevelHud : WidgetControllerView
{
    protected internal PlayCycleController? _controller { get; private set; }
    /// <summary>The controller when it is a level of the worlds.</summary>
    protected internal LevelController? _levelController { get; private set; }
    /// <summary>The controller when it is a challenge.</summary>
    protected internal ChallengueController? _challengueController { get; private set; }
    protected internal Level_Data? _levelData { get; private set; }

    /// <summary>Shown while the player has paused the level, with the button that goes on; the keys list stands on it.</summary>
    public Widget? pausePanel;
    /// <summary>The keys list, shown while the player holds it open (F1).</summary>
    public Widget? keysPanel;
    /// <summary>The keys list's column of gamepad buttons, shown while a pad is connected.</summary>
    public Widget? keysPadColumn;

    /// <summary>The buttons that play the level (undo, pause, hint): out of use once it is won or timed out, when an end card stands over it.</summary>
    public Button[] playButtons = Array.Empty<Button>();

    /// <summary>Puts the play buttons out of use, dimmed, while the level is over; the ways out stay.</summary>
    protected void ShowPlayButtons()
    {
        bool live = Controller is not { ended: true };
        foreach (var b in playButtons)
        {
            if (b.Interactable != live) b.Interactable = live;
            float a = live ? 1 : 0.35f;
            if (b.Alpha != a) b.Alpha = a;
        }
    }

    /// <summary>The cube is covered: by the player's pause or by the keys list.</summary>
    protected bool Covered => Controller is { } c && (c.pausedByPlayer || c.keysHelpShown);

    /// <summary>Shows the pause cover and the keys list as the controller's state says.</summary>
    protected void ShowCovers()
    {
        if (pausePanel != null) pausePanel.Alpha = Covered ? 1 : 0;
        if (keysPanel != null) keysPanel.Alpha = Controller?.keysHelpShown == true ? 1 : 0;
        if (keysPadColumn != null) keysPadColumn.Alpha = Input.PadConnected ? 1 : 0;
    }

    /// <summary>The controller, of whichever kind, or none.</summary>
    protected PlayCycleController? Controller => _controller;

    /// <summary>Takes the controller and the record from the manager the screen was bound with.</summary>
    protected void TakeController()
    {
        _controller = _manager?.GetComponent<PlayCycleController>();
        if (_controller == null) return;
        _levelController = _controller as LevelController;
        _challengueController = _controller as ChallengueController;
        _levelData = _model as Level_Data;
    }

    /// <summary>The move counter as the HUDs write it.</summary>
    public static string MovesText(int moves) => LanguageData.Get("moves") + ": " + moves.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The count of hints used, as the HUDs write it.</summary>
    public static string HintsText(int hints) => LanguageData.Get("hints") + ": " + hints.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The par of the start played, marked "best found" when it is not proven fewest; nothing without a par.</summary>
    public static string ParText(Par? par) => par is not { } p ? ""
        : LanguageData.Get("par") + ": " + p.Moves.ToString(System.Globalization.CultureInfo.InvariantCulture)
          + (p.Proven ? "" : " (" + LanguageData.Get("parFound") + ")");

    /// <summary>Says what the time beside it is: no time on screen stands unnamed beside another.</summary>
    public Label? timeCaption;

    /// <summary>The names of a time on screen: what is left of a countdown, and the time a solve has taken.</summary>
    public const string KeyTimeLeft = "timeLeft", KeyYourTime = "yourTime";

    /// <summary>Writes a time and names it in the caption.</summary>
    protected void Show(Label? timer, Label? mili, TimeSpan d, string captionKey)
    {
        Show(timer, mili, d);
        if (timeCaption != null) timeCaption.Text = LanguageData.Get(captionKey);
    }

    protected static void Show(Label? timer, Label? mili, TimeSpan d)
    {
        var (t, m) = HudTime.Format(d);
        if (timer != null) timer.Text = t;
        if (mili == null) return;
        // Hundredths run too fast to read: a frame is not drawn for them alone more often than the eye needs.
        mili.Ticking = true;
        mili.Text = m;
    }

    protected static Texture? Stars(int stars, Texture? one, Texture? two, Texture? three, Texture? zero) => stars switch
    {
        3 => three,
        2 => two,
        1 => one,
        _ => zero,
    };
}
