using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Flow;
using Torvex.Game.Scenes;

namespace Torvex.Game.Tests.Menus;

/// <summary>
/// The turning cube behind the menus, frame by frame through every kind of screen change: the 3D
/// world is drawn first and the widgets over it, so the cube shows through a card by as much as
/// the card and everything drawn under it let through. A card of a list or of the options must
/// let nothing of it through at any frame, and the cube must still stand in plain view beside the
/// start screen's buttons.
/// </summary>
public class MenuBackdropTests
{
    // One step of 8 bits: what a window can show at all.
    const float Unseen = 1f / 255;

    public static readonly TheoryData<int, int> Windows = new() { { 1280, 768 }, { 800, 480 }, { 1920, 1080 }, { 768, 1280 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_card_lets_the_cube_through_at_any_frame_of_a_screen_change_and_the_start_screen_shows_it(int width, int height)
    {
        var w = new MenuWorld();
        w.Flow.Rt.Screen.Width = width;
        w.Flow.Rt.Screen.Height = height;
        w.Settle();
        var faults = new List<string>();

        // At rest on the start screen the cube is there to be seen.
        Assert.True(CubeSeen(w) > 0.99f, "the cube stands in plain view beside the start screen");

        Watch(w, "Play", () => w.ClickOn("btnPlay"), faults);
        Assert.True(CubeSeen(w) < Unseen, "the world list stands on a surface that hides the cube");
        Watch(w, "back to the start", w.Back, faults);
        Assert.True(CubeSeen(w) > 0.99f, "back on the start screen the cube is uncovered");
        Watch(w, "Options", () => w.ClickOn("btnOptions"), faults);
        Assert.True(CubeSeen(w) < Unseen, "the options stand on a surface that hides the cube");
        Watch(w, "back from the options", w.Back, faults);
        Watch(w, "Challenges", () => w.ClickOn("btnChallengue"), faults);
        Assert.True(CubeSeen(w) < Unseen, "the challenge list stands on a surface that hides the cube");
        Watch(w, "back from the challenges", w.Back, faults);
        // Changes that overlap: back to the start while the world list is still on its way in.
        Watch(w, "Play, then back at once", () =>
        {
            w.ClickOn("btnPlay");
            w.Flow.Host.Frames(12);
            w.Back();
        }, faults);
        Assert.Same(w.Menu.cStart, w.Shown());
        Watch(w, "Play again", () => w.ClickOn("btnPlay"), faults);
        // A world's level list reloads the menu, which opens on the list.
        Watch(w, "the first world", () => w.ClickOn("Wolrd_1"), faults, seconds: 3);
        Assert.Same(w.Menu.cLevels, w.Shown());
        Assert.True(CubeSeen(w) < Unseen, "the level list stands on a surface that hides the cube");
        Watch(w, "back to the worlds", w.Back, faults);
        Watch(w, "back to the start", w.Back, faults);
        Assert.True(CubeSeen(w) > 0.99f);

        Assert.True(faults.Count == 0, $"{width} × {height}:\n" + string.Join("\n", faults.Distinct().Take(20)));
    }

    /// <summary>Does <paramref name="act"/>, then checks every frame until the change has long settled.</summary>
    static void Watch(MenuWorld w, string what, Action act, List<string> faults, float seconds = 1.5f)
    {
        act();
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            CheckCards(w, $"{what}, frame {f}", faults);
            w.Flow.Host.Frames(1);
        }
    }

    static void CheckCards(MenuWorld w, string when, List<string> faults)
    {
        if (Footprint(w) is not { } cube) return;
        var menu = w.Menu;
        var onCover = new Widget?[] { menu.cWorlds?.uiRect, menu.cLevels?.uiRect, menu.cOptions?.uiRect, menu.cChallengue?.uiRect, menu.cMultiplayer?.uiRect };
        var items = w.Flow.Rt.Ui.BuildDrawList();
        for (int i = 0; i < items.Count; i++)
        {
            var card = items[i];
            if (card.Widget.FillParent || Fill(card) <= 0 || !onCover.Any(s => s != null && IsWithin(card.Widget, s))) continue;
            var over = ScreenArea.Intersect(Clipped(card), cube);
            if (over.Width <= 0 || over.Height <= 0) continue;
            float seen = SeenThrough(items, i, over);
            if (seen >= Unseen) faults.Add($"{when}: {seen:P0} of the cube shows through {ScreenArea.PathOf(card.Widget)}");
        }
    }

    /// <summary>How much of the cube the widgets let through over all of its footprint (1 where nothing covers it).</summary>
    static float CubeSeen(MenuWorld w)
    {
        if (Footprint(w) is not { } cube) return 0;
        var items = w.Flow.Rt.Ui.BuildDrawList();
        return SeenThrough(items, items.Count - 1, cube);
    }

    /// <summary>What reaches the eye of the world behind <paramref name="area"/> once items 0 … <paramref name="last"/> are drawn over it.</summary>
    static float SeenThrough(IReadOnlyList<UiDrawItem> items, int last, Rect area)
    {
        float seen = 1;
        for (int j = 0; j <= last; j++)
            if (ScreenArea.Contains(Clipped(items[j]), area)) seen *= 1 - items[j].Alpha * Fill(items[j]);
        return seen;
    }

    /// <summary>The opacity of an item's own surface (a panel's or a button's face), none for text and pictures.</summary>
    static float Fill(UiDrawItem item) => item.Widget switch
    {
        Button b => b.CurrentBackground.A,
        Panel p => p.Background.A,
        _ => 0,
    };

    /// <summary>The cube's box seen from the menu camera, in canvas units; none while it is not drawn.</summary>
    static Rect? Footprint(MenuWorld w)
    {
        var rt = w.Flow.Rt;
        var cube = rt.FindObjectOfType<CubeScene.Showcase>();
        var camera = rt.MainCamera;
        if (cube == null || camera == null || !cube.GameObject.ActiveInHierarchy) return null;
        if (!cube.GameObject.GetComponentsInChildren<MeshRenderer>().Any(r => r.Enabled)) return null;
        return ScreenArea.OfCube(rt, camera, cube.Transform);
    }

    static Rect Clipped(UiDrawItem item) => item.Clip is { } c ? ScreenArea.Intersect(item.Rect, c) : item.Rect;

    static bool IsWithin(Widget w, Widget ancestor)
    {
        for (var t = w.Transform; t != null; t = t.Parent)
            if (t == ancestor.Transform) return true;
        return false;
    }
}
