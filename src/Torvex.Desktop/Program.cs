using Torvex.Desktop.App;
using Torvex.Desktop.Audio;
using Torvex.Desktop.Input;
using Torvex.Desktop.Platform;
using Torvex.Engine;
using Torvex.Game;
using Torvex.Game.Cubes;
using Torvex.Game.Scenes;

namespace Torvex.Desktop;

public static class Program
{
    public const string NoDisplayMessage =
        "Torvex needs a display; without one run it under a virtual one: xvfb-run -a -s \"-screen 0 1280x768x24\" dotnet run --project src/Torvex.Desktop";

    public static int Main(string[] args)
    {
        StartTrace.Mark("main");
        var (options, error) = DesktopOptions.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine($"Torvex: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        ScriptPlayer? script = null;
        if (options.ScriptPath != null)
        {
            try { script = new ScriptPlayer(InputScript.Parse(File.ReadAllText(options.ScriptPath))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Torvex: {options.ScriptPath}: {e.Message}");
                return 2;
            }
        }

        StartTrace.Mark("options read");
        var audio = new RaylibAudio();
        var paths = DesktopPaths.FromEnvironment();
        using var services = new DesktopServices(paths, audio, options.ThrowAwayProfile, scripted: script != null);
        StartTrace.Mark("services");
        var runtime = new Runtime(services.Set);
        GameScenes.Register(runtime);
        CubeKeyBindings.Current = KeysFile.Load(paths.ConfigFolder, runtime.Log);
        var first = options.Scene ?? GameInfo.FirstScene;
        if (!runtime.Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"Torvex: there is no scene '{first}'. Scenes: {string.Join(", ", runtime.Scenes.Names.Order(StringComparer.Ordinal))}");
            return 2;
        }
        StartTrace.Mark("runtime and scenes");
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }

        // No server named by the installation: play against one of our own on the loopback. It
        // comes up in the background while the window opens.
        services.Set.Settings = EmbeddedServerStart.Begin(services.Set.Settings, services.Paths, services.Log, out var embedded);
        using var server = embedded;
        StartTrace.Mark("embedded server begun");

        using var host = new DesktopHost(options, runtime, audio, script);
        if (!host.Open())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        StartTrace.Mark("window open");
        services.Attach(runtime);
        runtime.Scenes.LoadImmediately(first);
        StartTrace.Mark("first scene built");
        return host.Run();
    }

    static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
