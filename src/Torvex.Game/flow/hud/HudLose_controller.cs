/*
 * Fills the lose panel from _levelData and passes its two buttons on to the level controller.
 * StartWidgetControllerView shows or hides the best-result widgets at once; UpdateView rewrites
 * the texts and fades those widgets when a best result appears or goes away. Both share _best,
 * which remembers the state last applied.
 */
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>The lose panel: time is up, the best result so far, and the retry and help buttons.</summary>
public sealed class HudLose_controller : LevelHud
{
    public Label? helpLabel, retyrLabel, titleLabel, bestLabel, bestTimerLabel, bestMiliLabel;
    public Picture? bestStarsSprite, bestCounterSprite;
    public Texture? sprite_0star, sprite_1star, sprite_2star, sprite_3star;
    public bool _best;

    /// <summary>
    /// Leaves out widgets that are not set, so callers can use each result without a null check.
    /// </summary>
    IEnumerable<Widget> BestBlock()
    {
        foreach (var w in new Widget?[] { bestLabel, bestStarsSprite, bestTimerLabel, bestMiliLabel })
            if (w != null) yield return w;
    }

    public override void StartWidgetControllerView()
    {
        TakeController();
        if (_levelData == null) return;
        _best = _levelData.bestStars > 0;
        if (GameManager.DEBUG) Runtime.Log.Info(_best ? "### BEST" : "### NO BEST");
        foreach (var w in BestBlock().Append(bestCounterSprite).OfType<Widget>()) w.Alpha = _best ? 1 : 0;
    }

    public override void UpdateView()
    {
        if (_levelData == null) return;
        if (helpLabel != null) helpLabel.Text = LanguageData.Get("help");
        if (retyrLabel != null) retyrLabel.Text = LanguageData.Get("retry");
        if (titleLabel != null) titleLabel.Text = LanguageData.Get("TimeUp");
        if (_levelData.bestStars <= 0)
        {
            // Fades out only on the change from a best result to none; with _best already false,
            // repeated updates start no new tween.
            if (_best)
            {
                _best = false;
                if (GameManager.DEBUG) Runtime.Log.Info("LevelData bestStars under  zero");
                foreach (var w in BestBlock()) if (w.Alpha != 0) TweenAlpha.Begin(w.GameObject, 0.5f, 0);
            }
            if (bestStarsSprite != null) bestStarsSprite.Texture = sprite_0star;
            return;
        }
        if (GameManager.DEBUG) Runtime.Log.Info("LevelData bestStars greater than zero");
        if (bestLabel != null) bestLabel.Text = LanguageData.Get("YourBest");
        Show(bestTimerLabel, bestMiliLabel, _levelData.bestTime);
        // When bestStars goes from 0 to 2, the first update sets _best and starts the fades; the
        // next finds _best true and only rewrites texts and stars.
        if (!_best)
        {
            _best = true;
            if (GameManager.DEBUG) Runtime.Log.Info("LevelData bestStars greater  zero");
            foreach (var w in BestBlock()) if (w.Alpha != 1) TweenAlpha.Begin(w.GameObject, 0.5f, 1);
        }
        if (bestStarsSprite != null)
            bestStarsSprite.Texture = Stars(_levelData.bestStars, sprite_1star, sprite_2star, sprite_3star, sprite_0star);
    }

    public void OnRetryBtn() => Controller?.OnRetry();

    public void OnHelpBtn() => Controller?.OnHelp();
}
