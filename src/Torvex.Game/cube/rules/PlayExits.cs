using Torvex.Game.Flow;

namespace Torvex.Game.Cubes;

/// <summary>Where a key or button of a level takes the player.</summary>
public enum Leads
{
    /// <summary>Nowhere: the button does nothing here.</summary>
    Nowhere,
    /// <summary>The level list of the level's world.</summary>
    WorldLevels,
    /// <summary>The challenge list of the menus.</summary>
    ChallengueList,
    /// <summary>The online screen of the menus.</summary>
    MultiplayerMenu,
    /// <summary>The start screen.</summary>
    StartMenu,
    /// <summary>The same level, loaded again.</summary>
    SameLevel,
    /// <summary>The tutorial of the level chosen in the menu.</summary>
    Tutorial,
    /// <summary>The online level, loaded again.</summary>
    OnlineLevel,
    /// <summary>The online level again while its challenge lasts; once it is over, the start screen.</summary>
    OnlineLevelWhileItLasts,
    /// <summary>The level's goal and the keys list, over the level: the attempt goes on after it.</summary>
    KeysList,
}

/// <summary>
/// Where a kind of level's ways out lead: the HUD's menu button, the escape key (once the player
/// has said yes), the reset button, the retry button of the end panels and the help button of the
/// lose panel.
/// </summary>
public sealed record PlayExits(Leads Menu, Leads Escape, Leads Reset, Leads Retry, Leads Help)
{
    /// <summary>
    /// Where the running HUD's help button leads. A challenge has no tutorial of its own, so there
    /// it shows the goal and the keys rather than throwing the attempt away.
    /// </summary>
    public Leads RunningHelp { get; init; } = Leads.KeysList;

    /// <summary>Whether going to <paramref name="to"/> leaves the level (and so loses a running attempt).</summary>
    public static bool Leaves(Leads to) => to is not (Leads.Nowhere or Leads.KeysList);

    /// <summary>Every way out leads nowhere.</summary>
    public static readonly PlayExits Stay = new(Leads.Nowhere, Leads.Nowhere, Leads.Nowhere, Leads.Nowhere, Leads.Nowhere);

    /// <summary>
    /// Goes where <paramref name="to"/> leads. <paramref name="levelNum"/> names the level to load
    /// again and <paramref name="worldNum"/> the world whose list to show; none when the level has no record.
    /// </summary>
    public static void Go(Leads to, GameManager? director, int? levelNum, int? worldNum)
    {
        if (director == null) return;
        switch (to)
        {
            case Leads.WorldLevels:
                if (worldNum is { } world) director.GoToLevels(world);
                break;
            case Leads.ChallengueList: director.GoToChallengueList(); break;
            case Leads.MultiplayerMenu: director.GoToMultiplayerMenu(); break;
            case Leads.StartMenu: director.GoToStart(); break;
            case Leads.SameLevel:
                if (levelNum is { } level) director.GoToLevel(level);
                break;
            case Leads.Tutorial: director.OnHelp(); break;
            case Leads.OnlineLevel: director.GoToMultiplayer(); break;
            case Leads.OnlineLevelWhileItLasts:
                // Reading the minutes left asks for the next challenge once they are up.
                var online = director.gameServer?.gameDataOnline;
                if (online == null || online.timeLeft <= 0) director.GoToStart();
                else director.GoToMultiplayer();
                break;
        }
    }
}
