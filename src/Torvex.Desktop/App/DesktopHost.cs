using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Torvex.Desktop.Audio;
using Torvex.Desktop.Input;
using Torvex.Desktop.Platform;
using Torvex.Desktop.Rendering;
using Torvex.Desktop.Ui;
using Torvex.Engine;

namespace Torvex.Desktop.App;

/// <summary>
/// The window and its loop: 60 engine steps a second, input from Raylib (or a script), and a
/// redraw only when something visible changed. A frame that draws nothing neither swaps nor
/// spins: it polls events and sleeps to the next tick.
/// </summary>
sealed class DesktopHost : IDisposable
{
    const double Step = 1.0 / 60.0;
    // Without a compositor an uncovered window needs repainting; where the X server cannot be asked
    // when (ExposeWatch), the window repaints now and then instead.
    const double RefreshSeconds = 2.0;

    readonly DesktopOptions _options;
    Runtime _rt = null!;
    readonly RaylibAudio _audio;
    readonly ScriptPlayer? _script;
    readonly HashSet<Key> _held = new();
    readonly List<string> _shotsDue = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    FontSet? _fonts;
    TextureCache? _textures;
    SceneRenderer? _scene;
    UiRenderer? _ui;
    readonly PassProfile? _profile = PassProfile.Enabled ? new PassProfile() : null;
    bool _windowOpen, _msaa, _disposed;
    ExposeWatch? _expose;
    FontSet.Loading? _fontsLoading;
    StartCover? _cover;
    // Clicks on the start-up cover, for the menu once it shows; only where the run shows the cover.
    StartClicks? _startClicks;

    long _drawnVersion = -1, _drawnTicks, _drawnAtFrame = long.MinValue / 2;
    // A value that runs on by itself (a clock's hundredths) is redrawn 12 times a second: as fast
    // as the eye reads a running count, at a fifth of the cost of every frame. Five steps of a
    // sixtieth are 8.3 hundredths, so the last digit still takes every value as the clock runs.
    const int TickFrames = 5;
    bool _allowDraw = true, _drawnThisFrame, _forceDraw = true, _focused;
    double _lastDrawAt;
    double? _coverShownAt;
    long _framesDrawn;
    double? _firstFrameMs, _engineFrameMs, _overlayClearMs, _usableMs;
    // Bench figures over the measured part of a run only, after the warm-up the bench script skips.
    readonly double _benchWarmup = double.TryParse(Environment.GetEnvironmentVariable("TORVEX_BENCH_WARMUP"),
        NumberStyles.Float, CultureInfo.InvariantCulture, out var w) ? w : 0;
    // Or from a given frame on, for a count that must not depend on how fast the machine is.
    readonly long _benchFromFrame = long.TryParse(Environment.GetEnvironmentVariable("TORVEX_BENCH_FROM_FRAME"),
        NumberStyles.None, CultureInfo.InvariantCulture, out var f) ? f : -1;
    double _longestGap, _measuredFrom = -1;
    long _framesAtMeasure, _drawnAtMeasure, _keptAtMeasure, _layeredAtMeasure, _buildsAtMeasure;
    bool _shotFailed;

    public DesktopHost(DesktopOptions options, RaylibAudio audio, ScriptPlayer? script)
    {
        _options = options;
        _audio = audio;
        _script = script;
    }

