using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Flow;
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
    /// <summary>
    /// The first entry is the reference size itself, where both layouts must agree. The others
    /// cover windows wider than 5:3, narrower ones and portrait.
    /// </summary>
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
        LayoutCheck.Check(w.Flow.Host, width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_level_with_its_hud_and_its_win_lose_pause_and_more_time_panels_keeps_its_layout(int width, int height)
    {
        var w = new PlayWorld(level: 1);
        LayoutCheck.Check(w.Host, width, height);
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

    /// <summary>
    /// Positions are fractions of the window, so these presses lie close to each of the four edges
    /// and to one corner.
    /// </summary>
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
        // A press shows one of the two indicator pictures, never both, so the rectangle checked
        // next is the only candidate.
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
        // The floor whole too, every corner under the HUD's bar and inside the window.
        var f = w.Rt.Ui.Frame;
        float barBottom = w.Level.hudController!.GetComponent<Panel>()!.CanvasRect(f).YMax * f.Scale;
        foreach (var x in new[] { -1.8f, 1.8f })
        foreach (var z in new[] { -1.8f, 1.8f })
        {
            var s = w.Camera.WorldToScreenPoint(w.Pivot.TransformPoint(new System.Numerics.Vector3(x, -2.32f, z)));
            Assert.InRange(s.X, 0, width);
            Assert.InRange(height - s.Y, barBottom, height);
        }
        w.Rt.Screen.Width = 1280;
        w.Rt.Screen.Height = 768;
        w.Host.Frames(1);
        Assert.Equal(fov, w.Camera.FieldOfView); // and back
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_tutorials_and_the_courses_cube_stands_whole_between_their_bar_and_their_card(int width, int height)
    {
        var w = new Tutorial.TutorialWorld(level: 1);
        StageClearOfBars(w.Host, width, height);
        w.Gm.GoToCourse();
        Assert.True(w.Host.Until(() => w.Scene == CourseScene.Name, 600));
        w.Host.Frames(3);
        StageClearOfBars(w.Host, width, height);
    }

    static void StageClearOfBars(Torvex.Engine.Hosting.HeadlessHost host, int width, int height)
    {
        LayoutCheck.Resize(host, width, height);
        host.Frames(1);
        var rt = host.Runtime;
        var frame = rt.FindObjectOfType<StageFrame>()!;
        var cam = frame.GetComponent<Camera>()!;
        var f = rt.Ui.Frame;
        float top = frame.topBar!.CanvasRect(f).YMax * f.Scale, bottom = frame.bottomBar!.CanvasRect(f).Y * f.Scale;
        Assert.True(bottom - top > height / 3f, $"{width} × {height}: the bars leave the cube {bottom - top} px");
        foreach (var p in frame.points)
        {
            var s = cam.WorldToScreenPoint(frame.space!.TransformPoint(p));
            Assert.InRange(s.X, 0, width);
            Assert.InRange(height - s.Y, top, bottom);
        }
    }
}
