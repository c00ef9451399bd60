using Torvex.Protocol;

namespace Torvex.Game.Flow;

/// <summary>
/// How the HUDs write a duration: the game's one time text (<see cref="PlayTime"/>) in its two
/// parts, "MM:SS." on the timer label and the milliseconds smaller beside it.
/// </summary>
public static class HudTime
{
    public static (string timer, string mili) Format(TimeSpan d) => PlayTime.Parts((long)d.TotalMilliseconds);
}
