using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>
/// The one door through which a manager binds a screen to its model. A bad binding is logged
/// precisely and skipped, so a scene with a missing reference still runs.
/// </summary>
public static class MVC
{
    /// <summary>Logs a trace line for every binding.</summary>
    public static bool debug;

    public static void Init(ControllerView? controllerView, Model? model, GameObject? manager, float preventUpateViewTime)
    {
        if (!Present(manager))
        {
            Platform.Log.Error("!!!MVC.Init null manager");
            return;
        }
        if (controllerView == null || !controllerView.IsAlive)
        {
            Platform.Log.Error("!!!MVC.Init controllerView is null at manager: " + manager!.Name);
            return;
        }
        if (model == null)
        {
            Platform.Log.Error("!!!MVC.Init model is null at manager: " + manager!.Name + " use new Model() to set a dummy model");
            return;
        }
        if (debug) Platform.Log.Info("MVC.Init " + controllerView.Name + " manager: " + manager!.Name);
        controllerView.Init(manager!, model, preventUpateViewTime);
    }

    public static void Init(Controller? controller, Model? model, GameObject? manager)
    {
        if (!Present(manager))
        {
            Platform.Log.Error("!!!MVC.Init null manager");
            return;
        }
        if (controller == null || !controller.IsAlive)
        {
            Platform.Log.Error("!!!MVC.Init controller is null at manager: " + manager!.Name);
            return;
        }
        if (model == null)
        {
            Platform.Log.Error("!!!MVC.Init model is null at manager: " + manager!.Name + " use new Model() to set a dummy model");
            return;
        }
        if (debug) Platform.Log.Info("MVC.Init " + controller.Name + " manager: " + manager!.Name);
        controller.Init(manager!, model);
    }

    // A destroyed manager counts as missing, like a null one.
    static bool Present(GameObject? go) => go != null && go.IsAlive;
}
