using System.Collections;
using System.Globalization;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Ads;
using Torvex.Game.Online;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>
/// The online screen: the current challenge's level and minutes left, the ranking and the
/// challenge top lists, and the play button. It follows the online model through a subscription
/// of its own while its object is active, and a clock rewrites the minutes every ten seconds.
/// </summary>
public sealed class Menu_Multiplayer : WidgetControllerView
{
    public const float CLOCK_SECONDS = 10f;

    public Label? label_btnPlay, label_title, label_rankingTitle, label_level, label_challenge_title, label_challenge_time;
    public Label? label_noRanking, label_noChallengue, label_top1_name, label_top1_time;
    public Widget? sprite_btnPlay;
    /// <summary>Watches the challenge's fastest solve; shown while the challenge has a time.</summary>
    public Button? btnWatchTop;
    public TopView?[] rankingTop = Array.Empty<TopView?>();
    public TopView?[] challengueTop = Array.Empty<TopView?>();
    /// <summary>Other fixed labels of the screen, localised by their object names.</summary>
    public Label?[] label = Array.Empty<Label?>();
    /// <summary>The player's name on the button that opens the name dialog.</summary>
    public Label? label_playerName;
    /// <summary>The leaderboard page's address, above the button that opens it (hidden without a page).</summary>
    public Label? label_pageAddress;
    public Button? widget_page;
    public NameDialog? nameDialog;

    MenuManager? _menuManager;
    GameData_online? _gameDataOnline;
    GameManager? _gameManager;

    // Replaces the framework's enable step: this screen listens to the online model itself.
    protected override void OnEnable()
    {
        // The model is reached through the game manager rather than through binding, so the
        // subscription does not depend on the screen having been bound. Without a manager or a
        // server client there is nothing to listen to.
        _gameManager = GameManager.GetInstance();
        _gameDataOnline = _gameManager?.gameServer?.gameDataOnline;
        if (_gameDataOnline != null) _gameDataOnline.Event_Changed += OnGameDataOnlineChanged;
    }

    /// <summary>
    /// Undoes the subscription of OnEnable; without it the model would keep calling a disabled
    /// screen, and each new enable would add one more call per change.
    /// </summary>
    protected override void OnDisable()
    {
        if (_gameDataOnline != null) _gameDataOnline.Event_Changed -= OnGameDataOnlineChanged;
    }

    public override void StartWidgetControllerView()
    {
        _menuManager = _manager?.GetComponent<MenuManager>();
        // A bound model of the right type wins; otherwise the one found in OnEnable stays in use.
        _gameDataOnline = _model as GameData_online ?? _gameDataOnline;
        if (label_top1_name != null) label_top1_name.Text = "";
        if (label_top1_time != null) label_top1_time.Text = "";
        if (label_noChallengue != null) label_noChallengue.Text = LanguageData.Get("noChallengue");
        if (label_noRanking != null) label_noRanking.Text = LanguageData.Get("noRanking");
        StartCoroutine(Clock());
    }

    public void OnGameDataOnlineChanged()
    {
        if (GameManager.DEBUG) Platform.Log.Error("** MenuMultiplayer:OnGameDataOnlineChanged");
        UpdateView();
    }

    public override void UpdateView()
    {
        foreach (var l in label) if (l != null) l.Text = LanguageData.Get(l.Name);
        var online = _gameDataOnline;
        if (online == null) return;
        bool open = online.timeLeft > 0;
        if (label_btnPlay != null)
        {
            label_btnPlay.Alpha = open ? 1 : 0;
            if (open) label_btnPlay.Text = LanguageData.Get("btnMultiplayerPlay");
        }
        if (sprite_btnPlay != null) sprite_btnPlay.Alpha = open ? 1 : 0;
        if (label_level != null) label_level.Text = online.level.ToString(CultureInfo.InvariantCulture);
        if (label_title != null) label_title.Text = LanguageData.Get("btMultiLabel");
        if (label_rankingTitle != null) label_rankingTitle.Text = LanguageData.Get("RANKING");
        if (label_challenge_title != null) label_challenge_title.Text = LanguageData.Get("LastHourChallengue");
        if (label_challenge_time != null)
            label_challenge_time.Text = LanguageData.Get("ChallengueEnds") + " " + online.timeLeft.ToString(CultureInfo.InvariantCulture) + " " + LanguageData.Get("minutes");
        Fill(rankingTop, online.ranking, label_noRanking);
        Fill(challengueTop, online.challengue, label_noChallengue);
        // While a period runs its list is only empty for now; "no challenge" is for when none runs.
        if (label_noChallengue != null) label_noChallengue.Text = LanguageData.Get(open ? "noChallengueYet" : "noChallengue");
        if (label_playerName != null) label_playerName.Text = NameDialog.ShownName(_gameManager?.gameServer);
        var page = _gameManager?.gameServer?.PAGE;
        if (label_pageAddress != null) label_pageAddress.Text = page ?? "";
        if (widget_page != null)
        {
            widget_page.Alpha = page != null ? 1 : 0;
            widget_page.Interactable = page != null;
        }
        if (btnWatchTop != null)
        {
            btnWatchTop.Alpha = online.challengue.Count > 0 ? 1 : 0;
            btnWatchTop.Interactable = online.challengue.Count > 0;
        }
    }

    /// <summary>Opens the name dialog; the name kept shows here at once.</summary>
    public void OnBtnName() => nameDialog?.Open(_ => UpdateView());

    /// <summary>
    /// Opens the leaderboard page in the browser, through the same check as every link the game
    /// opens; a system that cannot open addresses gets the address in a dialog instead.
    /// </summary>
    public void OnBtnLeaderboardPage()
    {
        var page = _gameManager?.gameServer?.PAGE;
        if (!SafeLinks.IsOpenable(page)) return;
        var device = Runtime.Services.Device;
        if (device.CanOpenUrls) device.OpenUrl(page!);
        else _gameManager?.cWindowInfo?.show(LanguageData.Get("leaderboardPage"), LanguageData.Get("leaderboardPageText") + "\n" + page, LanguageData.Get("ok"), null);
    }

    static void Fill(TopView?[] rows, IReadOnlyList<GameDataTop> entries, Label? none)
    {
        // Every row is updated, also those past the end of the list, which get null: with five
        // rows and three entries, rows 3 and 4 receive null, so a list that became shorter still
        // reaches the rows it no longer fills. Entries beyond the last row are not shown.
        for (int i = 0; i < rows.Length; i++)
            rows[i]?.UpdateView(i < entries.Count ? entries[i] : null, i);
        // The "none" label is visible only for an empty list.
        if (none != null) none.Alpha = entries.Count == 0 ? 1 : 0;
    }

    IEnumerator Clock()
    {
        while (true)
        {
            // The wait comes first, so the first rewrite happens ten seconds after binding.
            yield return new WaitForSeconds(CLOCK_SECONDS);
            // A hidden screen skips the rewrite but keeps the loop going, so the minutes are
            // refreshed again at the first tick after it is shown.
            if (!isVisible || _gameDataOnline == null) continue;
            _ = _gameDataOnline.timeLeft;
            UpdateView();
        }
    }
}
