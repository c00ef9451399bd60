using System.Globalization;
using Torvex.Protocol;

namespace Torvex.Server;

/// <summary>
/// The names players choose, as the server keeps them (the rules, shared with the game's name
/// dialog, are <see cref="PlayerNames"/>'s), and how a name taken in a period's lists is told apart.
/// </summary>
public static class Names
{
    public const int MaxLength = PlayerNames.MaxLength;

    /// <summary>The reply texts that tell the game why a name was refused.</summary>
    public const string Reserved = PlayerNames.Reserved;
    public const string NoLetter = PlayerNames.NoLetter;
    public const string TooLong = PlayerNames.TooLong;

    /// <summary>The name a player has until choosing one.</summary>
    public static string Default(int userId) => PlayerNames.Default(userId);

    /// <summary>
    /// The name to keep, or why it is refused. The player's own default name is allowed (it is
    /// kept as no name: the default). Separators of the game's replies are taken out.
    /// </summary>
    public static (string? Name, string? Refusal) Clean(string text, int userId) => PlayerNames.Clean(text, userId);

    /// <summary>"Player" and digits, in any case, spaces or none between.</summary>
    public static bool IsGameGiven(string name) => PlayerNames.IsGameGiven(name);

    /// <summary>Two names that differ only in case are the same name on a list.</summary>
    public static string Key(string name) => name.ToUpperInvariant();

    /// <summary>The n-th name to try when a name is taken: "Ann", "Ann 2", "Ann 3"…, cut to fit.</summary>
    public static string Candidate(string name, int n)
    {
        if (n <= 1) return name;
        var suffix = " " + n.ToString(CultureInfo.InvariantCulture);
        var stem = name.Length + suffix.Length <= MaxLength ? name : name[..(MaxLength - suffix.Length)].TrimEnd();
        // Cutting inside a pair of surrogates would leave half a character.
        if (stem.Length > 0 && char.IsHighSurrogate(stem[^1])) stem = stem[..^1];
        return stem + suffix;
    }
}
