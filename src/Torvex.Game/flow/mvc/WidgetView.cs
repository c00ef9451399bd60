using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>A view over one panel: shown and hidden at once, without a fade.</summary>
public class WidgetView : View
{
    public Panel? panel;

    public override void StartView()
    {
        if (panel != null) panel.Alpha = isVisible ? 1 : 0;
        StartWidgetView();
    }

    public virtual void StartWidgetView() =>
        Platform.Log.Error("WidgetView " + Name + ": Please override StartWidgetView method");

    public override void OnShow()
    {
        UpdateView();
        if (panel != null) panel.Alpha = 1;
    }

    public override void OnHide()
    {
        if (panel != null) panel.Alpha = 0;
    }
}
