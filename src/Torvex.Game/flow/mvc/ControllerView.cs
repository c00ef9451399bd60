using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>
/// Base of every live screen: controller and view in one component. Bound once per scene load
/// through <see cref="MVC.Init(ControllerView, Model, GameObject, float)"/>; shows itself with
/// <see cref="isVisible"/> and follows its model's changes, at most once per interval.
/// </summary>
public class ControllerView : Behaviour
{
    protected internal Model? _model;
    protected internal GameObject? _manager;
    /// <summary>Scene setting: the visibility the screen takes when bound.</summary>
    public bool initiallyVisible = true;
    protected internal bool _isVisible;
    protected internal float _preventUpdateViewTime = 0.5f;
    protected internal float _time;
    protected internal bool _isEnabled;

    // The model our listener is subscribed to, so a re-binding can let go of it.
    Model? _listeningTo;

    public void Init(GameObject manager, Model? model, float preventUpdateViewTime)
    {
        _preventUpdateViewTime = preventUpdateViewTime;
        _manager = manager;
        _model = model;
        _time = 0;
        if (MVC.debug) Platform.Log.Info("ControllerView.Init " + Name + " manager: " + manager.Name + " model: " + (model?.GetType().Name ?? "none"));
        _isVisible = initiallyVisible;
        if (_listeningTo != null)
        {
            _listeningTo.Event_Changed -= UpdateViewListener;
            _listeningTo = null;
        }
        if (model != null)
        {
            model.Event_Changed += UpdateViewListener;
            _listeningTo = model;
        }
        else
        {
            Platform.Log.Error("View " + Name + " has no model");
        }
        StartControllerView();
    }

    /// <summary>Showing refreshes and fades in; hiding fades out. Runs every time it is set, even to the same value.</summary>
    public bool isVisible
    {
        get => _isVisible;
        set
        {
            _isVisible = value;
            if (value) OnShow(); else OnHide();
        }
    }

    /// <summary>The screen's one-time set-up after binding.</summary>
    public virtual void StartControllerView() { }

    /// <summary>Rewrites the screen from its model.</summary>
    public virtual void UpdateView() { }

    public virtual void OnShow() => UpdateView();

    public virtual void OnHide() { }

    /// <summary>
    /// A model change refreshes an enabled, visible screen unless it comes within the interval of
    /// the last refresh; such a change is dropped, not postponed.
    /// </summary>
    public void UpdateViewListener()
    {
        if (!_isEnabled || !_isVisible) return;
        float now = Runtime.Time.Time;
        if (now > _time + _preventUpdateViewTime)
        {
            _time = now;
            UpdateView();
        }
    }

    // Screens with an enable step of their own replace these and so never refresh from the
    // listener; only showing them (or their own code) does.
    protected override void OnEnable() => _isEnabled = true;

    protected override void OnDisable() => _isEnabled = false;
}
