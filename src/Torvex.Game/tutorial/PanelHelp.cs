using Torvex.Engine.UI;
using Torvex.Game.Flow;

namespace Torvex.Game.Tutorial;

/// <summary>One case's help panel: its text, shown while its case is.</summary>
public class PanelHelp : WidgetControllerView
{
    public Label? textLabel;

    protected override void Awake()
    {
        base.Awake();
        initiallyVisible = false;
    }
}
