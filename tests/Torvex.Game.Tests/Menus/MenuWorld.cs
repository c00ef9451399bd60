using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Engine.UI;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Flow;

namespace Torvex.Game.Tests.Menus;

/// <summary>
/// The game launched headless through "Start" into the real "Menu" scene, with the shipped
/// language files and the menu music, so the screens show what a player reads.
/// </summary>
sealed class MenuWorld
{
    /// <param name="configure">Runs on the world before the launch (installation settings, a server).</param>
    public MenuWorld(IPreferences? preferences = null, Action<FlowWorld>? configure = null, int initialAddTime = 60)
    {
        Flow = new FlowWorld(realMenu: true, preferences: preferences, content: CopyLanguages, launch: configure == null, initialAddTime: initialAddTime);
        if (configure != null)
        {
            configure(Flow);
            Flow.Host.LoadScene(Torvex.Game.Scenes.StartScene.Name);
            Flow.Host.Frames(2);
        }
        Settle();
    }

    static void CopyLanguages(MemoryContent into)
    {
        var disk = new DirectoryContent(DirectoryContent.Locate(AppContext.BaseDirectory));
        foreach (var f in new[] { "EN", "SP", "GR", "FR", "IT" })
        {
            var path = LanguageData.Folder + "language" + f + ".txt";
            into.Add(path, disk.ReadText(path));
        }
        into.Files["audio/music_menu.wav"] = disk.ReadBytes("audio/music_menu.wav");
    }

    public FlowWorld Flow { get; }
    public GameData Data => Flow.Data;
    public GameManager Gm => Flow.Gm;
    public string Scene => Flow.Scene;
    public IPreferences Preferences => Flow.Host.Services.Preferences;
    public MenuManager Menu => Flow.Rt.FindObjectOfType<MenuManager>()!;
    public Window_Info Info => Gm.cWindowInfo!;

    /// <summary>Long enough for any screen swap (fade out, then fade in) to finish.</summary>
    public void Settle() => Flow.Host.Seconds(1.2f);

    public void Click(float x, float y) => Flow.Host.ClickReference(new Vector2(x, y));

    /// <summary>Clicks the middle of the widget named <paramref name="name"/> where it is drawn now, whatever the window's shape.</summary>
    public void ClickOn(string name)
    {
        var host = Flow.Host;
        var f = host.Runtime.Ui.Frame;
        var r = host.Runtime.Find(name)!.GetComponent<Torvex.Engine.UI.Widget>()!.CanvasRect(f);
        var screen = new Vector2((r.X + r.Width / 2) * f.Scale, host.Runtime.Screen.Height - (r.Y + r.Height / 2) * f.Scale);
        host.Press(screen);
        host.Frames();
        host.Release(screen);
        host.Frames();
    }

    public void Back() => Flow.Host.Tap(Key.Escape);

    /// <summary>Gives the first <paramref name="count"/> levels of a world stars at a difficulty, as wins would.</summary>
    public void Star(int difficulty, IEnumerable<int> levels, int stars = 2)
    {
        foreach (var n in levels)
        {
            Data.saveGame.SetStars(difficulty, n, stars);
            Data.saveGame.SetTime(difficulty, n, 12_340);
        }
        Data.Reset();
    }

    public static IEnumerable<int> LevelsOf(int world) =>
        Enumerable.Range(1, GameData.TOT_LEVELS).Where(n => n <= GameManager.NUM_LEVELS && GameData.GetWorldNum(n) == world);

    /// <summary>The one menu screen at full alpha; the others must be faded out.</summary>
    public WidgetControllerView Shown()
    {
        var screens = new WidgetControllerView?[] { Menu.cStart, Menu.cWorlds, Menu.cLevels, Menu.cOptions, Menu.cChallengue };
        var lit = screens.Where(s => s!.uiRect!.Alpha > 0.99f).ToList();
        Assert.Single(lit);
        Assert.All(screens.Where(s => s != lit[0]), s => Assert.Equal(0, s!.uiRect!.Alpha, 3));
        return lit[0]!;
    }

    public string InfoText => Info.text!.Text;
    public bool InfoOpen => Info.isVisible;

    public Label LabelNamed(WidgetControllerView screen, string name) =>
        screen.GameObject.GetComponentsInChildren<Label>().First(l => l.Name == name);
}
