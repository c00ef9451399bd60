using Torvex.Engine.UI;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>
/// The panel that offers a video for more time. The level controllers and the director show and
/// hide it through its panel's alpha; it only writes its texts when set up and when shown.
/// </summary>
public sealed class Panel_AdVideo : WidgetControllerView
{
    public Label? title;
    public Label? text;
    public Label? btnLabel;
    public GameData? _gameData;
    /// <summary>What the panel shows, faded with the card it stands in while the panel's own alpha says whether it is offered.</summary>
    public Widget? face;

    public override void StartControllerView()
    {
        _gameData = _model as GameData;
        UpdateView();
    }

    public override void UpdateView()
    {
        if (title != null) title.Text = LanguageData.Get("adVideoTitle");
        if (text != null) text.Text = LanguageData.Get("adVideoText");
        if (btnLabel != null) btnLabel.Text = LanguageData.Get("adVideoBtn");
    }

    public void Show() => UpdateView();

    // Its own enable step: model changes never refresh it through the listener.
    protected override void OnEnable() { }
    protected override void OnDisable() { }
}