    /// <summary>
    /// Opens the window, with the start-up cover in it when <paramref name="cover"/> says the run
    /// starts where the game shows one; false when there is no display to open it on. The game
    /// is handed over with <see cref="Attach"/>.
    /// </summary>
    public bool OpenWindow(bool cover)
    {
        var level = Environment.GetEnvironmentVariable("TORVEX_RAYLIB_LOG")?.ToLowerInvariant() switch
        {
            "info" => TraceLogLevel.Info,
            "warning" => TraceLogLevel.Warning,
            _ => TraceLogLevel.Error,
        };
        Raylib.SetTraceLogLevel(level);
        _fontsLoading = FontSet.BeginLoad();
        _cover = cover ? StartCover.BeginDecode() : null;
        _startClicks = cover ? new StartClicks() : null;
        StartTrace.Mark("fonts and cover begun");
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Multisampling asks for no samples of the window: the world is multisampled in pictures
        // of its own and resolved once as it is laid down. A window with samples would have every
        // one of them cleared, drawn over and resolved again at each swap, which a software
        // renderer pays for in full, and the 2D parts gain nothing from them.
        _msaa = _options.Msaa ?? HasGpu();
        if (_options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        if (_options.Fullscreen) Raylib.InitWindow(0, 0, Torvex.Game.GameInfo.Title);
        else Raylib.InitWindow(_options.Width, _options.Height, Torvex.Game.GameInfo.Title);
        StartTrace.Mark("InitWindow");
        if (!Raylib.IsWindowReady()) return false;
        _windowOpen = true;

        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        // The loop below keeps the time itself.
        Raylib.SetTargetFPS(0);
        if (_cover != null && _cover.Show())
        {
            _firstFrameMs = SinceProcessStartMs();
            _coverShownAt = _clock.Elapsed.TotalSeconds;
            StartTrace.Mark("cover shown");
        }
        return true;
    }

    /// <summary>
    /// Waits for <paramref name="work"/> with the window's events read meanwhile, so that a click on
    /// the cover is seen (the window would otherwise take in nothing until the game's first frame).
    /// </summary>
    public T WaitShowingCover<T>(Task<T> work)
    {
        if (!_windowOpen || _startClicks == null) return work.GetAwaiter().GetResult();
        // A click lasts a tenth of a second or so: looking every few milliseconds sees every one.
        while (!work.Wait(8))
        {
            Raylib.PollInputEvents();
            _startClicks.Seen(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        return work.GetAwaiter().GetResult();
    }

    /// <summary>Gives the open window its game: renderers, fonts, sound, and the frame hook.</summary>
    public void Attach(Runtime runtime)
    {
        _rt = runtime;
        _textures = new TextureCache(_rt.Services.Content, _rt.Log);
        _cover?.GiveTo(_textures);
        _cover = null;
        // TORVEX_DRAW_WHOLE=1 draws every frame's world in full, to compare with what the kept pictures give.
        bool whole = Environment.GetEnvironmentVariable("TORVEX_DRAW_WHOLE") == "1";
        _scene = new SceneRenderer(_textures, _rt.Log) { Profile = _profile, KeepStillPicture = !whole, Samples = _msaa ? 4 : 0 };
        _ui = new UiRenderer(new TextPainter(FinishFonts), _textures) { Profile = _profile };
        StartTrace.Mark("renderers");
        _audio.Open(_rt.Services.Content, _rt.Log);
        StartTrace.Mark("audio");
        _focused = Raylib.IsWindowFocused();
        _expose = ExposeWatch.Create();
        _rt.RenderHook = Render;
        if (Environment.GetEnvironmentVariable("TORVEX_TRACE_CHANGES") == "1") TraceChanges();
        SyncScreen();
    }

    FontSet FinishFonts()
    {
        if (_fonts != null) return _fonts;
        _fonts = _fontsLoading!.Finish(_rt.Log);
        StartTrace.Mark("fonts finished");
        return _fonts;
    }

    /// <summary>
    /// Multisampling is free on a graphics card and costs a software renderer several times the
    /// work of a frame, so by default it is used only where a GPU render node exists.
    /// </summary>
    static bool HasGpu()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any(); }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>Runs until the window closes or the game quits; the process exit code.</summary>
    public int Run()
    {
        // The start-up cover is the game's first frame, put up early: the game's frames are due
        // from when the player saw it, and the cover lifts that long after it came up, not after
        // the rest of the start behind it.
        double next = _coverShownAt ?? _clock.Elapsed.TotalSeconds;
        int lateStreak = 0;
        var benchStart = _clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose() && !_rt.QuitRequested && !(_script?.QuitAsked ?? false))
        {
            int frame = (int)_rt.Time.FrameCount + 1;
            _script?.Advance(frame);
            SyncScreen();
            WatchWindow();
            ReadInput(frame);

            _shotsDue.Clear();
            if (_script != null) _shotsDue.AddRange(_script.Screenshots);
            if (_options.Screenshot != null && frame == _options.Frames) _shotsDue.Add(_options.Screenshot);

            // Far behind the clock: step the world without drawing, for a few frames at most. Not
            // before the first picture, though: the start-up is slow to step, and the player waits.
            double lag = _clock.Elapsed.TotalSeconds - next;
            _allowDraw = _framesDrawn == 0 || !(lag > Step && lateStreak < 4);
            lateStreak = _allowDraw ? 0 : lateStreak + 1;

            _drawnThisFrame = false;
            if (_overlayClearMs == null) StartTrace.Mark($"frame {frame} begins, drawn {_framesDrawn}, overlay {_rt.Overlay.Commands.Count}, scene {_rt.Scenes.ActiveScene}");
            _rt.Frame((float)Step);
            if (!_drawnThisFrame) Raylib.PollInputEvents();
            _audio.Update();

            if (_shotFailed) return 1;
            if (_options.Frames is { } n && frame >= n) break;
            if (_options.BenchSeconds is { } secs && _clock.Elapsed.TotalSeconds - benchStart >= secs) break;
            bool warm = _benchFromFrame >= 0 ? _rt.Time.FrameCount >= _benchFromFrame : _clock.Elapsed.TotalSeconds - benchStart >= _benchWarmup;
            if (_options.BenchSeconds != null && _measuredFrom < 0 && warm)
            {
                _measuredFrom = _clock.Elapsed.TotalSeconds;
                _framesAtMeasure = _rt.Time.FrameCount;
                _drawnAtMeasure = _framesDrawn;
                _keptAtMeasure = _scene?.ReusedFrames ?? 0;
                _layeredAtMeasure = _scene?.LayeredFrames ?? 0;
                _buildsAtMeasure = _scene?.LayerBuilds ?? 0;
                _profile?.Reset();
            }

            next += Step;
            double now = _clock.Elapsed.TotalSeconds;
            if (now - next > 0.25) next = now; // a long stall: give up catching up
            else if (next > now) SleepFor(next - now);
        }
        if (_options.BenchSeconds != null) PrintBench(_clock.Elapsed.TotalSeconds - benchStart);
        if (_profile != null) Console.Write(_profile.Report());
        return 0;
    }

    static void SleepFor(double seconds)
    {
        // Whole milliseconds: the schedule is absolute, so a late wake-up is made up next tick.
        int ms = (int)(seconds * 1000);
        if (ms > 0) Thread.Sleep(ms);
    }

    void SyncScreen()
    {
        _rt.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        _rt.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        _rt.Screen.Fullscreen = Raylib.IsWindowFullscreen();
    }

    void WatchWindow()
    {
        if (Raylib.IsWindowResized()) _forceDraw = true;
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; _forceDraw = true; }
        if (_expose != null) { if (_expose.Exposed()) _forceDraw = true; }
        else if (_clock.Elapsed.TotalSeconds - _lastDrawAt >= RefreshSeconds) _forceDraw = true;
    }

