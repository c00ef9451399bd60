using System.Diagnostics;
using System.Net.NetworkInformation;
using Raylib_cs;
using Torvex.Engine;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Platform;

/// <summary>The device as a desktop has it: a shake of the view for a vibration, the system's opener for links.</summary>
public sealed class DesktopDevice : IDevice
{
    readonly ILog _log;
    Runtime? _runtime;

    public DesktopDevice(ILog log, string language, string dataPath)
    {
        _log = log;
        Language = language;
        DataPath = dataPath;
    }

    /// <summary>The world whose screen, shake and quit flag this device stands for.</summary>
    public void Attach(Runtime runtime) => _runtime = runtime;

    public string Language { get; }
    public string DataPath { get; }
    public int SleepTimeout { get; set; } = SleepTimeouts.SystemSetting;
    public int ScreenWidth => _runtime?.Screen.Width ?? 0;
    public int ScreenHeight => _runtime?.Screen.Height ?? 0;

    // Asked of the window when the game wants to know, on the game's own thread; before the
    // window is open the game counts as in front.
    public bool WindowFocused => !Raylib.IsWindowReady() || Raylib.IsWindowFocused();
    public bool WindowMinimized => Raylib.IsWindowReady() && Raylib.IsWindowMinimized();

    // A desktop has no motor; a short shake of the 3D view says the same thing.
    public void Vibrate() { if (_runtime != null) _runtime.ShakeTimeLeft = 0.3f; }

    public void Quit() { if (_runtime != null) _runtime.QuitRequested = true; }

    public Reachability InternetReachability
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return Reachability.ViaLocalAreaNetwork;
            }
            catch (NetworkInformationException e)
            {
                _log.Warn($"Network interfaces could not be listed: {e.Message}");
            }
            return Reachability.NotReachable;
        }
    }

    /// <summary>Addresses are opened through xdg-open: without it on the path nothing can open them.</summary>
    public bool CanOpenUrls => FindOnPath("xdg-open") != null;

    static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            _log.Warn($"Refused to open '{url}': only http, https and market addresses are opened");
            return;
        }
        // xdg-open gets the address as one argument of its own; no shell ever sees it.
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(url);
        try
        {
            var p = Process.Start(psi);
            if (p == null) { _log.Warn("xdg-open did not start"); return; }
            // Drain and reap it in the background so no zombie is left behind.
            _ = Task.Run(async () =>
            {
                await p.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
                await p.StandardError.ReadToEndAsync().ConfigureAwait(false);
                await p.WaitForExitAsync().ConfigureAwait(false);
                p.Dispose();
            });
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            _log.Warn($"Could not open '{url}': xdg-open is not available ({e.Message})");
        }
    }
}
