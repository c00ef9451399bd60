/*
 * Checks StartClicks, which takes the real pointer, left button and cover state once a frame and
 * returns what the game is to see. While covered, the button is reported up and the last click is
 * remembered; once the cover is gone that click is played back, press on one frame and release on
 * the next, and then the real mouse passes through. Seen feeds it input without returning any. The
 * last test makes such a click in a real game run and judges it by one pixel.
 */
using System.Numerics;
using Torvex.Desktop.Input;
using Torvex.Desktop.Tests.Support;

namespace Torvex.Desktop.Tests;

/// <summary>A click made while the start-up cover is up reaches the menu once it shows.</summary>
public sealed class StartClickTests : IDisposable
{
    readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    static readonly Vector2 Play = new(336, 345), Elsewhere = new(900, 100);

    // Frames of input as the player gives them: pointer, left button down, cover up.
    public static TheoryData<string, (Vector2, bool, bool)[], (Vector2, bool)[]> Cases => new()
    {
        {
            "a click on the cover is held back, then given where it was made",
            new[] { (Play, true, true), (Play, false, true), (Elsewhere, false, false), (Elsewhere, false, false), (Elsewhere, false, false) },
            new[] { (Play, false), (Play, false), (Play, true), (Play, false), (Elsewhere, false) }
        },
        {
            "of several clicks on the cover only the last is given",
            new[] { (Elsewhere, true, true), (Elsewhere, false, true), (Play, true, true), (Play, false, true), (Vector2.Zero, false, false), (Vector2.Zero, false, false), (Vector2.Zero, false, false) },
            new[] { (Elsewhere, false), (Elsewhere, false), (Play, false), (Play, false), (Play, true), (Play, false), (Vector2.Zero, false) }
        },
        {
            "a press still held when the cover lifts begins there and then, not twice",
            new[] { (Play, true, true), (Play, true, false), (Play, false, false), (Play, false, false) },
            new[] { (Play, false), (Play, true), (Play, false), (Play, false) }
        },
        {
            "with no click on the cover the mouse is the player's own",
            new[] { (Play, false, true), (Play, true, false), (Play, false, false) },
            new[] { (Play, false), (Play, true), (Play, false) }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_sees_the_click_once_the_cover_is_gone(string _, (Vector2, bool, bool)[] given, (Vector2, bool)[] seen)
    {
        var clicks = new StartClicks();
        // The filter keeps state between calls, so ToArray runs it once per frame, in order; a
        // lazy query enumerated again would feed it the frames again. In the first case frames 3
        // and 4 come out as Play down, then Play up, though the mouse is already Elsewhere.
        var got = given.Select(g => clicks.Filter(g.Item1, g.Item2, covered: g.Item3)).ToArray();
        Assert.Equal(seen, got);
        Assert.True(clicks.Done);
    }

    [Fact]
    public void Clicks_seen_while_the_window_waits_for_the_game_are_kept_too()
    {
        var clicks = new StartClicks();
        clicks.Seen(Play, true);
        clicks.Seen(Play, false);
        // The kept click takes two calls to play out, and the pointer passed in meanwhile is
        // ignored.
        Assert.Equal((Play, true), clicks.Filter(Elsewhere, false, covered: false));
        Assert.Equal((Play, false), clicks.Filter(Elsewhere, false, covered: false));
        Assert.Equal((Elsewhere, false), clicks.Filter(Elsewhere, false, covered: false));
    }

    [DisplayFact]
    public void Play_clicked_in_the_first_frames_opens_the_worlds()
    {
        // The second frame still has the cover over the menu; by frame 150 the menu has long taken clicks.
        var shot = Path.Combine(_game.Folder, "after.png");
        var script = Path.Combine(_game.Folder, "click.txt");
        // The click presses on frame 2 and releases on 3; the screenshot on 150 falls inside the
        // run's 152 frames.
        File.WriteAllLines(script, new[] { $"2 click {Play.X} {Play.Y}", $"150 screenshot {shot}" });
        var run = _game.Run(new[] { "--scene", "Start", "--script", script, "--frames", "152" }, virtualDisplay: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        // Where the menu's Play button is blue, the worlds' list shows a dark card.
        var (r, g, b, _) = PngImage.Read(shot)[(int)Play.X, (int)Play.Y];
        // Being dark is not enough: 20,40,100 is below 120 but still counts as the button, since
        // 100 exceeds both 20 + 60 and 40 + 30.
        Assert.True(b < 120 && !(b > r + 60 && b > g + 30), $"the menu's Play button is still there: {r},{g},{b}");
    }
}
