using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Torvex.Protocol;

/// <summary>
/// One quarter turn of a solve: the layer (axis x, y or z; layer −1, 0 or 1) and its sense (+1 is
/// +90° about the positive axis), and when it began, in milliseconds of the solve's clock.
/// </summary>
public readonly record struct SolveMove(int Ms, char Axis, int Layer, int Sign)
{
    /// <summary>The turn as the replay viewer names it, e.g. "x+1+" (the +x layer, +90°).</summary>
    public string Turn => $"{Axis}{(Layer < 0 ? "-" : "+")}{Math.Abs(Layer)}{(Sign > 0 ? "+" : "-")}";
}

/// <summary>
/// The moves of an online solve as they travel beside the call's one block, in the plain field
/// "m": for each quarter turn the milliseconds since the turn before it (since the clock started,
/// for the first) in decimal digits, then one letter a … r naming the turn: axis × 6 + (layer + 1)
/// × 2 + (1 for a positive sense), so "a" is x −1 −, "r" is z +1 +. "1840d312k" is two turns. Only
/// lower-case letters and digits, so the list costs one character a character in a form body. The
/// list is bound to the call by <see cref="Digest"/>, which travels inside the block.
/// </summary>
public static class SolveMoves
{
    /// <summary>No solve of fifteen minutes needs more; a longer list is refused unread.</summary>
    public const int MaxMoves = 1500;

    /// <summary>
    /// The longest list text that travels: with the rest of the form (a block of at most 516
    /// encoded characters, the ids) it stays inside the server's 4096-byte body. A longer solve is
    /// sent without its moves, and counts as an older game's would.
    /// </summary>
    public const int MaxTextChars = 3400;

    /// <summary>Characters of <see cref="Digest"/>: SHA-256 in Base64url without fill.</summary>
    public const int DigestChars = 43;

    const string Letters = "abcdefghijklmnopqr";
    // A fixed prefix, so that this digest can never be mistaken for a hash of anything else.
    static readonly byte[] DigestTag = "torvex solve moves 1\n"u8.ToArray();

    public static string Format(IEnumerable<SolveMove> moves)
    {
        var b = new StringBuilder();
        int last = 0;
        foreach (var m in moves)
        {
            b.Append((m.Ms - last).ToString(CultureInfo.InvariantCulture)).Append(Letter(m));
            last = m.Ms;
        }
        return b.ToString();
    }

    static char Letter(SolveMove m) => Letters[(m.Axis - 'x') * 6 + (m.Layer + 1) * 2 + (m.Sign > 0 ? 1 : 0)];

    /// <summary>The moves of a list text; false for anything that is not one, whole (an empty text is no moves). Never throws.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out List<SolveMove>? moves)
    {
        moves = null;
        if (string.IsNullOrEmpty(text) || text.Length > MaxTextChars) return false;
        var list = new List<SolveMove>(Math.Min(text.Length / 3 + 1, MaxMoves));
        long ms = 0;
        int digits = 0, delta = 0;
        foreach (char c in text)
        {
            if (c is >= '0' and <= '9')
            {
                if (++digits > 7) return false;
                delta = delta * 10 + (c - '0');
                continue;
            }
            int code = Letters.IndexOf(c);
            if (code < 0 || digits == 0 || list.Count == MaxMoves) return false;
            ms += delta;
            if (ms > int.MaxValue) return false;
            list.Add(new SolveMove((int)ms, (char)('x' + code / 6), code % 6 / 2 - 1, code % 2 == 1 ? 1 : -1));
            digits = delta = 0;
        }
        if (digits != 0) return false;
        moves = list;
        return true;
    }

    /// <summary>The digest of a list text that binds it to a call: SHA-256 of a fixed tag and the text, in Base64url without fill.</summary>
    public static string Digest(string text)
    {
        var bytes = new byte[DigestTag.Length + Encoding.UTF8.GetByteCount(text)];
        DigestTag.CopyTo(bytes, 0);
        Encoding.UTF8.GetBytes(text, bytes.AsSpan(DigestTag.Length));
        return Convert.ToBase64String(SHA256.HashData(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Whether a list text is the one the digest names, compared in constant time.</summary>
    public static bool Matches(string text, string digest) =>
        digest.Length == DigestChars
        && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Digest(text)), Encoding.ASCII.GetBytes(digest));
}
