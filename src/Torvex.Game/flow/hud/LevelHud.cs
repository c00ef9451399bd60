using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>A screen over a level: it knows the level's controller (a level or a challenge) and its record.</summary>
public abstract class LevelHud : WidgetControllerView
{
    protected internal LevelController? _levelController;
    protected internal ChallengueController? _challengueController;
    protected internal Level_Data? _levelData;

    /// <summary>The controller of either kind, or none.</summary>
    protected LevelController? Controller => (LevelController?)_challengueController ?? _levelController;

    /// <summary>Takes the controller and the record when the manager is exactly one of the two controllers.</summary>
    protected void TakeController()
    {
        var lc = _manager?.GetComponent<LevelController>();
        if (lc == null) return;
        if (lc.GetType() == typeof(LevelController)) _levelController = lc;
        else if (lc is ChallengueController cc) _challengueController = cc;
        else return;
        _levelData = _model as Level_Data;
    }

    protected static void Show(Label? timer, Label? mili, TimeSpan d)
    {
        var (t, m) = HudTime.Format(d);
        if (timer != null) timer.Text = t;
        if (mili != null) mili.Text = m;
    }

    protected static Texture? Stars(int stars, Texture? one, Texture? two, Texture? three, Texture? zero) => stars switch
    {
        3 => three,
        2 => two,
        1 => one,
        _ => zero,
    };
}
