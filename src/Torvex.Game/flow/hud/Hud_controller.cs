using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>The running HUD: the level's name, its goal picture, the clock and the menu, reset and help buttons.</summary>
public sealed class Hud_controller : LevelHud
{
    public Label? timerLabel, miliLabel, levelNameLabel;
    public Picture? levelObjetivoSprite;
    /// <summary>Goal pictures by world number; entry 7 for the last levels of world 5.</summary>
    public Texture?[] solSprite = Array.Empty<Texture?>();
    /// <summary>The move counter.</summary>
    public Label? movesLabel;
    /// <summary>The Hint button, and the count of hints used; not offered in every kind of level.</summary>
    public Widget? hintButton;
    public Label? hintsLabel;

    public override void StartWidgetControllerView()
    {
        TakeController();
        if (_controller != null)
        {
            _controller.Moves.Changed += ShowMoves;
            ShowMoves();
            _controller.HintsChanged += ShowHints;
            ShowHints();
            bool hints = _controller.offersHints;
            hintButton?.GameObject.SetActive(hints);
            hintsLabel?.GameObject.SetActive(hints);
        }
        // Only a level of the worlds takes its world's goal picture; other kinds keep the scene's.
        if (_levelController == null || _levelData == null) return;
        int world = _levelData.worldNum;
        int entry = world == 5 && _levelData.levelNum > 44 ? 7 : world;
        if (levelObjetivoSprite != null && entry >= 0 && entry < solSprite.Length) levelObjetivoSprite.Texture = solSprite[entry];
    }

    public override void UpdateView()
    {
        if (_levelData == null) return;
        int n = _levelData.levelNum;
        if (levelNameLabel != null) levelNameLabel.Text = n > 50 ? "#" + (n - 50) : _levelData.levelName;
        // The clock runs out within a frame's time past zero; what is left never reads below nothing.
        Show(timerLabel, miliLabel, TimeSpan.FromMilliseconds(Math.Max(0, _levelData.timeTotalMilliseconds)),
            Controller?.Rules?.Clock is CountUpClock ? KeyYourTime : KeyTimeLeft);
    }

    /// <summary>Steps a hint's search may run before its button says the game is thinking (a tenth of a second).</summary>
    public const int ThinkingAfterSteps = 6;
    int _searchingSteps;
    Label? _hintLabel;
    bool _thinking;

    protected override void Update()
    {
        ShowCovers();
        ShowPlayButtons();
        // The cover hides the cube, so a hint would point at nothing; over, the level has no next turn.
        if (hintButton != null) hintButton.Alpha = Covered || Controller is { ended: true } ? 0 : 1;
        ShowThinking();
    }

    /// <summary>A hint that takes longer than the eye waits for says so on its button until it shows.</summary>
    void ShowThinking()
    {
        _searchingSteps = Controller?.hintSearching == true ? _searchingSteps + 1 : 0;
        bool thinking = _searchingSteps > ThinkingAfterSteps;
        // Every frame passes here: the button's label is looked up once and written only on a change.
        if (thinking == _thinking) return;
        _thinking = thinking;
        _hintLabel ??= hintButton?.GameObject.GetComponentInChildren<Label>();
        if (_hintLabel != null) _hintLabel.Text = LanguageData.Get(thinking ? "hintThinking" : "hint");
    }

    void ShowMoves()
    {
        if (movesLabel != null && _controller is { IsAlive: true }) movesLabel.Text = MovesText(_controller.Moves.Count);
    }

    void ShowHints()
    {
        if (hintsLabel != null && _controller is { IsAlive: true }) hintsLabel.Text = HintsText(_controller.hintsUsed);
    }

    public void OnBtnUndo() => Controller?.Undo();

    /// <summary>Shows the next turn; pressed again at once, makes it.</summary>
    public void OnBtnHint() => Controller?.Hint();

    public void OnBtnMenu()
    {
        if (Controller is { } c) c.OnExitButton();
        else Runtime.Log.Error("Hud_controller error OnBtnMenu");
    }

    public void OnBtnReset()
    {
        if (Controller is { } c) c.OnBtnReset();
        else Runtime.Log.Error("Hud_controller error OnBtnReset");
    }

    /// <summary>The level's tutorial, asking first about a running attempt; in a challenge, the goal and the keys.</summary>
    public void OnBtnHelp() => Controller?.OnRunningHelp();

    public void OnBtnContinue() => Controller?.Continue();

    public void OnBtnPause() => Controller?.OnBtnPause();
}
