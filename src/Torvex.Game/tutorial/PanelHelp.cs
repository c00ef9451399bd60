using System.Collections;
using Torvex.Engine.UI;
using Torvex.Game.Flow;

namespace Torvex.Game.Tutorial;

/// <summary>
/// One case's help panel: its text, shown while its case is. The captions share one place in the
/// case panel, so a caption coming in waits until the one going out has gone: two texts on top of
/// each other read as neither. The old one goes quickly, the new one comes in a little slower.
/// </summary>
public class PanelHelp : WidgetControllerView
{
    public Label? textLabel;

    int _shows;

    protected override void Awake()
    {
        base.Awake();
        initiallyVisible = false;
        tweenAlphaOutDuration = 0.2f;
        tweenAlphaInDuration = 0.3f;
    }

    public override void OnShow()
    {
        UpdateView();
        StartCoroutine(InWhenAlone(++_shows));
    }

    public override void OnHide()
    {
        _shows++;
        base.OnHide();
    }

    IEnumerator InWhenAlone(int show)
    {
        while (OthersShowing())
        {
            yield return null;
            if (show != _shows) yield break;
        }
        base.OnShow();
    }

    /// <summary>Whether another caption of the same place is still on screen.</summary>
    bool OthersShowing()
    {
        var parent = Transform.Parent;
        if (parent == null) return false;
        foreach (var child in parent.Children)
            if (child != Transform && child.GameObject.GetComponent<PanelHelp>() is { uiRect.Alpha: > 0 }) return true;
        return false;
    }
}
