using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Menus;

/// <summary>The whole game by the keys alone, and by a gamepad alone: no pointer from the start screen to a solved level, the next one and back.</summary>
public class KeyboardOnlyTests
{
    /// <summary>The three things the journey asks of a device: press, go back, ask for a hint.</summary>
    sealed record Device(string Name, Action<PlayWorld> Press, Action<PlayWorld> Back, Action<PlayWorld> Hint)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<string> Devices => new() { "keyboard", "gamepad" };

    static Device Of(string name) => name == "keyboard"
        ? new(name, w => w.Host.Tap(Key.Enter), w => w.Host.Tap(Key.Escape), w => w.Host.Tap(Key.H))
        : new(name, w => w.Host.PadTap(PadButton.A), w => w.Host.PadTap(PadButton.B), w => w.Host.PadTap(PadButton.A));

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_player_reaches_a_level_solves_it_goes_on_to_the_next_and_back_to_the_start_with_one_device_alone(string device)
    {
        var d = Of(device);
        // At the hard difficulty a level opens itself rather than its tutorial first.
        var w = new PlayWorld(realMenu: true, difficulty: 2);
        w.Host.Seconds(1.5f);
        Assert.Equal(GameData.State.START, w.Data.state);

        // Enter on a screen that has just opened presses its first button: Play, the first world, its first level.
        d.Press(w);
        w.Host.Seconds(1.2f);
        Assert.Equal(GameData.State.WORLDS, w.Data.state);
        d.Press(w);
        w.Host.Seconds(1.2f);
        Assert.Equal((GameData.State.LEVELS, 1), (w.Data.state, w.Data.worldNum));
        d.Press(w);

        Playing(w, 1);

        // Solved with the hint key, twice a turn, until the win panel stands.
        var lc = w.Level;
        for (int i = 0; i < 40 && !lc.hudWinController!.isVisible; i++)
        {
            d.Hint(w);
            w.Host.Seconds(0.6f);
        }
        Assert.True(lc.hudWinController!.isVisible, "the level was never won");
        w.Host.Seconds(1.5f);

        // The win panel's Next is where the keys start.
        d.Press(w);
        Playing(w, 2);

        // Escape asks, Enter says yes; then Escape goes back a screen at a time.
        d.Back(w);
        Assert.True(w.Level.leaveAsked);
        d.Press(w);
        Assert.True(w.Host.Until(() => w.Scene == "Menu", 600));
        w.Host.Seconds(1.5f);
        Assert.Equal(GameData.State.LEVELS, w.Data.state);
        d.Back(w);
        w.Host.Seconds(1.2f);
        Assert.Equal(GameData.State.WORLDS, w.Data.state);
        d.Back(w);
        w.Host.Seconds(1.2f);
        Assert.Equal(GameData.State.START, w.Data.state);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("exit")]
    public void Enter_on_a_button_that_asks_opens_the_question_and_only_the_next_press_answers_it(string button)
    {
        var w = new PlayWorld(realMenu: true, difficulty: 2);
        w.Host.Seconds(1.5f);
        if (button == "exit")
        {
            w.Open(1);
            w.Host.Frames(2);
        }
        var target = w.Rt.FindObjectsOfType<Torvex.Engine.UI.Button>().Single(b => b.GameObject.Name == (button == "quit" ? "btnQuit" : "menu") && b.IsActiveAndEnabled);
        w.Rt.Ui.Focus.Focus(target);
        w.Host.Tap(Key.Enter);
        Assert.True(w.Gm.cWindowAlert!.isVisible, "no question");
        var device = (Torvex.Engine.Services.HeadlessDevice)w.Rt.Services.Device;
        Assert.False(device.QuitCalled);
        Assert.Equal(button == "quit" ? "Menu" : "level_1", w.Scene);
        w.Host.Tap(Key.Enter);
        if (button == "quit") Assert.True(device.QuitCalled);
        else Assert.True(w.Host.Until(() => w.Scene == "Menu", 600));
    }

    /// <summary>Waits for level <paramref name="n"/> to be loaded, through its intro and with its clock running.</summary>
    static void Playing(PlayWorld w, int n)
    {
        Assert.True(w.Host.Until(() => w.Scene == "level_" + n && w.Rt.FindObjectOfType<PlayCycleController>() is { levelData: not null }, 900), $"no level {n} but {w.Scene}");
        // The controller pauses for its intro on the scene's first frame.
        w.Host.Frames(1);
        Assert.True(w.Host.Until(() => !w.Level.paused, 1200), "the intro never ended");
    }
}
