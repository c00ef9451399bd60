using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;

namespace Torvex.Game.Flow;

/// <summary>
/// The small button on a level card that plays the player's best solve of that level at the
/// current difficulty again; it shows only where the history holds one.
/// </summary>
public sealed class BestReplayButton : Behaviour
{
    public LevelItem_Controller? item;
    Button? _button;
    (int level, int difficulty) _shownFor = (-1, -1);
    Attempt? _best;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button != null) _button.OnClick += Watch;
        Show(null);
    }

    protected override void Update()
    {
        if (item == null || item.levelNum <= 0 || GameData._instance is not { } gd) return;
        var key = (item.levelNum, gd.difficult);
        if (key == _shownFor) return;
        _shownFor = key;
        Show(gd.history.Best(key.levelNum, key.difficult));
    }

    void Show(Attempt? best)
    {
        _best = best;
        if (_button == null) return;
        _button.Alpha = best != null ? 1 : 0;
        _button.Interactable = best != null;
    }

    void Watch()
    {
        if (_best != null) ReplayScene.Watch(_best);
    }
}
