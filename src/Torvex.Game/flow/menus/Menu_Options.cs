using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>
/// The options screen: difficulty, sound, vibration, colour-blind stickers and language. It does not follow the settings
/// model through the change listener; it is rewritten when shown and after a language change.
/// </summary>
public sealed class Menu_Options : WidgetControllerView
{
    public Label? optionsTitleLabel, soundLabel, vibrationLabel, languageLabel;
    public Label? difficultLabel0, difficultLabel1, difficultLabel2;
    public Toggle? difficultToggle0, difficultToggle1, difficultToggle2;
    public Toggle? soundToggle, vibrationToggle;
    /// <summary>Symbols on the stickers; its label is localised by its object name ("colourBlind").</summary>
    public Toggle? colourBlindToggle;
    public Toggle? language_sp, language_en, language_usa, language_gb, language_fr, language_it;
    /// <summary>Other fixed labels of the screen, localised by their object names.</summary>
    public Label?[] label = Array.Empty<Label?>();
    /// <summary>The player's online name, on the button that opens the name dialog.</summary>
    public Label? nameButtonLabel;
    public NameDialog? nameDialog;

    string? _currentLocation;
    MenuManager? _menuManager;
    GameData? _gameData;
    GameManager? _gameManager;
    // Set while this screen writes its own toggles, so their change callbacks do not echo back.
    bool _writing;

    (Toggle? toggle, string location)[] Languages => new[]
    {
        (language_sp, "Spanish"), (language_en, "English"), (language_usa, "Usa"),
        (language_gb, "German"), (language_fr, "French"), (language_it, "Italian"),
    };

    // Replaces the framework's enable step on purpose: model changes must not repaint this screen.
    protected override void OnEnable()
    {
        _gameManager = GameManager.GetInstance();
        _gameData = GameData.GetInstance();
        SyncDifficulty();
    }

    protected override void OnDisable() { }

    public override void StartControllerView()
    {
        _menuManager = _manager?.GetComponent<MenuManager>();
        _gameData = _model as GameData ?? _gameData;
        if (_gameData != null)
        {
            soundToggle?.SetIsOnWithoutNotify(_gameData.sound);
            vibrationToggle?.SetIsOnWithoutNotify(_gameData.vibration);
            colourBlindToggle?.SetIsOnWithoutNotify(_gameData.colourBlind);
        }
        if (soundToggle != null) soundToggle.OnValueChanged += _ => OnSoundChange();
        if (vibrationToggle != null) vibrationToggle.OnValueChanged += _ => OnVibrationChange();
        if (colourBlindToggle != null) colourBlindToggle.OnValueChanged += _ => OnColourBlindChange();
        foreach (var (t, _) in Languages)
            if (t != null) t.OnValueChanged += _ => OnLanguageChange();
    }

    /// <summary>Opens the name dialog; the name kept shows on the button at once.</summary>
    public void OnBtnName() => nameDialog?.Open(_ => UpdateView());

    public override void UpdateView()
    {
        if (GameManager.DEBUG) Platform.Log.Error("1 UpdateView OPTIONS  " + _currentLocation);
        if (nameButtonLabel != null) nameButtonLabel.Text = NameDialog.ShownName(_gameManager?.gameServer);
        if (difficultLabel0 != null) difficultLabel0.Text = LanguageData.Get("csEasy");
        if (difficultLabel1 != null) difficultLabel1.Text = LanguageData.Get("csNormal");
        if (difficultLabel2 != null) difficultLabel2.Text = LanguageData.Get("csHard");
        if (_gameData != null)
        {
            _writing = true;
            if (soundToggle != null && soundToggle.IsOn != _gameData.sound) soundToggle.SetIsOnWithoutNotify(_gameData.sound);
            if (vibrationToggle != null && vibrationToggle.IsOn != _gameData.vibration) vibrationToggle.SetIsOnWithoutNotify(_gameData.vibration);
            if (colourBlindToggle != null && colourBlindToggle.IsOn != _gameData.colourBlind) colourBlindToggle.SetIsOnWithoutNotify(_gameData.colourBlind);
            // Also when a toggle was switched while the screen faded out and so was ignored: the
            // toggles must show the language in force, not the one last clicked.
            var location = _gameData.location;
            // A screen without a US choice shows the English one for it: the texts are the same.
            var shown = Array.Find(Languages, l => l.location == location).toggle
                ?? (location == "Usa" ? language_en : null);
            if (_currentLocation != location || (shown != null && !shown.IsOn))
            {
                _currentLocation = location;
                if (GameManager.DEBUG) Platform.Log.Error("2 UpdateView OPTIONS  " + location);
                if (shown != null) shown.IsOn = true;
            }
            _writing = false;
        }
        if (optionsTitleLabel != null) optionsTitleLabel.Text = LanguageData.Get("options");
        if (soundLabel != null) soundLabel.Text = LanguageData.Get("sound");
        if (vibrationLabel != null) vibrationLabel.Text = LanguageData.Get("vibration");
        if (languageLabel != null) languageLabel.Text = LanguageData.Get("languages");
        foreach (var l in label) if (l != null) l.Text = LanguageData.Get(l.Name);
    }

    public void OnSoundChange()
    {
        if (_writing || _gameData == null || soundToggle == null) return;
        _gameData.sound = soundToggle.IsOn;
    }

    public void OnVibrationChange()
    {
        if (_writing || _gameData == null || vibrationToggle == null) return;
        _gameData.vibration = vibrationToggle.IsOn;
    }

    /// <summary>Stores the choice and repaints the cube behind the menu at once, so the player sees what it does.</summary>
    public void OnColourBlindChange()
    {
        if (_writing || _gameData == null || colourBlindToggle == null) return;
        _gameData.colourBlind = colourBlindToggle.IsOn;
        CubePalette.ShowSymbols(Runtime, _gameData.colourBlind);
    }

    public void OnLanguageChange()
    {
        if (_writing || !isVisible) return;
        foreach (var (t, location) in Languages)
        {
            if (t is not { IsOn: true }) continue;
            if (_gameData != null && _gameData.location != location) _gameData.location = location;
            break;
        }
        UpdateView();
    }

    public void OnDifficultcHANGE()
    {
        if (_writing || _gameData == null) return;
        int d = _gameData.difficult;
        if (difficultToggle0 is { IsOn: true } && d != 0) OnChangeDiffictultTo0();
        else if (difficultToggle1 is { IsOn: true } && d != 1) OnChangeDiffictultTo1();
        else if (difficultToggle2 is { IsOn: true } && d != 2) OnChangeDiffictultTo2();
    }

    public void OnChangeDiffictultTo0() => ChangeDifficulty(0);
    public void OnChangeDiffictultTo1() => ChangeDifficulty(1);
    public void OnChangeDiffictultTo2() => ChangeDifficulty(2);

    void ChangeDifficulty(int d)
    {
        if (_gameData == null) return;
        _gameData.difficult = d;
        _gameData.Reset();
    }

    public void OnNotChangeDiffictult() => SyncDifficulty();

    void SyncDifficulty()
    {
        if (_gameData == null) return;
        int d = _gameData.difficult;
        if (d is not (1 or 2))
        {
            d = 0;
            _gameData.difficult = 0;
        }
        _writing = true;
        // The one that goes on first, so a one-of-many group never refuses the others going off.
        var toggles = new[] { difficultToggle0, difficultToggle1, difficultToggle2 };
        toggles[d]?.SetIsOnWithoutNotify(true);
        for (int i = 0; i < 3; i++) if (i != d) toggles[i]?.SetIsOnWithoutNotify(false);
        _writing = false;
    }
}
