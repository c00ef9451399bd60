using System.Globalization;
using System.Text;

namespace Torvex.Protocol;

/// <summary>What can be wrong with a name a player chooses.</summary>
public enum NameProblem
{
    None,
    /// <summary>No letter or digit once what cannot be seen is gone (empty, spaces, punctuation only).</summary>
    NoLetter,
    /// <summary>Longer than <see cref="PlayerNames.MaxLength"/>.</summary>
    TooLong,
    /// <summary>"Player" and a number: the names the game gives.</summary>
    Reserved,
    /// <summary>A character the replies use between values (| ^ &amp;).</summary>
    Separator,
    /// <summary>A character that cannot be seen or turns the text around (zero-width, right-to-left override…).</summary>
    Invisible,
    /// <summary>The angle brackets of markup.</summary>
    Markup,
}

/// <summary>
/// The names players choose, made fit to show beside everyone else's: one form for what looks
/// the same (NFKC, so full-width and styled letters are the plain ones), nothing invisible or
/// that turns the text around, and never a name the game gives (so nobody can pose as another
/// player who has not chosen one). The server keeps names by <see cref="Clean"/>; the game's name
/// dialog checks with <see cref="Check"/> before sending, which points out what the server would
/// quietly take out.
/// </summary>
public static class PlayerNames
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
            if (IsInvisible(rune) || IsSeparator(rune)) continue;
            // Any run of spaces of any width is one plain space.
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.SpaceSeparator) { space = b.Length > 0; continue; }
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

    /// <summary>
    /// What the name dialog says of a name before it is sent: the server's refusals, and what the
    /// server would take out without a word (separators, invisible characters) or what a name
    /// has no use for (markup), so the player sees the name the lists will show.
    /// </summary>
    public static NameProblem Check(string text, int userId)
    {
        if (HasLoneSurrogate(text)) return NameProblem.Invisible;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsSeparator(rune)) return NameProblem.Separator;
            if (IsInvisible(rune)) return NameProblem.Invisible;
            if (rune.Value is '<' or '>') return NameProblem.Markup;
        }
        return ProblemOf(Clean(text, userId).Refusal);
    }

    /// <summary>The problem a server's reply names; none for a reply that is no refusal of a name.</summary>
    public static NameProblem ProblemOf(string? reply) => reply switch
    {
        null => NameProblem.None,
        Reserved => NameProblem.Reserved,
        NoLetter => NameProblem.NoLetter,
        TooLong => NameProblem.TooLong,
        _ => NameProblem.None,
    };

    /// <summary>"Player" and digits, in any case, spaces or none between.</summary>
    public static bool IsGameGiven(string name)
    {
        var tight = name.Replace(" ", "");
        return tight.Length > 6 && tight.StartsWith("Player", StringComparison.OrdinalIgnoreCase) && tight.AsSpan(6).IndexOfAnyExceptInRange('0', '9') < 0;
    }

    static bool IsSeparator(Rune rune) => rune.Value is '|' or '^' or '&';

    static bool IsInvisible(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse
        or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate;

    static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }
}
