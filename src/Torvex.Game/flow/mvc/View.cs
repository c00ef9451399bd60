/*
 * Keeps a view in step with its model. Init moves the change subscription to the new model and
 * then calls StartView for the subclass's own set-up. From then on each change reaches UpdateView,
 * even while the view is hidden; isVisible only routes to OnShow or OnHide.
 */
using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>The view half of the separate pair: it follows every model change, without a gate.</summary>
public class View : Behaviour
{
    protected internal Controller? _controller;
    protected internal Model? _model;
    public bool initiallyVisible = true;
    protected internal bool _isVisible;

    public void Init(Controller controller, Model? model)
    {
        // Written to the field, so binding triggers neither OnShow nor OnHide.
        _isVisible = initiallyVisible;
        _controller = controller;
        // Model keeps duplicate subscriptions, so binding the same model again without this would
        // run UpdateView twice per change.
        if (_model != null) _model.Event_Changed -= UpdateViewListener;
        _model = model;
        if (model != null) model.Event_Changed += UpdateViewListener;
        else Platform.Log.Error("View " + Name + " has no model");
        if (MVC.debug) Platform.Log.Info("View.Init " + Name + " controller: " + controller.Name);
        StartView();
    }

    public bool isVisible
    {
        get => _isVisible;
        set
        {
            _isVisible = value;
            if (value) OnShow(); else OnHide();
        }
    }

    public virtual void StartView() =>
        Platform.Log.Error("View " + Name + ": Please override StartView method");

    public virtual void UpdateView() { }

    public virtual void OnShow() { }

    public virtual void OnHide() { }

    public void UpdateViewListener() => UpdateView();
}
