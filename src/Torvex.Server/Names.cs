using System.Globalization;
using System.Text;

namespace Torvex.Server;

/// <summary>
/// The names players choose, made fit to show beside everyone else's: one form for what looks
/// the same (NFKC, so full-width and styled letters are the plain ones), nothing invisible or
/// that turns the text around, and never a name the game gives (so nobody can pose as
/// another player who has not chosen one).
/// </summary>
public static class Names
{
    public const int MaxLength = 40;

    /// <summary>The reply texts that tell the game why a name was refused.</summary>
    public const string Reserved = "ERROR 422 name reserved: Player and a number is a name the game gives";
    public const string NoLetter = "ERROR 422 name refused: it needs a letter or a digit";
    public const string TooLong = "ERROR 422 name refused: at most 40 characters";

    /// <summary>The name a player has until choosing one.</summary>
    public static string Default(int userId) => "Player" + userId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The name to keep, or why it is refused. The player's own default name is allowed (it is
    /// kept as no name: the default). Separators of the game's replies are taken out.
    /// </summary>
    public static (string? Name, string? Refusal) Clean(string text, int userId)
    {
        string normal;
        try { normal = text.Normalize(NormalizationForm.FormKC); }
        catch (ArgumentException) { return (null, NoLetter); } // not Unicode text at all (a lone surrogate)
        var b = new StringBuilder(normal.Length);
        bool space = false, visible = false;
        foreach (var rune in normal.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                    or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                    or UnicodeCategory.Surrogate
                || rune.Value is '|' or '^' or '&')
                continue;
            // Any run of spaces of any width is one plain space.
            if (category == UnicodeCategory.SpaceSeparator) { space = b.Length > 0; continue; }
            if (space) { b.Append(' '); space = false; }
            b.Append(rune.ToString());
            visible |= Rune.IsLetterOrDigit(rune);
        }
        var name = b.ToString();
        if (!visible) return (null, NoLetter);
        if (name.Length > MaxLength) return (null, TooLong);
        if (IsGameGiven(name)) return string.Equals(name, Default(userId), StringComparison.OrdinalIgnoreCase) ? ("", null) : (null, Reserved);
        return (name, null);
    }

    /// <summary>"Player" and digits, in any case, spaces or none between.</summary>
    public static bool IsGameGiven(string name)
    {
        var tight = name.Replace(" ", "");
        return tight.Length > 6 && tight.StartsWith("Player", StringComparison.OrdinalIgnoreCase) && tight.AsSpan(6).IndexOfAnyExceptInRange('0', '9') < 0;
    }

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
