/*
 * Times the engine's frames without a window, then sets a windowed Raylib loop beside the figures.
 * Main builds one host and scene and takes them through three measurements in turn, so each starts
 * from the state the previous one left; they differ in the callback run before each frame. The
 * Raylib loop follows as a child process whose printed figure is read back. If there is none, the
 * reason is printed and the exit code is still 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.UI;

namespace Torvex.Bench.Headless;

/// <summary>
/// Frames per second of the engine with no window: a 3×3×3 cube of boxes (collider and renderer
/// each, one layer turning) and 40 widgets, stepped by the headless host as fast as it goes.
/// Beside it, in the same run, a bare Raylib loop drawing 27 cubes uncapped, for scale.
///   --seconds S   length of each measurement (default 3)
///   --bare DLL    the bare Raylib loop to run (default: its Release build beside this one)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double seconds = 3;
        string? bare = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--bare") bare = args[++i];
            else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
        }

        var host = new HeadlessHost();
        BenchScene.Build(host.Runtime);
        Console.WriteLine($"scene: {host.Runtime.Objects.Count} objects, {host.Runtime.AllComponents.Count} components, " +
                          $"{host.Runtime.AllComponents.Count(c => c is Widget)} widgets, {host.Runtime.AllComponents.Count(c => c is MeshRenderer)} boxes");

        Report("engine frames, no input", Measure(host, seconds, _ => { }));
        // x goes from 200 to 599, a pixel a frame, and starts over, so the pointer moves on every
        // frame.
        Report("engine frames, pointer moving (hover hit tests)", Measure(host, seconds, f => host.MovePointer(new Vector2(200 + f % 400, 300))));
        Report("engine frames + widget draw list (a drawn desktop frame's UI pass)", Measure(host, seconds, _ => host.Runtime.Ui.BuildDrawList()));

        var (bareFps, why) = RunBare(bare ?? DefaultBarePath(), seconds);
        Console.WriteLine(bareFps is { } fps
            ? string.Create(CultureInfo.InvariantCulture, $"{"bare Raylib loop, 27 cubes, uncapped, under X",-70} {fps,12:0} frames/s")
            : $"bare Raylib loop: not measured ({why})");
        return 0;
    }

    static (double Fps, long Frames) Measure(HeadlessHost host, double seconds, Action<long> perFrame)
    {
        // 2,000 untimed frames come first, to keep JIT compilation and first-use work mostly out
        // of the figure.
        for (int i = 0; i < 2000; i++) { perFrame(i); host.Frames(1); }
        var sw = Stopwatch.StartNew();
        long frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            // The clock is read once per 100 frames to keep its cost small. A run can thus
            // overshoot the asked time by part of a batch, which is why the division uses the time
            // really elapsed.
            for (int i = 0; i < 100; i++) { perFrame(frames); host.Frames(1); frames++; }
        }
        return (frames / sw.Elapsed.TotalSeconds, frames);
    }

    static void Report(string what, (double Fps, long Frames) r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-70} {r.Fps,12:0} frames/s ({r.Frames} frames)"));

    static string DefaultBarePath()
    {
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        // bench/Torvex.Bench.Headless/bin/<Config>/<tfm> → bench/Torvex.Bench.BareRaylib/bin/<Config>/<tfm>
        var tfm = Path.GetFileName(here);
        // Configuration and framework come from this build's own path, so a Debug run looks for a
        // Debug build of the Raylib loop.
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var bench = Path.GetFullPath(Path.Combine(here, "..", "..", "..", ".."));
        return Path.Combine(bench, "Torvex.Bench.BareRaylib", "bin", config, tfm, "Torvex.Bench.BareRaylib.dll");
    }

    static (double? Fps, string Why) RunBare(string dll, double seconds)
    {
        if (!File.Exists(dll)) return (null, $"{dll} is not built");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (display) psi.FileName = "dotnet";
        else
        {
            // With no display set, xvfb-run supplies a virtual one: -a picks a free server number
            // and -s passes the screen size, which matches the loop's 1280x768 window.
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x768x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in new[] { dll, "--uncapped", "--boxes", "27", "--seconds", seconds.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        // Process.Start throws Win32Exception when the program cannot be started, for example
        // where xvfb-run is not installed.
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            // From "... fps=1234 first-frame-ms=..." the word fps=1234 is picked and its first
            // four characters dropped. A child that stops before printing its result line, as when
            // it finds no display, ends up here as null.
            var fps = output.Split(' ').FirstOrDefault(w => w.StartsWith("fps=", StringComparison.Ordinal));
            return fps == null ? (null, "it printed no figure") : (double.Parse(fps[4..], CultureInfo.InvariantCulture), "");
        }
        catch (System.ComponentModel.Win32Exception e) { return (null, e.Message); }
    }
}
