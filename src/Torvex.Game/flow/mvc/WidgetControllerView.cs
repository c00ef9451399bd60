using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>A screen drawn with widgets: showing and hiding fade its widget's alpha.</summary>
public class WidgetControllerView : ControllerView
{
    /// <summary>The element whose alpha is faded; taken from the same object when not set.</summary>
    public Widget? uiRect;
    public float tweenAlphaInDuration = 0.5f;
    public float tweenAlphaOutDuration = 0.5f;

    protected override void Awake() => uiRect ??= GetComponent<Widget>();

    /// <summary>Puts the widget at its bound visibility at once, then runs the screen's own set-up.</summary>
    public override void StartControllerView()
    {
        if (Rect() is { } w)
        {
            // A fade still running from before the binding would undo the jump.
            if (w.GetComponent<TweenAlpha>() is { IsRunning: true } fade) fade.Enabled = false;
            w.Alpha = isVisible ? 1 : 0;
        }
        StartWidgetControllerView();
    }

    public virtual void StartWidgetControllerView() { }

    public override void OnShow()
    {
        UpdateView();
        if (Rect() is { } w) TweenAlpha.Begin(w.GameObject, tweenAlphaInDuration, 1);
    }

    public override void OnHide()
    {
        if (Rect() is { } w) TweenAlpha.Begin(w.GameObject, tweenAlphaOutDuration, 0);
    }

    // The widget may be added after this component; look again before giving up.
    Widget? Rect()
    {
        uiRect ??= GetComponent<Widget>();
        if (uiRect == null) Platform.Log.Error("WidgetControllerView " + Name + " has no widget to fade");
        return uiRect;
    }
}
