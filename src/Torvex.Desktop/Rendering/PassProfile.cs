using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Torvex.Desktop.Rendering;

/// <summary>
/// Where a drawn frame's time goes, pass by pass (TORVEX_PROFILE=1): each pass is finished on the
/// GPU before the next begins, and both the wall time and the process's CPU time are taken, which
/// with a software renderer includes its raster threads. Finishing every pass costs some overlap,
/// so the sum is a little above an unprofiled frame; the shares are what it is for.
/// </summary>
sealed class PassProfile
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("TORVEX_PROFILE") == "1";

    readonly Dictionary<string, (double Wall, double Cpu, long Samples)> _passes = new();
    readonly Dictionary<string, long> _counts = new();
    readonly List<string> _order = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly Process _self = Process.GetCurrentProcess();
    double _wall, _cpu;
    long _frames;

    double Cpu() { _self.Refresh(); return _self.TotalProcessorTime.TotalMilliseconds; }

    /// <summary>Forgets what was counted so far (the warm-up before a measurement).</summary>
    public void Reset() { _passes.Clear(); _counts.Clear(); _order.Clear(); _frames = 0; }

    public void BeginFrame()
    {
        _frames++;
        GlNative.Finish();
        _wall = _clock.Elapsed.TotalMilliseconds;
        _cpu = Cpu();
        GlNative.BeginSamples();
    }

    /// <summary>Ends the pass under way: everything since the last mark is charged to it.</summary>
    public void Mark(string pass)
    {
        Charge(pass);
        GlNative.BeginSamples();
        _wall = _clock.Elapsed.TotalMilliseconds;
        _cpu = Cpu();
    }

    /// <summary>
    /// Ends the frame's last pass and its sample count. No count may stay open between frames: GL
    /// refuses to begin one that is running, and a software renderer that frees a running count
    /// with its context at exit may still be adding the last picture's samples into it (a write
    /// into freed memory that the C heap reported as a corrupted list at the window's close).
    /// </summary>
    public void EndFrame(string pass) => Charge(pass);

    void Charge(string pass)
    {
        Rlgl.DrawRenderBatchActive();
        long samples = GlNative.EndSamples();
        GlNative.Finish();
        double wall = _clock.Elapsed.TotalMilliseconds, cpu = Cpu();
        if (!_passes.TryGetValue(pass, out var p)) _order.Add(pass);
        _passes[pass] = (p.Wall + wall - _wall, p.Cpu + cpu - _cpu, p.Samples + Math.Max(0, samples));
    }

    public void Count(string what, long n = 1) => _counts[what] = _counts.GetValueOrDefault(what) + n;

    public string Report()
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        double f = Math.Max(1, _frames);
        sb.Append(ci, $"profile: {_frames} drawn frames; per drawn frame: wall ms, CPU ms (all threads), pixels written (k)\n");
        foreach (var name in _order)
        {
            var (wall, cpu, samples) = _passes[name];
            sb.Append(ci, $"  {name,-22} {wall / f,7:0.00} {cpu / f,7:0.00} {samples / f / 1000,8:0}\n");
        }
        foreach (var (what, n) in _counts) sb.Append(ci, $"  {what,-22} {n / f,7:0.0} per frame\n");
        return sb.ToString();
    }
}
