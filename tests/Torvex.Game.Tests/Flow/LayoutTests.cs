using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Menus;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Flow;

/// <summary>
/// Every screen of the game laid out in windows from the smallest to the largest and in portrait:
/// what the 800 × 480 layout centres stays centred in the window, what it pins to an edge stays at
/// that edge, nothing inside the window leaves it, and nothing that was apart comes to overlap.
/// </summary>
public class LayoutTests
{
    public static readonly TheoryData<int, int> Windows = new()
    {
        { 800, 480 }, { 1280, 768 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 2560, 1080 },
        { 1024, 768 }, { 768, 1280 }, { 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_menu_screens_and_the_shared_dialogs_keep_their_layout(int width, int height)
    {
        var w = new MenuWorld();
        CheckLayout(w.Flow.Rt, width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_level_with_its_hud_and_its_win_lose_pause_and_more_time_panels_keeps_its_layout(int width, int height)
    {
        var w = new PlayWorld(level: 1);
        CheckLayout(w.Rt, width, height);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_time_up_card_folds_the_best_block_away_when_there_is_no_best_and_shows_no_lone_star(bool best)
    {
        var w = new PlayWorld();
        if (best)
        {
            w.Data.saveGame.SetStars(0, 2, 2);
            w.Data.saveGame.SetTime(0, 2, 12_340);
            w.Data.Reset();
        }
        w.Open(2);
        w.Level.levelData!.TimeReset(1);
        w.Host.Seconds(1.5f);
        var lose = w.Level.hudLoseController!;
        Assert.True(lose.isVisible);
        var card = lose.bestLabel!.ParentWidget!;
        var buttons = new Widget[] { lose.helpLabel!.ParentWidget!, lose.retyrLabel!.ParentWidget! };
        var title = lose.titleLabel!.Rect;
        // Under the best block the card keeps the room for the offer of more time, then its buttons.
        var offer = card.GameObject.GetComponentsInChildren<Panel>().Single(p => p.GameObject.Name == "offer").Rect;
        float gap = offer.Y - title.YMax;
        Assert.InRange(buttons[0].Rect.Y, offer.YMax, offer.YMax + 12);
        if (best)
        {
            // The block sits between the title and the offer.
            Assert.Equal(1, lose.bestLabel.Alpha);
            Assert.InRange(lose.bestLabel.Rect.Y, title.YMax, offer.Y - lose.bestLabel.Rect.Height);
            Assert.InRange(lose.bestStarsSprite!.Rect.YMax, title.YMax, offer.Y);
        }
        else
        {
            Assert.Equal(0, lose.bestLabel.Alpha);
            Assert.InRange(gap, 0, 12); // no empty band where the block would be
        }
        Assert.All(buttons, b => Assert.InRange(b.Rect.YMax, 0, card.Rect.Height - 4));
        Assert.InRange(card.Rect.Height - buttons[0].Rect.YMax, 4, 12);
        // Only the row of three stars rates the best: nothing beside "Your best" is a star.
        var stars = new[] { GameAssets.Picture("star_full"), GameAssets.Picture("star_empty") };
        var lone = card.GameObject.GetComponentsInChildren<Picture>()
            .Where(p => stars.Contains(p.Texture) && p.ParentWidget == card);
        Assert.Empty(lone);
    }

    [Theory]
    [InlineData(0.01f, 0.5f)]
    [InlineData(0.99f, 0.5f)]
    [InlineData(0.5f, 0.99f)]
    [InlineData(0.5f, 0.01f)]
    [InlineData(0.02f, 0.98f)]
    public void The_camera_indicator_of_a_press_by_the_window_edge_stays_whole_inside_the_window(float vx, float vy)
    {
        var w = new PlayWorld(level: 1);
        w.Host.PressViewport(new System.Numerics.Vector2(vx, vy));
        w.Host.Frames(2);
        var shown = w.Rt.Overlay.Commands.Where(c => c.Texture == w.Level.cameraHorizontal || c.Texture == w.Level.cameraVertical).ToList();
        Assert.Single(shown);
        var r = shown[0].Rect;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w.Rt.Screen.Width && r.YMax <= w.Rt.Screen.Height, $"{r} is cut by the window");
        w.Host.ReleaseViewport(new System.Numerics.Vector2(vx, vy));
        w.Host.Frames(1);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_whole_cube_is_in_view_in_every_window_portrait_included(int width, int height)
    {
        var w = new PlayWorld(level: 1);
        float fov = w.Camera.FieldOfView;
        w.Rt.Screen.Width = width;
        w.Rt.Screen.Height = height;
        w.Host.Frames(1);
        // The corners of the cube's box, well outside its stickers.
        foreach (var x in new[] { -1.6f, 1.6f })
        foreach (var y in new[] { -1.6f, 1.6f })
        foreach (var z in new[] { -1.6f, 1.6f })
        {
            var s = w.Camera.WorldToScreenPoint(new System.Numerics.Vector3(x, y, z));
            Assert.InRange(s.X, 0, width);
            Assert.InRange(s.Y, 0, height);
        }
        // Windows at least as wide as 5:3 keep the field the level frames itself with.
        if (width * 480 >= height * 800) Assert.Equal(fov, w.Camera.FieldOfView);
        w.Rt.Screen.Width = 1280;
        w.Rt.Screen.Height = 768;
        w.Host.Frames(1);
        Assert.Equal(fov, w.Camera.FieldOfView); // and back
    }

    /// <summary>Every widget of the world, whether faded in or not: a panel shown later must fit too.</summary>
    static List<Widget> Widgets(Runtime rt) =>
        rt.AllComponents.OfType<Widget>().Where(x => x.IsAlive && x.GameObject.ActiveInHierarchy).ToList();

    static Dictionary<Widget, Rect> Lay(Runtime rt, List<Widget> widgets, int width, int height)
    {
        rt.Screen.Width = width;
        rt.Screen.Height = height;
        var f = rt.Ui.Frame;
        return widgets.ToDictionary(x => x, x => x.CanvasRect(f));
    }

    static void CheckLayout(Runtime rt, int width, int height)
    {
        var widgets = Widgets(rt);
        Assert.NotEmpty(widgets);
        var reference = Lay(rt, widgets, 800, 480);
        var laid = Lay(rt, widgets, width, height);
        var canvas = rt.Ui.Frame.Canvas;
        var faults = new List<string>();
        const float Eps = 0.5f;

        foreach (var x in widgets)
        {
            var r0 = reference[x];
            var r = laid[x];
            string name = PathOf(x);
            if (MathF.Abs(r0.X + r0.Width / 2 - 400) < Eps && MathF.Abs(r.X + r.Width / 2 - canvas.Width / 2) > Eps)
                faults.Add($"{name} is centred across 800 × 480 but not across the window ({r})");
            if (MathF.Abs(r0.Y + r0.Height / 2 - 240) < Eps && MathF.Abs(r.Y + r.Height / 2 - canvas.Height / 2) > Eps)
                faults.Add($"{name} is centred up and down in 800 × 480 but not in the window ({r})");
            if (Inside(r0, new Rect(0, 0, 800, 480)) && !Inside(r, canvas))
                faults.Add($"{name} leaves the window ({r} in {canvas})");
            if (x.ParentWidget is { } p && Inside(r0, reference[p]) && !Inside(r, laid[p]))
                faults.Add($"{name} leaves its parent ({r} in {laid[p]})");
            if (x.ParentWidget == null)
            {
                if ((x.Pin & Pin.Left) != 0 && MathF.Abs(r.X - r0.X) > Eps) faults.Add($"{name} left its left edge");
                if ((x.Pin & Pin.Top) != 0 && MathF.Abs(r.Y - r0.Y) > Eps) faults.Add($"{name} left its top edge");
                if ((x.Pin & Pin.Right) != 0 && MathF.Abs(canvas.Width - r.XMax - (800 - r0.XMax)) > Eps) faults.Add($"{name} left its right edge");
                if ((x.Pin & Pin.Bottom) != 0 && MathF.Abs(canvas.Height - r.YMax - (480 - r0.YMax)) > Eps) faults.Add($"{name} left its bottom edge");
            }
        }

        // Siblings drawn apart at 800 × 480 stay apart.
        foreach (var group in widgets.GroupBy(x => x.ParentWidget))
        {
            var kids = group.ToList();
            for (int i = 0; i < kids.Count; i++)
            for (int j = i + 1; j < kids.Count; j++)
            {
                if (Overlap(reference[kids[i]], reference[kids[j]])) continue;
                if (Overlap(laid[kids[i]], laid[kids[j]]))
                    faults.Add($"{PathOf(kids[i])} and {PathOf(kids[j])} come to overlap");
            }
        }
        Assert.True(faults.Count == 0, $"{width} × {height}:\n" + string.Join("\n", faults.Distinct().Take(20)));
    }

    static bool Inside(Rect a, Rect b) =>
        a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.XMax <= b.XMax + 0.5f && a.YMax <= b.YMax + 0.5f;

    static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    static string PathOf(Widget x)
    {
        var names = new List<string>();
        for (var t = x.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
