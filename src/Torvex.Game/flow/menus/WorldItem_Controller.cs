using System.Globalization;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>One world card: its objective picture, name and how much of it is done at this difficulty.</summary>
public sealed class WorldItem_Controller : ControllerView
{
    public int worldNum;
    public ScrollView? uiDragScrolView;
    public Picture? spriteWorld;
    public Label? worldName;
    public Label? percentajeLabel;
    public Widget? percentajeSprite;
    /// <summary>Shown over the card while the previous world is below half done.</summary>
    public Widget? lockedMark;
    /// <summary>Parts of the card dimmed while it is locked (the lock itself stays bright).</summary>
    public Widget?[] dimWhenLocked = Array.Empty<Widget?>();

    GameManager? _gameManager;
    SaveGame? _saveGame;
    float _barWidth = -1;

    /// <summary>Share of the previous world a world needs before it opens.</summary>
    public const float UnlockShare = 0.5f;

    public override void StartControllerView()
    {
        _gameManager = GameManager.GetInstance();
        _saveGame = _model as SaveGame;
    }

    int Difficulty => _gameManager?.difficult_level ?? 0;

    public override void UpdateView()
    {
        if (worldName != null) worldName.Text = LanguageData.Get("worldName_" + worldNum);
        float p = _saveGame?.GetPercentajeWorld(Difficulty, worldNum) ?? 0;
        if (percentajeSprite != null)
        {
            // The bar keeps its full width as built and is scaled horizontally by the share done.
            if (_barWidth < 0) _barWidth = percentajeSprite.Rect.Width;
            percentajeSprite.Rect = percentajeSprite.Rect with { Width = _barWidth * p };
            percentajeSprite.Alpha = p > 0 ? 1 : 0;
        }
        if (percentajeLabel != null)
            percentajeLabel.Text = ((int)MathF.Round(p * 100, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture) + " %";
        bool locked = IsLocked;
        if (lockedMark != null) lockedMark.Alpha = locked ? 1 : 0;
        foreach (var w in dimWhenLocked) if (w != null) w.Alpha = locked ? 0.4f : 1;
    }

    /// <summary>A world opens once the world before it is at least half done; the first is always open.</summary>
    public bool IsLocked => worldNum >= 2 && (_saveGame?.GetPercentajeWorld(Difficulty, worldNum - 1) ?? 0) < UnlockShare;

    public void OnWorldPress()
    {
        if (_gameManager == null) return;
        if (!IsLocked)
        {
            _gameManager.GoToLevels(worldNum);
            return;
        }
        _gameManager.cWindowInfo?.show(LanguageData.Get("Info"), LanguageData.Get("YouNeed50"), LanguageData.Get("Ok"), null);
    }
}
