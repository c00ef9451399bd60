using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>
/// A ready-made screen of fixed texts: each label shows the localised text whose key is the
/// label object's own name, so such screens need no code of their own.
/// </summary>
public sealed class WidgetCDinamic : WidgetControllerView
{
    public Label?[] label = Array.Empty<Label?>();

    // No initial alpha here: these screens keep what their scene gives them.
    public override void StartControllerView() => UpdateView();

    public override void UpdateView()
    {
        foreach (var l in label)
            if (l != null) l.Text = Progress.LanguageData.Get(l.Name);
    }

    public void Repaint() => UpdateView();
}
