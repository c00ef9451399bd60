using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Tutorial;

/// <summary>
/// The case panel: the world's tutorial title, the level's name, the case counter and the two
/// action buttons, whose roles follow their captions ("play" and "next" swap once the last case
/// has been played), the menu button and the "Try it" switch.
/// </summary>
public class Solution0 : WidgetControllerView
{
    public Label? bt1Label, bt2Label, counterLabel, caseTitleLabel, caseSubtitleLabel;
    /// <summary>The "Try it" switch's caption, and the hint a wrong turn shows.</summary>
    public Label? tryLabel, hintLabel;
    /// <summary>What the hint stands on and fades with (the label itself when there is none).</summary>
    public Widget? hintPanel;
    /// <summary>Seconds the hint stays before it fades.</summary>
    public float hintSeconds = 2.5f;

    protected internal Level_Data? _levelData;
    protected internal GameManager? _gameManager;
    protected internal SolutionManager? _solManager { get; private set; }
    public bool _switchBtns;
    float _hintUntil = float.NegativeInfinity;

    public override void StartWidgetControllerView()
    {
        if (GameManager.DEBUG) Platform.Log.Info("### Solution0 StartController");
        _levelData = _model as Level_Data;
        _solManager = _manager?.GetComponent<SolutionManager>();
        _gameManager = GameManager.GetInstance();
        _switchBtns = false;
        UpdateView();
    }

    public override void UpdateView()
    {
        if (bt1Label != null) bt1Label.Text = LanguageData.Get(_switchBtns ? "next" : "play");
        if (bt2Label != null) bt2Label.Text = LanguageData.Get(_switchBtns ? "play" : "next");
        if (_levelData == null) return;
        if (caseTitleLabel != null) caseTitleLabel.Text = LanguageData.Get("caseTitle" + _levelData.worldNum);
        if (caseSubtitleLabel != null) caseSubtitleLabel.Text = LanguageData.Get("case") + " " + _levelData.levelName;
        if (counterLabel != null && _levelData.solData is { } sol) counterLabel.Text = (sol.currentCase + 1) + "/" + sol.totCases;
        if (tryLabel != null) tryLabel.Text = LanguageData.Get(_solManager?.TryIt == true ? "watch" : "tryIt");
    }

    public void OnBtn1Press()
    {
        if (bt1Label?.Text == LanguageData.Get("next")) _solManager?.Next();
        else _solManager?.Play();
    }

    public void OnBtn2Press()
    {
        if (bt2Label?.Text == LanguageData.Get("next")) _solManager?.Next();
        else
        {
            _gameManager?.soundControlelr?.Play("play");
            _gameManager?.GoToLevel();
        }
    }

    public void OnBtnMenu()
    {
        if (_levelData != null) PlayExits.Go(CaseSolution.TryItExits.Menu, _gameManager, _levelData.levelNum, _levelData.worldNum);
    }

    public void OnBtnTryIt() => _solManager?.SetTryIt(_solManager.TryIt != true);

    public void SwitchBtns()
    {
        _switchBtns = true;
        UpdateView();
    }

    public void OnButton() => Platform.Log.Info("Solution0 OnButton");

    Widget? Hint => hintPanel ?? hintLabel;

    /// <summary>Shows the "Try it" hint for a moment.</summary>
    public void ShowHint()
    {
        if (hintLabel == null || Hint is not { } hint) return;
        hintLabel.Text = LanguageData.Get("tryItHint");
        // At once (a fade still running from the last hint is called off with it).
        TweenAlpha.Begin(hint.GameObject, 0, 1);
        _hintUntil = Time.Time + hintSeconds;
    }

    public bool HintShown => Hint is { Alpha: > 0 };

    protected override void Update()
    {
        if (Hint is { Alpha: > 0 } hint && Time.Time > _hintUntil)
        {
            _hintUntil = float.PositiveInfinity;
            TweenAlpha.Begin(hint.GameObject, 0.4f, 0);
        }
    }
}
