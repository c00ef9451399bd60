using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>The win panel: the time taken, the stars, and the next and improve buttons.</summary>
public sealed class HudWin_controller : LevelHud
{
    public Label? playLabel, retyrLabel, titleLabel, timerLabel, miliLabel;
    public Picture? starsSprite;
    /// <summary>The moves the solve took.</summary>
    public Label? movesLabel;
    /// <summary>The hints used, and the par badge with its text.</summary>
    public Label? hintsLabel, parBadgeLabel, parLabel;
    public Widget? parBadge;
    public Texture? sprite_0star, sprite_1star, sprite_2star, sprite_3star;
    /// <summary>The width the moves and par line spans, centred where the moves label starts; 0 leaves the labels where the scene put them.</summary>
    public float lineWidth;

    // The record says "new record" only during the first of the two notifications a win sends, and
    // the panel, shown a moment before, may not refresh for either; it remembers having heard it.
    bool _newRecordSeen;

    public override void StartWidgetControllerView()
    {
        TakeController();
        if (_levelData != null) _levelData.Event_Changed += () => _newRecordSeen |= _levelData.newRecord;
    }

    public override void UpdateView()
    {
        if (_levelData == null) return;
        if (playLabel != null) playLabel.Text = LanguageData.Get("next");
        if (retyrLabel != null) retyrLabel.Text = LanguageData.Get("improve");
        if (titleLabel != null) titleLabel.Text = LanguageData.Get(_levelData.newRecord || _newRecordSeen ? "NewRecordTime" : "LevelComplete");
        Show(timerLabel, miliLabel, TimeSpan.FromMilliseconds(_levelData.timeTotalMilliseconds), KeyYourTime);
        if (Controller is { } c)
        {
            if (movesLabel != null) movesLabel.Text = MovesText(c.Moves.Count);
            if (parLabel != null) parLabel.Text = ParText(c.par);
            if (hintsLabel != null) hintsLabel.Text = c.offersHints ? HintsText(c.hintsUsed) : "";
            if (parBadgeLabel != null) parBadgeLabel.Text = LanguageData.Get("parBadge");
            if (parBadge != null) parBadge.Alpha = c.parBadge ? 1 : 0;
            LineUp();
        }
        if (GameManager.DEBUG) Runtime.Log.Error("HudWin_Stars " + _levelData.currentStars);
        if (starsSprite != null)
            starsSprite.Texture = _levelData.currentStars switch { 3 => sprite_3star, 2 => sprite_2star, _ => sprite_1star };
    }

    /// <summary>
    /// The moves and the par share a line centred on the card as the hints line is: each takes half
    /// of it, centred in its half, or the moves take it whole when the level has no par.
    /// </summary>
    void LineUp()
    {
        if (movesLabel == null || parLabel == null || lineWidth <= 0) return;
        float x = movesLabel.Rect.X, y = movesLabel.Rect.Y, h = movesLabel.Rect.Height;
        bool both = parLabel.Text.Length > 0;
        var moves = new Rect(x, y, both ? lineWidth / 2 : lineWidth, h);
        var par = new Rect(x + lineWidth / 2, y, lineWidth / 2, h);
        if (movesLabel.Rect != moves) movesLabel.Rect = moves;
        if (parLabel.Rect != par) parLabel.Rect = par;
        movesLabel.Align = parLabel.Align = TextAlign.Center;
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
