using System.Reflection;

namespace Torvex.Game;

/// <summary>Names shared by the game's hosts.</summary>
public static class GameInfo
{
    public const string Title = "Torvex";
    public const string FirstScene = "Start";

    /// <summary>The build's version as the build stamped it, with the commit it was made from when
    /// the build knew one ("1.2.0+3f1c9e2…").</summary>
    public static readonly string Build =
        typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version a player is shown: the build's, without the commit.</summary>
    public static readonly string Version = Build.Split('+')[0];

    /// <summary>"Torvex 1.2.0", as the options screen and --version say it.</summary>
    public static string TitleAndVersion => Title + " " + Version;
}
