using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>The win panel: the time taken, the stars, and the next and improve buttons.</summary>
public sealed class HudWin_controller : LevelHud
{
    public Label? playLabel, retyrLabel, titleLabel, timerLabel, miliLabel;
    public Picture? starsSprite;
    public Texture? sprite_0star, sprite_1star, sprite_2star, sprite_3star;

    public override void StartWidgetControllerView() => TakeController();

    public override void UpdateView()
    {
        if (_levelData == null) return;
        if (playLabel != null) playLabel.Text = LanguageData.Get("next");
        if (retyrLabel != null) retyrLabel.Text = LanguageData.Get("improve");
        if (titleLabel != null) titleLabel.Text = LanguageData.Get(_levelData.newRecord ? "NewRecordTime" : "LevelComplete");
        Show(timerLabel, miliLabel, TimeSpan.FromMilliseconds(_levelData.timeTotalMilliseconds));
        if (GameManager.DEBUG) Runtime.Log.Error("HudWin_Stars " + _levelData.currentStars);
        if (starsSprite != null)
            starsSprite.Texture = _levelData.currentStars switch { 3 => sprite_3star, 2 => sprite_2star, _ => sprite_1star };
    }

    public void OnNextBtn()
    {
        if (Controller is { } c) c.OnNext();
        else Runtime.Log.Error("Hud_controller error OnNextBtn");
    }

    public void OnRetryBtn()
    {
        if (Controller is { } c) c.OnRetry();
        else Runtime.Log.Error("Hud_controller error OnRetryBtn");
    }
}
