using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>
/// One level card of the level or challenge list: name, best stars and best time at the current
/// difficulty. It follows the settings model itself, so a change of difficulty or language
/// rewrites it even though the lists are not refreshed as a whole.
/// </summary>
public sealed class LevelItem_Controller : ControllerView
{
    public bool challengue;
    public bool hasSolution = true;
    /// <summary>Stars shown for best stars 0 (none), 1, 2 and 3.</summary>
    public int sStars0 = 0, sStars1 = 1, sStars2 = 2, sStars3 = 3;
    public ScrollView? uiDragScrolView;
    public Picture? spriteCase;
    public Label? levelName;
    public Label? bestTime;
    public StarStrip? starsSprite;
    /// <summary>Shown while the previous level has no stars (world levels only).</summary>
    public Widget? lockedMark;
    /// <summary>Parts of the card dimmed while it is locked (the lock itself stays bright).</summary>
    public Widget?[] dimWhenLocked = Array.Empty<Widget?>();

    GameManager? _gameManager;
    Level_Data? _levelData;
    GameData? _listeningTo;

    public int levelNum => _levelData?.levelNum ?? 0;

    public override void StartControllerView()
    {
        _gameManager = GameManager.GetInstance();
        _levelData = _model as Level_Data;
        if (_listeningTo == null && GameData._instance is { } gd)
        {
            gd.Event_Changed += UpdateView;
            _listeningTo = gd;
        }
        UpdateView();
    }

    // The settings model lives for the whole run; an item of an unloaded menu lets go of it.
    protected override void OnDestroy()
    {
        if (_listeningTo != null) _listeningTo.Event_Changed -= UpdateView;
        _listeningTo = null;
    }

    public override void UpdateView()
    {
        if (!_isEnabled || _levelData == null) return;
        int n = _levelData.levelNum;
        if (levelName != null)
            levelName.Text = challengue ? "#" + (n - 50) : LanguageData.Get("Case") + " " + _levelData.levelName;
        if (starsSprite != null)
            starsSprite.Shown = _levelData.bestStars switch { 1 => sStars1, 2 => sStars2, 3 => sStars3, _ => sStars0 };
        if (bestTime != null)
            bestTime.Text = _levelData.bestTime > TimeSpan.Zero
                ? LanguageData.Get("BestTime") + "\n" + GameData.TimeSpanToString(_levelData.bestTime)
                : "";
        bool locked = IsLocked;
        if (lockedMark != null) lockedMark.Alpha = locked ? 1 : 0;
        foreach (var w in dimWhenLocked) if (w != null) w.Alpha = locked ? 0.4f : 1;
    }

    int Difficulty => _gameManager?.difficult_level ?? 0;

    /// <summary>A world level opens once the level before it has stars at this difficulty; challenges never lock.</summary>
    public bool IsLocked
    {
        get
        {
            int n = levelNum;
            if (challengue || n <= 1 || n > GameManager.NUM_LEVELS) return false;
            var save = GameData._instance?.saveGame;
            return save == null || save.GetStars(Difficulty, n - 1) <= 0;
        }
    }

    public void OnPress()
    {
        int n = levelNum;
        if (GameManager.DEBUG) Platform.Log.Info("LevelItem_Controller OnPress " + n);
        if (_gameManager == null || n == 0) return;
        if (n <= GameManager.NUM_LEVELS)
        {
            if (IsLocked)
            {
                _gameManager.cWindowInfo?.show(LanguageData.Get("Info"), LanguageData.Get("CompleBefore"), LanguageData.Get("Ok"), null);
                return;
            }
            if (hasSolution && Difficulty is 0 or 1)
            {
                var gm = _gameManager;
                if (!gm.OfferCourseBefore(() => gm.GoToSolution(n))) gm.GoToSolution(n);
                return;
            }
        }
        _gameManager.GoToLevel(n);
    }
}
