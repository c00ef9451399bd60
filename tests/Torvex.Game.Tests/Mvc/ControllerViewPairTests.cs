/*
 * Checks how MVC.Init and Controller.Init tie a controller to the view on its object and to a
 * model. Two stub classes count the calls they get, which shows how often set-up and updates ran.
 * The constructor installs the headless host as Platform.Runtime and creates the manager object
 * that Init is given.
 */
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.UI;
using Torvex.Game.Flow;

namespace Torvex.Game.Tests.Mvc;

public sealed class PairController : Controller
{
    public int Starts;
    /// <summary>
    /// Overriding this also keeps away the error that the base method logs, seen in the second
    /// test.
    /// </summary>
    public override void StartController() => Starts++;
}

public sealed class PairView : WidgetView
{
    public int Updates, Starts;
    public override void UpdateView() => Updates++;
    public override void StartWidgetView() => Starts++;
}

public class ControllerViewPairTests
{
    readonly HeadlessHost _host = new();
    readonly GameObject _manager;

    public ControllerViewPairTests()
    {
        Platform.Runtime = _host.Runtime;
        MVC.debug = false;
        _manager = _host.Runtime.CreateObject("Manager");
    }

    [Fact]
    public void The_controller_binds_the_view_on_its_object_which_follows_every_change()
    {
        var go = _host.Runtime.CreateObject("pair");
        var controller = go.AddComponent<PairController>();
        var view = go.AddComponent<PairView>();
        view.panel = go.AddComponent<Panel>();
        view.initiallyVisible = false;
        var model = new Model();

        // Run twice on purpose: both sides start twice, yet each change must reach the view once.
        // A doubled subscription would give 4 updates below, not 2.
        MVC.Init(controller, model, _manager);
        MVC.Init(controller, model, _manager);

        Assert.Same(view, controller.view);
        Assert.Same(controller, view._controller);
        Assert.Equal((2, 2), (controller.Starts, view.Starts));
        Assert.Equal(0f, view.panel.Alpha);

        // No visibility or time gate on this side: hidden, same frame, every change counts once.
        model.Changed();
        model.Changed();
        Assert.Equal(2, view.Updates);

        view.isVisible = true;
        // Showing the view updates it once more, from 2 to 3, and sets full alpha without a fade.
        Assert.Equal((3, 1f), (view.Updates, view.panel.Alpha));
        view.isVisible = false;
        Assert.Equal(0f, view.panel.Alpha);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void Forgotten_set_up_steps_and_a_missing_view_or_model_are_reported()
    {
        var lone = _host.Runtime.CreateObject("lone").AddComponent<Controller>();
        lone.Init(_manager, new Model());

        var go = _host.Runtime.CreateObject("bare");
        var controller = go.AddComponent<Controller>();
        go.AddComponent<WidgetView>();
        controller.Init(_manager, null);

        // The order counts too: the view's errors come before those of its controller.
        Assert.Equal(new[]
        {
            "Controller lone has no view",
            "Controller lone: Please override StartController method",
            "View bare has no model",
            "WidgetView bare: Please override StartWidgetView method",
            "Controller bare: Please override StartController method",
        }, _host.Log.Errors);
    }
}
