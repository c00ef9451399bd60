using System.Globalization;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Online;

/// <summary>
/// The online level's end panel: the final time, then "sending" until the server has counted it,
/// then the place it earned. A time too slow to send, a save that failed and a solve that came
/// after its challenge ended each say so instead.
/// </summary>
public sealed class NetHudEnd_controller : LevelHud
{
    /// <summary>Why the time shows no place.</summary>
    public enum Outcome { None, Failed, PeriodOver }

    public Label? improveLabel, menuLabel, titleLabel, savingLabel, topLabel, timerLabel, miliLabel;
    public Texture? sprite_0star, sprite_1star, sprite_2star, sprite_3star;
    public bool notSaved;

    bool _timeSaved;
    Outcome _outcome;
    internal NetLevelController? _netLevelController { get; private set; }
    GameData_online? _gameDataOnline;

    public bool timeSaved
    {
        get => _timeSaved;
        set { _timeSaved = value; UpdateView(); }
    }

    /// <summary>Set when the time reached no place; redraws the panel.</summary>
    public Outcome outcome
    {
        get => _outcome;
        set { _outcome = value; UpdateView(); }
    }

    public override void StartWidgetControllerView()
    {
        TakeController();
        _netLevelController = _controller as NetLevelController;
        if (_netLevelController is { pruebas: false }) _gameDataOnline = GameManager.GetInstance()?.gameServer?.gameDataOnline;
        _timeSaved = false;
        notSaved = false;
        _outcome = Outcome.None;
    }

    public override void UpdateView()
    {
        if (_netLevelController is not { pruebas: false } || _levelData == null) return;
        if (titleLabel != null) titleLabel.Text = LanguageData.Get("LevelComplete");
        if (improveLabel != null) improveLabel.Text = LanguageData.Get("improve");
        if (menuLabel != null) menuLabel.Text = LanguageData.Get("exit");
        if (notSaved || _outcome != Outcome.None)
        {
            if (savingLabel != null)
            {
                savingLabel.Text = LanguageData.Get(notSaved ? "YouHaveToImproveYourTimingToSendItOnline" : _outcome == Outcome.Failed ? "TimeNotSent" : "ChallengeOver");
                savingLabel.Alpha = 1;
            }
            if (topLabel != null && _outcome != Outcome.None) topLabel.Alpha = 0;
        }
        else
        {
            if (topLabel != null)
            {
                topLabel.Text = LanguageData.Get("YouGetTop") + (_gameDataOnline?.topChallengue ?? 0).ToString(CultureInfo.InvariantCulture);
                topLabel.Alpha = _timeSaved ? 1 : 0;
            }
            if (savingLabel != null)
            {
                savingLabel.Text = LanguageData.Get("SendingYourTime");
                savingLabel.Alpha = _timeSaved ? 0 : 1;
            }
        }
        Show(timerLabel, miliLabel, TimeSpan.FromMilliseconds(_levelData.timeTotalMilliseconds), KeyYourTime);
    }

    public void OnRetryBtn() => _netLevelController?.OnRetry();

    public void OnMenuBtn() => _netLevelController?.OnMenu();
}
