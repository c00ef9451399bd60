/*
 * Checks how MVC.Init binds a screen to a model and when a change of that model reaches the
 * screen's UpdateView. A test builds a screen on a headless host, binds it, moves the host's clock
 * by seconds or frames, calls Changed and then reads the counters kept by CountingScreen. The
 * clock matters because a refresh that comes too soon after the last one, or after the binding, is
 * dropped. The constructor installs the host's runtime and creates the manager object that the
 * bindings name, so both exist before a test builds its screens.
 */
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.UI;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Mvc;

/// <summary>A screen that counts its refreshes and set-ups.</summary>
public class CountingScreen : WidgetControllerView
{
    public int Updates, Starts, WidgetStarts;
    public override void UpdateView() => Updates++;
    /// <summary>
    /// Unlike the other two overrides this one still runs the base step, so the count is added to
    /// the real set-up instead of replacing it.
    /// </summary>
    public override void StartControllerView() { Starts++; base.StartControllerView(); }
    public override void StartWidgetControllerView() => WidgetStarts++;
}

/// <summary>A screen with an enable step of its own, like the options screen.</summary>
public sealed class OwnEnableScreen : CountingScreen
{
    /// <summary>
    /// Empty and without a base call, so whatever the base does on enabling does not happen here. A
    /// model change then fails to reach the screen, while setting isVisible still refreshes it.
    /// </summary>
    protected override void OnEnable() { }
}

public class ScreenFrameworkTests
{
    readonly HeadlessHost _host = new();
    readonly GameObject _manager;

    public ScreenFrameworkTests()
    {
        Platform.Runtime = _host.Runtime;
        MVC.debug = false;
        _manager = _host.Runtime.CreateObject("MenuManager");
    }

    /// <summary>
    /// Builds a screen that is not bound yet; the caller has to pass it to MVC.Init.
    /// initiallyVisible is set before that because the binding reads it to decide the first
    /// visibility and alpha.
    /// </summary>
    T Screen<T>(string name = "screen", bool initiallyVisible = true) where T : WidgetControllerView, new()
    {
        var go = _host.Runtime.CreateObject(name);
        go.AddComponent<Panel>();
        var s = go.AddComponent<T>();
        s.initiallyVisible = initiallyVisible;
        return s;
    }

    IEnumerable<string> Errors => _host.Log.Errors;

