using System.Globalization;
using System.Text;
using Torvex.Engine;
using Torvex.Engine.Services;

namespace Torvex.Game.Cubes;

/// <summary>
/// Which keys play the cube. The defaults follow cube notation (R turns the right layer, Shift+R the
/// other way; X, Y and Z turn the whole cube; Ctrl+Z and Ctrl+Y undo and redo; the arrows orbit; F1
/// lists the keys, H shows a hint). A player may remap them in a keys file, one action a line:
/// <c>R = R</c>, <c>Prime = LeftShift RightShift</c>, <c>Undo = Ctrl+Z Backspace</c>; '#' starts a remark.
/// Keys the game already gives a meaning (Escape, P, Pause, Enter, Space) cannot be taken.
/// </summary>
public sealed class CubeKeyBindings
{
    /// <summary>The keys file's name in the player's config folder.</summary>
    public const string FileName = "keys.txt";

    /// <summary>Keys with a meaning of their own in every level.</summary>
    public static readonly Key[] Reserved = { Key.Escape, Key.P, Key.Pause, Key.Enter, Key.KeypadEnter, Key.Space };

    readonly Dictionary<KeyAction, KeyChord[]> _keys;

    CubeKeyBindings(Dictionary<KeyAction, KeyChord[]> keys) => _keys = keys;

    public IReadOnlyList<KeyChord> KeysOf(KeyAction action) => _keys.TryGetValue(action, out var k) ? k : Array.Empty<KeyChord>();

    public static CubeKeyBindings Defaults { get; } = new(DefaultKeys());

    /// <summary>The action another binding already gives <paramref name="chord"/> to, if any besides <paramref name="except"/>.</summary>
    public KeyAction? OwnerOf(KeyChord chord, KeyAction except)
    {
        foreach (var (action, chords) in _keys)
            if (action != except && Array.IndexOf(chords, chord) >= 0) return action;
        return null;
    }

    /// <summary>These bindings with <paramref name="action"/> on <paramref name="chord"/> alone.</summary>
    public CubeKeyBindings With(KeyAction action, KeyChord chord) => new(new Dictionary<KeyAction, KeyChord[]>(_keys) { [action] = new[] { chord } });

    /// <summary>Writes the bindings to the keys file of the current world, where there is one; false with a reason when it could not be written.</summary>
    public static bool Save(CubeKeyBindings keys, out string? error)
    {
        error = null;
        if (_file.Value is not { } write) return true;
        return write(keys.Write(), out error);
    }

    /// <summary>Writes a keys file's text, whole or not at all; false with a reason when it could not.</summary>
    public delegate bool FileWriter(string text, out string? error);

    // The host names where the keys file is written; a world without one keeps its keys in memory.
    static readonly PerRuntime<FileWriter> _file = new();

    /// <summary>Where the current world writes its keys file (the desktop's config folder).</summary>
    public static FileWriter? File { get => _file.Value; set => _file.Value = value; }

    static Dictionary<KeyAction, KeyChord[]> DefaultKeys()
    {
        var d = new Dictionary<KeyAction, KeyChord[]>();
        foreach (var a in Enum.GetValues<KeyAction>())
        {
            if (a > KeyAction.z) continue;
            var letter = a.ToString().ToUpperInvariant()[0];
            d[a] = new[] { new KeyChord(Key.A + (letter - 'A')) };
        }
        d[KeyAction.Prime] = new[] { new KeyChord(Key.LeftShift), new KeyChord(Key.RightShift) };
        d[KeyAction.Undo] = new[] { new KeyChord(Key.Z, Ctrl: true) };
        d[KeyAction.Redo] = new[] { new KeyChord(Key.Y, Ctrl: true) };
        d[KeyAction.OrbitLeft] = new[] { new KeyChord(Key.Left) };
        d[KeyAction.OrbitRight] = new[] { new KeyChord(Key.Right) };
        d[KeyAction.OrbitUp] = new[] { new KeyChord(Key.Up) };
        d[KeyAction.OrbitDown] = new[] { new KeyChord(Key.Down) };
        d[KeyAction.Help] = new[] { new KeyChord(Key.F1) };
        d[KeyAction.Hint] = new[] { new KeyChord(Key.H) };
        return d;
    }

    // The keys of one running world: the host reads the player's file at start and sets them.
    static readonly PerRuntime<CubeKeyBindings> _current = new();

    /// <summary>The keys in force in the current world: the player's, or the defaults.</summary>
    public static CubeKeyBindings Current
    {
        get => _current.Value ?? Defaults;
        set => _current.Value = value;
    }

