using System.Globalization;
using System.Numerics;
using Torvex.Engine;

namespace Torvex.Desktop.Input;

public enum ScriptAction { Press, Move, Release, KeyDown, KeyUp, Wheel, Screenshot, Quit, PadDown, PadUp, Type }

/// <summary>One step of a script, due in the input of a given frame (frames count from 1).
/// Positions are window pixels with the origin at the top left, as a screenshot is read.</summary>
public readonly record struct ScriptStep(int Frame, ScriptAction Action, Vector2 Position = default, Key Key = Key.None,
    float Amount = 0, string? Path = null, PadButton? Pad = null);

/// <summary>
/// A short scripted input, one command per line after its frame number:
/// <code>
/// 10 press 640 384        left button down at a window pixel (origin top left)
/// 12 move 700 384         pointer to a pixel
/// 14 release 700 384      left button up
/// 16 click 400 300        press now, release on the next frame
/// 18 drag 100 100 300 100 8   press, move over 8 frames, release
/// 20 key SPACE            key down for one frame
/// 25 hold ESCAPE 30       key down for 30 frames (or until "up ESCAPE" without a count)
/// 26 up ESCAPE            let a held key go
/// 28 pad A                a virtual gamepad's button down for one frame (pad RightShoulder 5: for 5)
/// 30 wheel -1             mouse wheel
/// 32 type Ann Lee         these characters typed (into the text field that has the keyboard)
/// 40 screenshot out.png   write this frame to a PNG
/// 50 quit                 close the game
/// </code>
/// Blank lines and lines starting with '#' are ignored.
/// </summary>
public sealed class InputScript
{
    readonly List<ScriptStep> _steps;

    InputScript(List<ScriptStep> steps)
    {
        _steps = steps;
        LastFrame = steps.Count == 0 ? 0 : steps.Max(s => s.Frame);
    }

    public IReadOnlyList<ScriptStep> Steps => _steps;
    /// <summary>The frame of the script's last step; the script drives the mouse until then.</summary>
    public int LastFrame { get; }

    public IEnumerable<ScriptStep> StepsAt(int frame) => _steps.Where(s => s.Frame == frame);

    public static InputScript Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try { ParseLine(line, steps); }
            catch (FormatException e) { throw new FormatException($"script line {i + 1}: {e.Message} in \"{line}\""); }
        }
        // Stable by frame, so steps of one frame keep their written order.
        var ordered = steps.Select((s, n) => (s, n)).OrderBy(p => p.s.Frame).ThenBy(p => p.n).Select(p => p.s).ToList();
        return new InputScript(ordered);
    }

    static void ParseLine(string line, List<ScriptStep> into)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new FormatException("expected a frame number and a command");
        int frame = Int(parts[0], "frame number");
        if (frame < 1) throw new FormatException("frames count from 1");
        var args = parts.AsSpan(2);
        switch (parts[1].ToLowerInvariant())
        {
            case "press": Need(args, 2); into.Add(new(frame, ScriptAction.Press, Point(args, 0))); break;
            case "move": Need(args, 2); into.Add(new(frame, ScriptAction.Move, Point(args, 0))); break;
            case "release": Need(args, 2); into.Add(new(frame, ScriptAction.Release, Point(args, 0))); break;
            case "click":
                Need(args, 2);
                into.Add(new(frame, ScriptAction.Press, Point(args, 0)));
                into.Add(new(frame + 1, ScriptAction.Release, Point(args, 0)));
                break;
            case "drag":
            {
                Need(args, 4, 5);
                var from = Point(args, 0);
                var to = Point(args, 2);
                int n = args.Length > 4 ? Int(args[4], "step count") : 6;
                if (n < 1) throw new FormatException("a drag needs at least one step");
                into.Add(new(frame, ScriptAction.Press, from));
                for (int k = 1; k <= n; k++) into.Add(new(frame + k, ScriptAction.Move, Vector2.Lerp(from, to, k / (float)n)));
                into.Add(new(frame + n + 1, ScriptAction.Release, to));
                break;
            }
            case "key":
            {
                Need(args, 1);
                var k = KeyOf(args[0]);
                into.Add(new(frame, ScriptAction.KeyDown, Key: k));
                into.Add(new(frame + 1, ScriptAction.KeyUp, Key: k));
                break;
            }
            case "hold":
            {
                Need(args, 1, 2);
                var k = KeyOf(args[0]);
                into.Add(new(frame, ScriptAction.KeyDown, Key: k));
                if (args.Length > 1)
                {
                    int n = Int(args[1], "frame count");
                    if (n < 1) throw new FormatException("a hold lasts at least one frame");
                    into.Add(new(frame + n, ScriptAction.KeyUp, Key: k));
                }
                break;
            }
            case "pad":
            {
                Need(args, 1, 2);
                if (!Enum.TryParse<PadButton>(args[0], ignoreCase: true, out var b) || !Enum.IsDefined(b) || int.TryParse(args[0], out _))
                    throw new FormatException($"unknown pad button '{args[0]}' (one of {string.Join(", ", Enum.GetNames<PadButton>())})");
                int n = args.Length > 1 ? Int(args[1], "frame count") : 1;
                if (n < 1) throw new FormatException("a pad press lasts at least one frame");
                into.Add(new(frame, ScriptAction.PadDown, Pad: b));
                into.Add(new(frame + n, ScriptAction.PadUp, Pad: b));
                break;
            }
            case "up": Need(args, 1); into.Add(new(frame, ScriptAction.KeyUp, Key: KeyOf(args[0]))); break;
            case "wheel": Need(args, 1); into.Add(new(frame, ScriptAction.Wheel, Amount: Float(args[0], "wheel amount"))); break;
            case "screenshot":
                if (args.Length < 1) throw new FormatException("screenshot needs a file name");
                into.Add(new(frame, ScriptAction.Screenshot, Path: string.Join(' ', args.ToArray())));
                break;
            case "type":
                if (args.Length < 1) throw new FormatException("type needs the text to type");
                // The text as written after the command, its inner spaces kept.
                into.Add(new(frame, ScriptAction.Type, Path: line[(line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length)..].Trim()));
                break;
            case "quit": Need(args, 0); into.Add(new(frame, ScriptAction.Quit)); break;
            default: throw new FormatException($"unknown command '{parts[1]}'");
        }
    }

    static void Need(ReadOnlySpan<string> args, int min, int? max = null)
    {
        if (args.Length < min || args.Length > (max ?? min))
            throw new FormatException(max is { } m && m != min ? $"expected {min} to {m} values" : $"expected {min} value{(min == 1 ? "" : "s")}");
    }

    static Vector2 Point(ReadOnlySpan<string> args, int at) => new(Float(args[at], "x"), Float(args[at + 1], "y"));

    static int Int(string s, string what) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"bad {what} '{s}'");

    static float Float(string s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new FormatException($"bad {what} '{s}'");

    static Key KeyOf(string s) => KeyMap.TryParseName(s, out var k) ? k : throw new FormatException($"unknown key '{s}'");
}
