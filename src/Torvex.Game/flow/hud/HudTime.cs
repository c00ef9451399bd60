using System.Globalization;

namespace Torvex.Game.Flow;

/// <summary>How the HUDs write a duration: "MM:SS." on the timer label and two digits of hundredths beside it.</summary>
public static class HudTime
{
    public static (string timer, string mili) Format(TimeSpan d)
    {
        string timer = Two(d.Minutes) + ":" + Two(d.Seconds) + ".";
        string ms = Two(d.Milliseconds);
        return (timer, ms.Length > 2 ? ms[..2] : ms);
    }

    static string Two(int v) => (v < 10 ? "0" : "") + v.ToString(CultureInfo.InvariantCulture);
}
