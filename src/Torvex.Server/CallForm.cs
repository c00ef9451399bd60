using Microsoft.Extensions.Primitives;
using Torvex.Protocol;

namespace Torvex.Server;

/// <summary>
/// The fields of a call's form, each the value of a field sent once: null when absent, empty or
/// repeated. Read from the framework's form, or straight from the body when the body is the
/// plain shape every game sends (see <see cref="TryRead"/>).
/// </summary>
public sealed class CallForm
{
    public string? Version { get; private set; }
    public string? User { get; private set; }
    public string? Call { get; private set; }
    public string? Cipher { get; private set; }
    public string? Plain { get; private set; }

    public static CallForm From(IFormCollection form) => new()
    {
        Version = Single(form, Wire.FieldVersion),
        User = Single(form, Wire.FieldUser),
        Call = Single(form, Wire.FieldCall),
        Cipher = Single(form, Wire.FieldCipher),
        Plain = Single(form, Wire.FieldPlain),
    };

    static string? Single(IFormCollection form, string name) =>
        form.TryGetValue(name, out StringValues v) && v.Count == 1 && !string.IsNullOrEmpty(v[0]) ? v[0] : null;

    /// <summary>The most pairs a form may hold, as the framework's reader is told.</summary>
    public const int MaxPairs = 8;

    /// <summary>
    /// The fields of a URL-encoded body made only of pairs of the call's one-letter fields whose
    /// values decode to ASCII: what the framework's reader makes of the same body, without its
    /// dictionary and its texts of every pair. Anything else — another key, a character to be
    /// read in some charset, an escape that is not one, an empty pair, too many pairs — is null,
    /// and the framework's reader has the body, so every odd body is read as it always was.
    /// </summary>
    public static CallForm? TryRead(ReadOnlySpan<byte> body)
    {
        if (body.IsEmpty) return null;
        var form = new CallForm();
        // Which fields were seen, to tell a repeated one.
        int seen = 0, pairs = 0;
        Span<char> text = stackalloc char[body.Length];
        while (true)
        {
            int end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            if (++pairs > MaxPairs || pair.Length < 2 || pair[1] != (byte)'=') return null;
            int field = FieldOf(pair[0]);
            if (field < 0) return null;
            int length = Decode(pair[2..], text);
            if (length < 0) return null;
            string? value = length == 0 ? null : new string(text[..length]);
            if ((seen & (1 << field)) != 0) value = null;
            seen |= 1 << field;
            form.Set(field, value);
            if (end < 0) return form;
            body = body[(end + 1)..];
        }
    }

    static int FieldOf(byte key) => key switch
    {
        (byte)'v' => 0,
        (byte)'i' => 1,
        (byte)'l' => 2,
        (byte)'c' => 3,
        (byte)'m' => 4,
        _ => -1,
    };

    void Set(int field, string? value)
    {
        switch (field)
        {
            case 0: Version = value; break;
            case 1: User = value; break;
            case 2: Call = value; break;
            case 3: Cipher = value; break;
            default: Plain = value; break;
        }
    }

    /// <summary>A value's text ('+' a space, %HH its byte), or -1 when it is not printable ASCII throughout.</summary>
    static int Decode(ReadOnlySpan<byte> raw, Span<char> text)
    {
        int n = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            int b = raw[i];
            if (b == '+') b = ' ';
            else if (b == '%')
            {
                if (i + 2 >= raw.Length) return -1;
                int hi = Hex(raw[i + 1]), lo = Hex(raw[i + 2]);
                if (hi < 0 || lo < 0) return -1;
                b = hi << 4 | lo;
                i += 2;
                if (b is < 0x20 or >= 0x7F) return -1;
            }
            else if (b is <= 0x20 or >= 0x7F or '=') return -1;
            text[n++] = (char)b;
        }
        return n;
    }

    static int Hex(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