    void ReadInput(int frame)
    {
        _held.Clear();
        foreach (var (key, rk) in KeyMap.Keyboard) if (Raylib.IsKeyDown(rk)) _held.Add(key);
        Vector2 pointer;
        float wheel;
        if (_script != null && _script.DrivesMouse(frame))
        {
            pointer = _script.Pointer;
            wheel = _script.Wheel;
            foreach (var k in _script.Held) _held.Add(k);
        }
        else
        {
            pointer = Raylib.GetMousePosition();
            wheel = Raylib.GetMouseWheelMove();
            foreach (var (key, button) in KeyMap.Mouse) if (Raylib.IsMouseButtonDown(button)) _held.Add(key);
            if (_script != null) foreach (var k in _script.Held) if (!KeyMap.Mouse.ContainsKey(k)) _held.Add(k);
        }
        if (_startClicks != null)
        {
            // Whatever keeps something over the menu, the mouse is the player's own after ten seconds.
            bool covered = (_framesDrawn == 0 || CoverOpaque()) && frame < 600;
            if (!covered) _usableMs ??= SinceProcessStartMs();
            var (at, down) = _startClicks.Filter(pointer, _held.Contains(Key.Mouse0), covered);
            pointer = at;
            if (down) _held.Add(Key.Mouse0); else _held.Remove(Key.Mouse0);
            if (_startClicks.Done) _startClicks = null;
        }
        // Window pixels count from the top; the engine's pointer from the bottom.
        _rt.Input.BeginFrame(new Vector2(pointer.X, _rt.Screen.Height - pointer.Y), _held, wheel);
        ReadPad();
        ReadText();
        // F11 belongs to the window, on every screen: full screen on or off.
        if (_rt.Input.GetKeyDown(Key.F11))
        {
            Raylib.ToggleFullscreen();
            _forceDraw = true;
        }
    }

