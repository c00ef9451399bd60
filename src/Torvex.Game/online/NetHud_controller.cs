using System.Globalization;
using Torvex.Engine.UI;
using Torvex.Game.Flow;

namespace Torvex.Game.Online;

/// <summary>The online level's running HUD: the level number and the clock, which counts up.</summary>
public sealed class NetHud_controller : LevelHud
{
    public Label? timerLabel, miliLabel, levelNameLabel;
    internal NetLevelController? _netLevelController { get; private set; }

    public override void StartWidgetControllerView()
    {
        TakeController();
        _netLevelController = _controller as NetLevelController;
    }

    public override void UpdateView()
    {
        if (_levelData == null) return;
        if (levelNameLabel != null) levelNameLabel.Text = _levelData.levelNum.ToString(CultureInfo.InvariantCulture);
        Show(timerLabel, miliLabel, TimeSpan.FromMilliseconds(_levelData.timeTotalMilliseconds), KeyYourTime);
    }

    protected override void Update()
    {
        ShowCovers();
        ShowPlayButtons();
    }

    /// <summary>To the start screen, asking first about a running attempt.</summary>
    public void OnBtnMenu() => Controller?.OnExitButton();

    public void OnBtnContinue() => Controller?.Continue();

    public void OnBtnUndo() => Controller?.Undo();

    /// <summary>The online level again, asking first about a running attempt.</summary>
    public void OnBtnReset() => Controller?.OnBtnReset();
}
