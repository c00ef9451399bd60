/*
 * Turns the command line into an immutable options record and builds the help text and the message
 * for an unknown scene name. Parse walks the arguments once, copying the record for each option it
 * accepts, and returns either the options or an error text, never both. Three options end up as a
 * scene name, from which the throw-away-profile and authoring flags are worked out on each read.
 * SceneToBuild maps a given name to the one to build; Parse does not call it, so Scene keeps the
 * name as parsed. One table of scene families feeds both texts.
 */
using System.Globalization;

namespace Torvex.Desktop.App;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// The help text repeats these defaults as plain digits, because UsageText is a constant
    /// without interpolation; a change here needs the same change there.
    /// </summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 768;
    public const int DefaultShotFrames = 30;

    public bool Help { get; init; }
    public bool ShowVersion { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Null unless --scene, --author or --record was given. All three write here, so the last one
    /// wins: "--author 5" stores "author_5", which makes Authoring true and, without
    /// --real-profile, ThrowAwayProfile too.
    /// </summary>
    public string? Scene { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Frames to run before the screenshot (or before quitting without one).</summary>
    public int? Frames { get; init; }
    public string? ScriptPath { get; init; }
    /// <summary>
    /// Parse sets width and height together, once TryParseSize has accepted both. The init
    /// accessors check nothing, so code that builds the record directly must keep to the range
    /// itself.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Run this long, then print the measurements and quit.</summary>
    public double? BenchSeconds { get; init; }
    /// <summary>Multisampling on or off; unset, the host decides from the hardware.</summary>
    public bool? Msaa { get; init; }
    /// <summary>With --scene, play with the player's own settings and records instead of a throw-away profile.</summary>
    public bool RealProfile { get; init; }

    /// <summary>A run that opens a checking scene plays with a profile of its own unless asked otherwise.</summary>
    public bool ThrowAwayProfile => Scene != null && Scene != "Start" && !RealProfile;

    /// <summary>A scene that writes the files it is for (an authored level, a recorded case) into the data folder.</summary>
    public bool Authoring => Scene is { } s && (s.StartsWith("author_", StringComparison.Ordinal) || s.StartsWith("record_", StringComparison.Ordinal));

    /// <summary>The scenes --scene opens, by family; N is a level number, 1–69 (51–69 are the challenges).</summary>
    public static readonly (string Names, string What)[] SceneFamilies =
    {
        ("Start", "the game as a player starts it (the default)"),
        ("Menu", "the menus (through Start, which builds what they need)"),
        ("level_N, try_level_N", "the game started, then level N opened as the menus open it"),
        ("try_win_N, try_lose_N", "level N played to its win or its time-out, to see the panels"),
        ("solution_N, try_solution_N", "the game started, then level N's tutorial opened"),
        ("Course, try_Course", "the \"Learn to solve\" course, on its own or opened from the menu"),
        ("course_stage_N, try_course_stage_N", "the course on a cube at stage N (1-7), on its own or from the menu"),
        ("try_replay_N", "the replay viewer on a made-up attempt at level N"),
        ("try_stats_N", "the statistics of level N with a dozen made-up attempts"),
        ("try_freeplay", "the game started, then the free-play practice cube"),
        ("try_freeplay_easy", "free play one turn (R') from solved, no inspection (for scripts)"),
        ("replay, stats, freeplay", "the viewer, the statistics and free play on their own"),
        ("record_N", "level N's tutorial on its own in test mode, to record a move script"),
        ("author_N", "level N on its own with the authoring keys (what --author N opens)"),
        ("Multiplayer, try_Multiplayer", "the game started, then this hour's online level (once the server answers)"),
        ("preview_N", "level N's starting cube"),
        ("Cube", "the cube turning"),
        ("symbols_Menu, symbols_Cube, symbols_preview_N", "the colour-blind stickers switched on (and stored), then that scene"),
        ("Stickers", "the six sticker colours, plain and with their symbols"),
        ("Sample, SampleStill", "the renderer's check picture, moving or still"),
        ("SoundCheck", "every sound of the game"),
    };

    /// <summary>
    /// The scene to build for a --scene name. A level, a tutorial and the online level need the
    /// game's director, which only the start builds: those names start the game and open them as
    /// the menus do, so they show what a player sees rather than a level with nobody to run it.
    /// </summary>
    public static string SceneToBuild(string name)
    {
        // Only names that begin with a prefix change: "level_7" becomes "try_level_7", while
        // "try_level_7" and "course_stage_2" pass through, so mapping a name twice does no harm.
        foreach (var prefix in new[] { "level_", "solution_" })
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return "try_" + name;
        return name == "Multiplayer" ? "try_Multiplayer" : name;
    }

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// SceneFamilies; above it, ScenesText would loop over a null table and the type would fail to
    /// initialise. UsageText and NamesColumn are constants and may stand anywhere.
    /// </summary>
    public static readonly string Usage = UsageText + "\n\n" + ScenesText();

    /// <summary>
    /// Where the descriptions start, counted in characters from the left edge and including the
    /// indent of two.
    /// </summary>
    const int NamesColumn = 25;

    static string ScenesText()
    {
        var lines = new System.Text.StringBuilder("Scenes for --scene (N is a level number, 1-69):\n");
        foreach (var (names, what) in SceneFamilies)
        {
            // Names too long for their column stand on a line of their own.
            lines.Append("  ").Append(names);
            // The padding is the column less the indent and the name: "Start" (5) gets 18 spaces,
            // and 2 + 5 + 18 = 25. The limit of 21 leaves at least two spaces between name and
            // description; "solution_N, try_solution_N" (26) is over it, so its description goes
            // to the next line, indented by 25.
            if (names.Length <= NamesColumn - 4) lines.Append(' ', NamesColumn - 2 - names.Length);
            else lines.Append('\n').Append(' ', NamesColumn);
            lines.Append(what).Append('\n');
        }
        return lines.ToString();
    }

    /// <summary>What to say of a --scene name the game does not have: the families, in a few lines.</summary>
    public static string UnknownScene(string name)
    {
        var text = new System.Text.StringBuilder($"Torvex: there is no scene '{name}'. The scenes (N is a level number, 1-69):\n");
        var line = new System.Text.StringBuilder("  ");
        // An entry may hold several names, so the split must match the comma and space used in the
        // table: "level_N, try_level_N" gives two words that can wrap separately.
        var families = SceneFamilies.SelectMany(f => f.Names.Split(", ")).ToArray();
        for (int i = 0; i < families.Length; i++)
        {
            var word = families[i] + (i < families.Length - 1 ? "," : "");
            // The extra 1 is the space appended after each word. A word that would take the row
            // past 78 characters first sends the row out, trimmed of its last space, and starts a
            // new one with the same indent.
            if (line.Length + word.Length + 1 > 78) { text.Append(line.ToString().TrimEnd()).Append('\n'); line.Clear().Append("  "); }
            line.Append(word).Append(' ');
        }
        // The loop writes a row out only when the next word does not fit, so the last row is still
        // waiting here.
        text.Append(line.ToString().TrimEnd()).Append('\n');
        text.Append("See --help for what each shows.");
        return text.ToString();
    }

    const string UsageText = """
        Usage: Torvex [options]

          --help                 show this text and exit
          --version              print the game's version and exit
          --fullscreen           fill the screen
          --size WxH             window size in pixels (default 1280x768)
          --scene NAME           open this scene first instead of "Start"; it plays with a
                                 throw-away profile (empty settings and records, never saved)
          --real-profile         with --scene, play with your own settings and records
          --record N             open the tutorial of level N (1-50) on its own in test mode, to record
                                 a move script (Space starts and stops, Shift a pause, right-drag the cube)
          --author N             open level N (1-69) on its own with the authoring keys: turn the cube
                                 with the keys or the mouse, Enter saves the start, Space adds the cube
                                 as an accepted end, Ctrl+S writes those (files go to XML_Assets in the
                                 data folder)
          --screenshot FILE      write a PNG of the window after --frames frames, then exit
          --frames N             frames to run before the screenshot (default 30), or before exiting
          --script FILE          play scripted input, one command per line, e.g.
                                   10 press 640 384 / 12 move 700 384 / 14 release 700 384
                                   20 key SPACE / 25 hold ESCAPE 10 / 40 screenshot shot.png / 60 quit
                                   30 pad A / 32 pad RightShoulder 3 (a virtual gamepad's buttons)
                                 (positions are window pixels, origin at the top left)
          --msaa, --no-msaa      smooth edges with multisampling, or not (default: on with a GPU,
                                 off on a software renderer, where it costs several times a frame)
          --bench-seconds S      run S seconds, print frame and start-up figures, then exit

        Without a display, run it under a virtual one:
          xvfb-run -a -s "-screen 0 1280x768x24" dotnet run --project src/Torvex.Desktop
        """;

    /// <summary>Reads the arguments; an error text says what was wrong.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Each "with" makes a changed copy, so a repeated option simply overrides the earlier one:
        // "--msaa --no-msaa" ends with Msaa false. The first error ends the parse and no options
        // are returned.
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the next argument as the value and moves the loop's own index past it, so it
            // is not read again as an option; call it once per option. It gives null at the end of
            // the list or before another "--" option, so "--scene --fullscreen" is an error. A
            // single dash does pass: "-5" is returned and left to the number checks.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            // Options match whole and by exact case, with the value as a separate argument;
            // "--size=800x600" falls to the default branch as unknown.
            switch (a)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { ShowVersion = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--no-msaa": o = o with { Msaa = false }; break;
                case "--msaa": o = o with { Msaa = true }; break;
                case "--real-profile": o = o with { RealProfile = true }; break;
                case "--scene":
                    if (Value() is not { } scene) return (null, "--scene needs a scene name");
                    o = o with { Scene = scene };
                    break;
                case "--author":
                    // NumberStyles.None takes digits only, so signs, spaces and separators fail,
                    // as does a number too big for an int. Formatting the parsed number again
                    // drops leading zeros: "007" gives "author_7".
                    if (Value() is not { } au || !int.TryParse(au, NumberStyles.None, CultureInfo.InvariantCulture, out var authored) || authored is < 1 or > 69)
                        return (null, "--author needs the number of a level, 1 to 69");
                    o = o with { Scene = "author_" + authored.ToString(CultureInfo.InvariantCulture) };
                    break;
                case "--record":
                    if (Value() is not { } rec || !int.TryParse(rec, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level is < 1 or > 50)
                        return (null, "--record needs the number of a level with a tutorial, 1 to 50");
                    o = o with { Scene = "record_" + level.ToString(CultureInfo.InvariantCulture) };
                    break;
                case "--screenshot":
                    if (Value() is not { } shot) return (null, "--screenshot needs a file name");
                    o = o with { Screenshot = shot };
                    break;
                case "--frames":
                    if (Value() is not { } f || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return (null, "--frames needs a whole number of frames, at least 1");
                    o = o with { Frames = frames };
                    break;
                case "--script":
                    if (Value() is not { } script) return (null, "--script needs a file name");
                    o = o with { ScriptPath = script };
                    break;
                case "--size":
                    if (Value() is not { } size || !TryParseSize(size, out var w, out var h))
                        return (null, "--size needs WIDTHxHEIGHT, e.g. 1280x768 (at least 320x200)");
                    o = o with { Width = w, Height = h };
                    break;
                case "--bench-seconds":
                    // Written as a negated test so that NaN, which the parser accepts and which
                    // compares false with everything, is refused along with zero and negatives.
                    // The invariant culture keeps "2.5" meaning two and a half under any system
                    // locale.
                    if (Value() is not { } s || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !(secs > 0))
                        return (null, "--bench-seconds needs a positive number of seconds");
                    o = o with { BenchSeconds = secs };
                    break;
                default:
                    return (null, $"unknown option '{a}' (see --help)");
            }
        }
        // Done after the loop so that --frames counts whether it comes before or after
        // --screenshot. Without a screenshot, Frames stays null when not given.
        if (o.Screenshot != null && o.Frames == null) o = o with { Frames = DefaultShotFrames };
        return (o, null);
    }

    /// <summary>
    /// Accepts "1280x768", "1280X768" and "1280×768", with both limits inclusive. Use the numbers
    /// only when the result is true: "100x100" returns false yet leaves 100 in both.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // The && chain below may stop before either number is parsed, so both outputs need a value
        // first.
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x', '×');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 320 && height >= 200 && width <= 16384 && height <= 16384;
    }
}