    /// <summary>
    /// Reads a keys file. Actions the file leaves out keep their default keys. Any fault (an unknown
    /// action or key, a key the game keeps, a key given to two actions) is listed in
    /// <paramref name="errors"/> and the result is null: a half-read file would leave the player
    /// with keys they did not ask for.
    /// </summary>
    public static CubeKeyBindings? Read(string text, out List<string> errors)
    {
        errors = new List<string>();
        var keys = DefaultKeys();
        var lines = text.Replace("\r", "").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            if (string.IsNullOrWhiteSpace(line)) continue;
            int eq = line.IndexOf('=');
            if (eq < 0) { errors.Add($"line {n + 1}: no '=' in \"{line.Trim()}\""); continue; }
            var name = line[..eq].Trim();
            if (!TryAction(name, out var action)) { errors.Add($"line {n + 1}: \"{name}\" is no action"); continue; }
            var chords = new List<KeyChord>();
            foreach (var word in line[(eq + 1)..].Split(new[] { ' ', '\t', ',' }, StringSplitOptions.RemoveEmptyEntries))
            {
                if (!TryChord(word, out var chord)) { errors.Add($"line {n + 1}: \"{word}\" is no key"); continue; }
                if (Array.IndexOf(Reserved, chord.Key) >= 0) { errors.Add($"line {n + 1}: {chord} is the game's own key"); continue; }
                chords.Add(chord);
            }
            if (chords.Count == 0) { errors.Add($"line {n + 1}: {name} has no key"); continue; }
            keys[action] = chords.ToArray();
        }
        var owner = new Dictionary<KeyChord, KeyAction>();
        foreach (var (action, chords) in keys)
            foreach (var c in chords)
            {
                if (owner.TryGetValue(c, out var other) && other != action) errors.Add($"{c} is given to both {other} and {action}");
                else owner[c] = action;
            }
        return errors.Count == 0 ? new CubeKeyBindings(keys) : null;
    }

    /// <summary>
    /// The bindings a host uses for a keys file's text (none when the player has no file): the
    /// file's, or the defaults with every fault logged.
    /// </summary>
    const int ShownFaults = 10;

    public static CubeKeyBindings Load(string? text, ILog log, string where)
    {
        if (text == null) return Defaults;
        var read = Read(text, out var errors);
        if (read != null) return read;
        // A file of junk would otherwise put a log line in for every line of it.
        foreach (var e in errors.Take(ShownFaults)) log.Warn($"{where}: {e}");
        if (errors.Count > ShownFaults) log.Warn($"{where}: … and {(errors.Count - ShownFaults).ToString("N0", CultureInfo.InvariantCulture)} more faults");
        log.Error($"{where} could not be read; the default keys are used");
        return Defaults;
    }

    static bool TryAction(string name, out KeyAction action)
    {
        // The turn letters are case-sensitive (x is a whole-cube turn, no layer is called X).
        if (name.Length == 1 && CubeNotation.Letters.Contains(name[0]) && Enum.TryParse(name, out action)) return true;
        return Enum.TryParse(name, ignoreCase: true, out action) && name.Length > 1 && Enum.IsDefined(action);
    }

    static bool TryChord(string word, out KeyChord chord)
    {
        chord = default;
        bool ctrl = false;
        if (word.StartsWith("Ctrl+", StringComparison.OrdinalIgnoreCase)) { ctrl = true; word = word[5..]; }
        Key key;
        if (word.Length == 1 && char.IsAsciiLetter(word[0])) key = Key.A + (char.ToUpperInvariant(word[0]) - 'A');
        else if (word.Length == 1 && char.IsAsciiDigit(word[0])) key = Key.Digit0 + (word[0] - '0');
        else if (!Enum.TryParse(word, ignoreCase: true, out key) || !Enum.IsDefined(key) || key is Key.None or Key.Mouse0 or Key.Mouse1 or Key.Mouse2 || int.TryParse(word, out _)) return false;
        chord = new KeyChord(key, ctrl);
        return true;
    }

    /// <summary>The bindings as a keys file, with a short head that says how to change them.</summary>
    public string Write()
    {
        var sb = new StringBuilder();
        sb.Append("# Keys of the cube. One action a line: action = key [key ...]; Ctrl+ before a key needs Ctrl held.\n");
        sb.Append("# R L U D F B M E S turn the layer you see there; x y z turn the whole cube; Prime is held for the other way.\n");
        sb.Append("# Escape, P, Pause, Enter and Space keep their own meaning. A file that cannot be read is reported and not used.\n");
        foreach (var a in Enum.GetValues<KeyAction>())
            sb.Append(a).Append(" = ").Append(string.Join(' ', KeysOf(a))).Append('\n');
        return sb.ToString();
    }
}