    // The menu takes the mouse once the lifting cover is less than half there: its buttons show
    // through more than the cover does. Until then a press is kept for it.
    bool CoverOpaque()
    {
        foreach (var c in _rt.Overlay.Commands) if (c.Color.A >= 0.5f) return true;
        return false;
    }

    readonly List<PadButton> _pad = new();
    readonly System.Text.StringBuilder _typed = new();
    readonly List<Key> _repeats = new();
    static readonly Key[] RepeatingKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right };

    // What the keyboard typed this frame, through the system's layout (so é, ß and ü come as
    // themselves); Ctrl+V pastes while a text field has the keyboard. A script's typing is laid over it.
    void ReadText()
    {
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (System.Text.Rune.IsValid(c)) _typed.Append(new System.Text.Rune(c).ToString());
        var input = _rt.Input;
        if (_rt.Ui.TextFocus != null && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)) && input.GetKeyDown(Key.V))
            _typed.Append(Raylib.GetClipboardText_() ?? "");
        if (_script != null) _typed.Append(_script.TakeTyped());
        _repeats.Clear();
        foreach (var k in RepeatingKeys) if (Raylib.IsKeyPressedRepeat(KeyMap.Keyboard[k])) _repeats.Add(k);
        input.BeginText(_typed.ToString(), _repeats);
    }

    // The first gamepad, through Raylib; a script's pad buttons are laid over it.
    void ReadPad()
    {
        _pad.Clear();
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected)
        {
            foreach (var (b, rb) in KeyMap.Pad) if (Raylib.IsGamepadButtonDown(0, rb)) _pad.Add(b);
            PadAxes.Add(_pad,
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY),
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY),
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
        }
        if (_script != null && _script.PadHeld.Count > 0)
        {
            connected = true;
            _pad.AddRange(_script.PadHeld);
        }
        _rt.Input.BeginPad(connected, _pad);
    }

    void Render(Runtime rt)
    {
        bool shot = _shotsDue.Count > 0;
        if (!shot && (!_allowDraw || Raylib.IsWindowMinimized())) return;
        long version = VisualClock.Version, ticks = VisualClock.Ticks;
        bool ticked = ticks != _drawnTicks && rt.Time.FrameCount - _drawnAtFrame >= TickFrames;
        if (!shot && !_forceDraw && version == _drawnVersion && !ticked && !rt.Input.AnyActivity) return;
        _drawnVersion = version;
        _drawnTicks = ticks;
        _drawnAtFrame = rt.Time.FrameCount;
        _forceDraw = false;

        int w = rt.Screen.Width, h = rt.Screen.Height;
        _profile?.BeginFrame();
        Raylib.BeginDrawing();
        // Clearing a software framebuffer is not free: leave it to a camera that clears it all anyway.
        if (!_scene!.CoversWindow(rt)) Raylib.ClearBackground(Raylib_cs.Color.Black);
        _profile?.Mark("window clear");
        if (_framesDrawn == 0) StartTrace.Mark("first render begins");
        _scene!.Draw(rt, w, h);
        _ui!.DrawWidgets(rt);
        _profile?.Mark("widgets");
        _ui.DrawOverlay(rt);
        _profile?.Mark("overlay");
        foreach (var path in _shotsDue) Capture(path);
        _textures!.EndFrame();
        if (_framesDrawn == 0) StartTrace.Mark("first frame drawn");
        Raylib.EndDrawing();
        if (_framesDrawn == 0) StartTrace.Mark("first frame swapped");
        _profile?.EndFrame("swap and events");

        _drawnThisFrame = true;
        _framesDrawn++;
        double at = _clock.Elapsed.TotalSeconds;
        if (_measuredFrom >= 0) _longestGap = Math.Max(_longestGap, at - _lastDrawAt);
        _lastDrawAt = at;
        if (_engineFrameMs == null)
        {
            // The font's atlases go up once the first frame is out, before the next screen's
            // pictures are decoded beside their images; what start-up freed goes back to the system.
            FinishFonts();
            NativeHeap.ReturnLargeBlocks();
        }
        _engineFrameMs ??= SinceProcessStartMs();
        _firstFrameMs ??= _engineFrameMs;
        // When the start-up cover is gone and the player sees the screen as it is.
        if (_overlayClearMs == null && rt.Overlay.Commands.Count == 0) _overlayClearMs = SinceProcessStartMs();
    }

    static double SinceProcessStartMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// Names, once a second, what asked for a redraw (TORVEX_TRACE_CHANGES=1): the code that keeps a
    /// picture that should stand still from standing still.
    /// </summary>
    void TraceChanges()
    {
        var seen = new Dictionary<string, int>();
        double reportAt = 0;
        VisualClock.Traced = () =>
        {
            var trace = new StackTrace(2, false);
            var names = trace.GetFrames().Take(3).Select(f => DiagnosticMethodInfo.Create(f) is { } m ? $"{ShortTypeName(m.DeclaringTypeName)}.{m.Name}" : "?");
            var key = string.Join(" < ", names);
            seen[key] = seen.GetValueOrDefault(key) + 1;
            double now = _clock.Elapsed.TotalSeconds;
            if (now < reportAt) return;
            reportAt = now + 1;
            foreach (var (k, n) in seen.OrderByDescending(p => p.Value).Take(8)) _rt.Log.Info($"change x{n}: {k}");
            seen.Clear();
        };
    }

    static string ShortTypeName(string full) => full[(full.LastIndexOfAny(['.', '+']) + 1)..];

    /// <summary>Writes the frame just drawn, before it is swapped away.</summary>
    void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path)) _rt.Log.Info($"Screenshot written to {path}");
            else { _rt.Log.Error($"Screenshot could not be written to {path}"); _shotFailed = true; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _rt.Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            _shotFailed = true;
        }
        finally { Raylib.UnloadImage(image); }
    }

    void PrintBench(double seconds)
    {
        var ci = CultureInfo.InvariantCulture;
        double measured = _measuredFrom < 0 ? 0 : _clock.Elapsed.TotalSeconds - _measuredFrom;
        // A gap up to the end counts too: a window that stops drawing has a long gap.
        double gap = _measuredFrom < 0 ? 0 : Math.Max(_longestGap, _clock.Elapsed.TotalSeconds - Math.Max(_lastDrawAt, _measuredFrom));
        Console.WriteLine(string.Create(ci,
            $"bench: seconds={seconds:0.00} frames={_rt.Time.FrameCount} drawn={_framesDrawn} first-frame-ms={_firstFrameMs ?? -1:0} engine-frame-ms={_engineFrameMs ?? -1:0} clear-ms={_overlayClearMs ?? -1:0} usable-ms={_usableMs ?? -1:0} measured-seconds={measured:0.00} measured-frames={_rt.Time.FrameCount - _framesAtMeasure} measured-drawn={_framesDrawn - _drawnAtMeasure} measured-kept={(_scene?.ReusedFrames ?? 0) - _keptAtMeasure} measured-over-still={(_scene?.LayeredFrames ?? 0) - _layeredAtMeasure} measured-still-builds={(_scene?.LayerBuilds ?? 0) - _buildsAtMeasure} longest-gap-ms={gap * 1000:0} gc-heap-mib={GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} gc-committed-mib={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} textures-mib={(_textures?.ResidentBytes ?? 0) / 1048576.0:0.0} expose-watch={(_expose != null ? 1 : 0)} scene={_rt.Scenes.ActiveScene}"));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_rt != null) _rt.RenderHook = null;
        _audio.Dispose();
        _expose?.Dispose();
        _scene?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }
}
