using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>Each time it is enabled, animates its widget's colour from one tint to another.</summary>
public sealed class WidgetColorAlpha : Behaviour
{
    public float alphaDuration = 1;
    public Color colorStart = Color.White;
    public Color colorEnd = Color.White;
    public TweenCurve method = TweenCurve.Linear;

    protected override void OnEnable()
    {
        var w = GetComponent<Widget>();
        if (w == null) return;
        w.Color = colorStart;
        TweenColor.Begin(GameObject, alphaDuration, colorEnd, method);
    }
}
