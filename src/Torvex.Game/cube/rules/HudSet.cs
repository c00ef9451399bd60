using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// The screens a kind of level shows: the running HUD while the clock runs, the panel a win
/// brings up and the one a time-out brings up (none where the clock cannot run out). The screens
/// are scene settings of the level, so they are read when wanted, not when the rules are chosen.
/// </summary>
public sealed class HudSet(Func<WidgetControllerView?> running, Func<WidgetControllerView?> win, Func<WidgetControllerView?>? lose = null)
{
    /// <summary>No screens of the play cycle's own (the tutorial has its own panel).</summary>
    public static readonly HudSet None = new(() => null, () => null);

    /// <summary>
    /// The running HUD goes away when the player pauses with the pause button (ignored while
    /// already paused) and when the level is won: the online level's end panel stands alone.
    /// </summary>
    public bool HidesRunning { get; init; }

    public WidgetControllerView? Running => running();
    public WidgetControllerView? Win => win();
    public WidgetControllerView? Lose => lose?.Invoke();

    /// <summary>Binds every screen to the record, the level as manager: the running HUD shown, the end panels hidden.</summary>
    public void Bind(Level_Data? record, Engine.GameObject manager)
    {
        MVC.Init(Running, record, manager, 0);
        MVC.Init(Win, record, manager, 0.5f);
        if (lose != null) MVC.Init(Lose, record, manager, 0.5f);
        Show(Running, true);
        Show(Win, false);
        Show(Lose, false);
    }

    /// <summary>The win's panel, drawn from the record as it now stands.</summary>
    public void ShowWin()
    {
        if (HidesRunning) Show(Running, false);
        Show(Win, true);
        // The record's notifications may fall inside the panel's refresh interval; show the result now.
        Win?.UpdateView();
    }

    public static void Show(WidgetControllerView? screen, bool on)
    {
        if (screen != null) screen.isVisible = on;
    }
}
