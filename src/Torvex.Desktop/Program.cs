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
        NativeHeap.OneArena();
        // The game's own server, started by the game beside itself: nothing of the game runs.
        if (EmbeddedServerChild.IsAsked(args)) return EmbeddedServerChild.Run(args);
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
        if (options.ShowVersion)
        {
            Console.WriteLine(GameInfo.TitleAndVersion);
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
        var first = options.Scene is { } asked ? DesktopOptions.SceneToBuild(asked) : GameInfo.FirstScene;
        bool display = HasDisplay();
        // The window takes a few hundred milliseconds to open; the settings, the records' store,
        // the game's scenes and the game server are made meanwhile, on a worker.
        var preparing = Task.Run(() => Prepare(options, audio, scripted: script != null, first, startServer: display));

        var host = new DesktopHost(options, audio, script);
        try
        {
            // The player's way in shows the start-up cover while the rest of the start runs.
            // A scene the game does not have is refused without a window flashing up first.
            bool windowOpen = display && HasScene(first) && host.OpenWindow(cover: first == GameInfo.FirstScene);
            StartTrace.Mark("window open");
            var (services, server, runtime) = host.WaitShowingCover(preparing);
            using (services)
            using (server)
            {
                StartTrace.Mark("services ready");
                if (!runtime.Scenes.IsRegistered(first))
                {
                    Console.Error.WriteLine(DesktopOptions.UnknownScene(options.Scene ?? first));
                    return 2;
                }
                if (!windowOpen)
                {
                    Console.Error.WriteLine(NoDisplayMessage);
                    return 2;
                }
                // The world belongs to the flow of control that set it: the worker's ended with it.
                Torvex.Game.Platform.Runtime = runtime;
                host.Attach(runtime);
                services.Attach(runtime);
                runtime.Scenes.LoadImmediately(first);
                StartTrace.Mark("first scene built");
                try { return host.Run(); }
                // The window goes before the server stops, which may wait for calls in flight.
                finally { host.Dispose(); }
            }
        }
        finally { host.Dispose(); }
    }

    /// <summary>Everything the game needs besides its window; the server comes up in the background.</summary>
    static (DesktopServices, EmbeddedServerStart?, Runtime) Prepare(DesktopOptions options, RaylibAudio audio, bool scripted, string first, bool startServer)
    {
        var paths = DesktopPaths.FromEnvironment();
        var services = new DesktopServices(paths, audio, options.ThrowAwayProfile, scripted, options.Authoring);
        StartTrace.Mark("services");
        var runtime = new Runtime(services.Set);
        GameScenes.Register(runtime);
        using (runtime.Enter())
        {
            CubeKeyBindings.Current = KeysFile.Load(paths.ConfigFolder, runtime.Log, writeDefaults: !options.ThrowAwayProfile);
            // The controls page writes the file back; a checking scene keeps its changes in memory.
            if (!options.ThrowAwayProfile) CubeKeyBindings.File = (string text, out string? error) => KeysFile.Save(paths.ConfigFolder, text, out error);
        }
        StartTrace.Mark("runtime and scenes");
        EmbeddedServerStart? server = null;
        // No server named by the installation: play against one of our own on the loopback.
        // An authoring scene plays no level online and touches no server.
        if (startServer && !options.Authoring && runtime.Scenes.IsRegistered(first))
            services.Set.Settings = EmbeddedServerStart.Begin(services.Set.Settings, services.Paths, services.Log, out server);
        return (services, server, runtime);
    }

    /// <summary>Whether the game has a scene of that name, asked of a world of its own that is then dropped.</summary>
    static bool HasScene(string name) => Task.Run(() =>
    {
        var probe = new Runtime(new Torvex.Engine.Services.ServiceSet());
        GameScenes.Register(probe);
        return probe.Scenes.IsRegistered(name);
    }).GetAwaiter().GetResult();

    static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
