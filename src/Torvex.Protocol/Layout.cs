using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Torvex.Protocol;

/// <summary>
/// One layout of a reply's plain part, read and written in this one place: the server formats
/// it, the game and the tests parse it, so the two can only disagree by a test failing.
/// </summary>
public interface IPlainLayout<TSelf> where TSelf : class, IPlainLayout<TSelf>
{
    /// <summary>The plain part, as the server sends it.</summary>
    string Format();

    /// <summary>The value of a plain part, or false when the part is not this layout. Never throws.</summary>
    static abstract bool TryParse(string plain, [NotNullWhen(true)] out TSelf? value);

    /// <summary>What is said of a reply that is not this layout.</summary>
    static abstract string Unreadable { get; }
}

/// <summary>The numbers of the wire, read the way the game has always read them.</summary>
public static class WireNumber
{
    /// <summary>A decimal integer: digits with an optional sign, nothing else (no spaces, no fraction, no exponent).</summary>
    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>An integer as it travels: invariant decimal digits.</summary>
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Any value of a call as it travels: its invariant text form, so a whole number of
    /// milliseconds held as a double goes out as plain digits (83456.0 as "83456").
    /// </summary>
    public static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