    [Fact]
    public void Binding_takes_the_visibility_at_once_runs_the_set_up_and_shows_nothing()
    {
        var model = new Model();
        var screen = Screen<CountingScreen>(initiallyVisible: false);
        // Neither 0 nor 1, so the 0 read after the binding can only have been set by the binding.
        screen.uiRect!.Alpha = 0.7f;

        MVC.Init(screen, model, _manager, 0.5f);

        Assert.False(screen.isVisible);
        Assert.Equal(0f, screen.uiRect.Alpha);
        Assert.Equal((1, 1, 0), (screen.Starts, screen.WidgetStarts, screen.Updates));
        Assert.Same(model, screen._model);
        Assert.Same(_manager, screen._manager);

        // A full second is longer than the interval of 0.5 s, so the change below is ignored
        // because the screen is hidden and not because it comes too early.
        _host.Seconds(1);
        model.Changed();
        Assert.Equal(0, screen.Updates);

        // Showing refreshes at once, without a change of the model, but the alpha has to fade in
        // first; 0.6 s is enough for it to reach 1.
        screen.isVisible = true;
        Assert.Equal(1, screen.Updates);
        _host.Seconds(0.6f);
        Assert.Equal(1f, screen.uiRect.Alpha);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_change_within_the_interval_of_the_last_refresh_is_dropped_not_postponed()
    {
        var model = new Model();
        var screen = Screen<CountingScreen>();
        MVC.Init(screen, model, _manager, 0.5f);

        // The refresh happens at 1.0 s. The change at 1.2 s is only 0.2 s later and is dropped,
        // nothing has made up for it by 1.45 s, and the change at 1.55 s is 0.55 s after the
        // refresh and goes through.
        _host.Seconds(1);
        model.Changed();
        Assert.Equal(1, screen.Updates);

        _host.Seconds(0.2f);
        model.Changed();
        Assert.Equal(1, screen.Updates);
        _host.Seconds(0.25f);
        Assert.Equal(1, screen.Updates);

        _host.Seconds(0.1f);
        model.Changed();
        Assert.Equal(2, screen.Updates);
    }

    [Fact]
    public void The_interval_counts_from_the_binding_so_an_early_change_is_dropped()
    {
        var model = new Model();
        var screen = Screen<CountingScreen>();
        _host.Seconds(0.1f);
        MVC.Init(screen, model, _manager, 0.5f);
        // No refresh has happened yet, but the change comes 0.3 s after the binding, which is less
        // than 0.5 s, so it is dropped.
        _host.Seconds(0.3f);
        model.Changed();
        Assert.Equal(0, screen.Updates);
    }

    [Fact]
    public void With_no_interval_a_screen_refreshes_at_most_once_a_frame()
    {
        var model = new Model();
        var screen = Screen<CountingScreen>();
        MVC.Init(screen, model, _manager, 0f);
        // Moves on from the frame of the binding, so that the first change falls in a later frame.
        _host.Frames(1);

        model.Changed();
        // Same frame as the refresh just made, so this one is dropped even with an interval of 0.
        model.Changed();
        Assert.Equal(1, screen.Updates);
        _host.Frames(1);
        model.Changed();
        Assert.Equal(2, screen.Updates);
    }

    [Fact]
    public void Showing_a_visible_screen_again_refreshes_and_starts_a_new_fade()
    {
        var screen = Screen<CountingScreen>();
        MVC.Init(screen, new Model(), _manager, 0.5f);
        screen.isVisible = false;
        _host.Seconds(0.6f);
        Assert.Equal(0f, screen.uiRect!.Alpha);

        screen.isVisible = true;
        _host.Seconds(0.25f);
        // Comes 0.25 s into the running fade. An elapsed time of 0 shows that the fade began anew,
        // and the two updates are one for each showing; hiding added none.
        screen.isVisible = true;
        var fade = screen.GameObject.GetComponent<TweenAlpha>()!;
        Assert.Equal(2, screen.Updates);
        Assert.True(fade.IsRunning);
        Assert.Equal(0f, fade.Elapsed);
        Assert.Equal(1f, fade.To);
    }

    [Fact]
    public void Binding_twice_to_one_model_leaves_one_subscription_and_rebinding_lets_go_of_the_old_model()
    {
        var first = new Model();
        var second = new Model();
        var screen = Screen<CountingScreen>();
        MVC.Init(screen, first, _manager, 0f);
        MVC.Init(screen, first, _manager, 0f);
        _host.Frames(1);

        first.Changed();
        Assert.Equal(1, screen.Updates);

        // Rebinding must end the old subscription: the first model's change leaves the count at 1,
        // and only the second model's raises it to 2.
        MVC.Init(screen, second, _manager, 0f);
        _host.Frames(1);
        first.Changed();
        Assert.Equal(1, screen.Updates);
        second.Changed();
        Assert.Equal(2, screen.Updates);
    }

    [Fact]
    public void Disabled_hidden_unloaded_and_own_enable_screens_are_not_refreshed_by_changes()
    {
        var model = new Model();
        var disabled = Screen<CountingScreen>("disabled");
        var hidden = Screen<CountingScreen>("hidden", initiallyVisible: false);
        var own = Screen<OwnEnableScreen>("own");
        var unloaded = Screen<CountingScreen>("unloaded");
        foreach (var s in new CountingScreen[] { disabled, hidden, own, unloaded }) MVC.Init(s, model, _manager, 0f);
        disabled.Enabled = false;
        _host.Runtime.Destroy(unloaded.GameObject);
        // Gives Destroy time to take effect and leaves the frame of the bindings behind, so that
        // the limit of one refresh a frame is not what holds the screens back.
        _host.Frames(2);

        model.Changed();

        Assert.All(new[] { disabled, hidden, own, unloaded }, s => Assert.Equal(0, s.Updates));
        // Showing calls the refresh directly and needs no subscription, so even the screen that
        // skipped the base enable step is updated.
        own.isVisible = true;
        Assert.Equal(1, own.Updates);
    }

    /// <summary>
    /// Names the part to leave out and the exact line it must log. The last two messages carry the
    /// name of the manager object, which the constructor creates as MenuManager.
    /// </summary>
    public static TheoryData<string, string> BadBindings => new()
    {
        { "manager", "!!!MVC.Init null manager" },
        { "screen", "!!!MVC.Init controllerView is null at manager: MenuManager" },
        { "model", "!!!MVC.Init model is null at manager: MenuManager use new Model() to set a dummy model" },
    };

    [Theory]
    [MemberData(nameof(BadBindings))]
    public void A_missing_part_is_logged_and_nothing_is_bound(string missing, string error)
    {
        var model = new Model();
        var screen = Screen<CountingScreen>();
        MVC.Init(missing == "screen" ? null : screen, missing == "model" ? null : model,
            missing == "manager" ? null : _manager, 0f);

        Assert.Equal(new[] { error }, Errors);
        Assert.Equal(0, screen.Starts);
        // The failed check ends the call before anything is stored or set up, so the later change
        // finds no subscription.
        Assert.Null(screen._model);
        _host.Frames(1);
        model.Changed();
        Assert.Equal(0, screen.Updates);
    }

    [Fact]
    public void The_checks_run_in_order_and_a_destroyed_manager_counts_as_missing()
    {
        // With everything missing only the manager is reported, so its check comes first and ends
        // the call. The casts pick the overload, as a bare null fits both.
        MVC.Init((ControllerView?)null, null, null, 0f);
        // The variable still holds a reference afterwards, so a plain null comparison would not
        // notice; the binding has to treat a destroyed object as missing.
        _host.Runtime.DestroyImmediate(_manager);
        MVC.Init(Screen<CountingScreen>(), new Model(), _manager, 0f);
        MVC.Init((Controller?)null, null, null);
        Assert.Equal(new[] { "!!!MVC.Init null manager", "!!!MVC.Init null manager", "!!!MVC.Init null manager" }, Errors);
    }

    [Fact]
    public void Fixed_text_screens_show_each_label_by_its_name_and_keep_their_scene_alpha()
    {
        LanguageData.LoadLanguage("options: Options\nsound: Sound\n");
        var go = _host.Runtime.CreateObject("panel");
        var panel = go.AddComponent<Panel>();
        panel.Alpha = 0.4f;
        var labels = new[] { "options", "sound", "missing" }.Select(n =>
        {
            var l = _host.Runtime.CreateObject(n, go).AddComponent<Label>();
            return (Label?)l;
        }).ToArray();
        var screen = go.AddComponent<WidgetCDinamic>();
        // Has to be filled before the binding, which writes the texts into these labels.
        screen.label = labels;
        screen.initiallyVisible = false;

        MVC.Init(screen, new Model(), _manager, 0.5f);

        // The word missing has no entry in the loaded language, so its label shows its own name.
        Assert.Equal(new[] { "Options", "Sound", "missing" }, labels.Select(l => l!.Text));
        // A CountingScreen bound as not visible drops to alpha 0; this kind of screen keeps the
        // 0.4 it was given.
        Assert.Equal(0.4f, panel.Alpha);
        LanguageData.LoadLanguage("options: Optionen\nsound: Ton\nmissing: Da\n");
        screen.Repaint();
        Assert.Equal(new[] { "Optionen", "Ton", "Da" }, labels.Select(l => l!.Text));
    }
}
