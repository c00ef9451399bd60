/*
 * Joins a controller to its manager, model and view: Init stores them, binds the view to the same
 * model, and only then runs StartController, so an override can rely on all of it being in place.
 */
using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>The controller half of the separate controller and view pair.</summary>
public class Controller : Behaviour
{
    public View? view;
    protected internal Model? _model;
    protected internal GameObject? _manager;

    public void Init(GameObject manager, Model? model)
    {
        _model = model;
        _manager = manager;
        // A view assigned beforehand wins; the component lookup is only the fallback.
        view ??= GetComponent<View>();
        if (view != null) view.Init(this, model);
        else Platform.Log.Error("Controller " + Name + " has no view");
        if (MVC.debug) Platform.Log.Info("Controller.Init " + Name + " manager: " + manager.Name);
        StartController();
    }

    public virtual void StartController() =>
        Platform.Log.Error("Controller " + Name + ": Please override StartController method");
}
