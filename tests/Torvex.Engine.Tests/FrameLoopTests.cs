/*
 * Pins down the frame loop by running a HeadlessHost a counted number of frames and comparing what
 * the components recorded. Within a frame the order is Start, Update, waiting routines, OnGUI,
 * then routines waiting for the frame's end. Frames last 1/60 s, so each delay can be turned into
 * a frame count. Nothing runs between the calls to Frames, which lets a test check the state
 * between two frames.
 */
using System.Collections;
using Torvex.Engine;
using Torvex.Engine.Hosting;

namespace Torvex.Engine.Tests;

public class FrameLoopTests
{
    [Fact]
    public void Lifecycle_runs_in_frame_order_with_start_before_first_update_and_routines_after_update()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var log = new List<string>();
        var go = rt.CreateObject("a");
        var j = go.AddComponent(new Journal { Log = log }) as Journal;
        // Awake and OnEnable run inside AddComponent, before any frame, hence the 0; Start has to
        // wait for the first frame.
        Assert.Equal(new[] { "Awake@0", "OnEnable@0" }, log);

        host.Frames(1);
        j!.StartCoroutine(j.Steps()); // runs to its first yield at once
        host.Frames(1);
        // The wait of 0.04 s begins at the end of frame 2. Frames 3 and 4 bring it to 0.033 s and
        // frame 5 to 0.05 s, so R3 comes in frame 5.
        host.Frames(3);

        // frame 1: Start, Update, OnGUI. Routine starts outside the frame (R0 @1), resumes in frame 2
        // after Update, then waits for frame 2's end, then 0.04 s (ready on the third frame after).
        Assert.Equal(new[]
        {
            "Awake@0", "OnEnable@0",
            "Start@1", "Update@1", "OnGUI@1",
            "R0@1",
            "Update@2", "R1@2", "OnGUI@2", "R2@2",
            "Update@3", "OnGUI@3",
            "Update@4", "OnGUI@4",
            "Update@5", "R3@5", "OnGUI@5",
        }, log);
    }

    [Fact]
    public void Component_added_during_play_starts_on_the_next_frame_and_time_does_not_move_within_a_frame()
    {
        var host = new HeadlessHost();
        host.Frames(3);
        var t0 = host.Runtime.Time.Time;
        var c = host.Runtime.CreateObject("late").AddComponent<Counter>();
        Assert.Equal(0, c.Updates);
        // The clock is moved by frames alone, so creating an object leaves it where it was. Two
        // frames later it must be ahead by 2/60 s.
        Assert.Equal(t0, host.Runtime.Time.Time);
        host.Frames(2);
        Assert.Equal(2, c.Updates);
        Assert.Equal(t0 + 2f / 60f, host.Runtime.Time.Time, 5);
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_with_its_object_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        var bad = host.Runtime.CreateObject("BrokenThing").AddComponent<Thrower>();
        // Created after the throwing component, so its three updates show that an exception does
        // not cut the rest of the frame short.
        var good = host.Runtime.CreateObject("Fine").AddComponent<Counter>();
        host.Frames(3);
        // The component that throws is not switched off: it is updated in each of the three frames
        // and leaves one error for each.
        Assert.Equal(3, bad.Updates);
        Assert.Equal(3, good.Updates);
        var errors = host.Log.Errors.ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains("BrokenThing", errors[0]);
        Assert.Contains("boom", errors[0]);
        Assert.Contains("at ", errors[0]); // the stack comes with it
    }

    [Fact]
    public void Delayed_calls_by_name_fire_after_their_delay_and_can_be_cancelled()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var j = (Journal)host.Runtime.CreateObject("j").AddComponent(new Journal { Log = log, Tag = "" });
        host.Frames(1);
        log.Clear();
        j.Invoke("Ping", 0.1f);
        Assert.True(j.IsInvoking("Ping"));
        // At 1/60 s a frame, 0.1 s takes six frames. Frame 1 has passed, so five more reach frame
        // 6 at 0.083 s, and the call comes in frame 7.
        host.Frames(5);
        Assert.DoesNotContain(log, l => l.StartsWith("Ping"));
        host.Frames(1);
        Assert.Contains("Ping@7", log);

        j.Invoke("Ping", 0.1f);
        j.CancelInvoke("Ping");
        host.Frames(10);
        // The one entry is the earlier Ping@7; ten frames are more than the six that the cancelled
        // call would have needed.
        Assert.Single(log, l => l.StartsWith("Ping"));

        j.Invoke("NoSuchMethod", 0);
        // No frame is run in between, so an unknown name is reported by Invoke itself.
        Assert.Contains(host.Log.Errors, e => e.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Wait_until_and_nested_routines_resume_when_their_condition_holds()
    {
        var host = new HeadlessHost();
        var c = host.Runtime.CreateObject("c").AddComponent<Counter>();
        bool gate = false;
        var trace = new List<string>();
        IEnumerator Inner() { yield return new WaitUntil(() => gate); trace.Add("inner"); }
        IEnumerator Outer() { yield return Inner(); trace.Add("outer"); }
        c.StartCoroutine(Outer());
        host.Frames(5);
        Assert.Empty(trace);
        gate = true;
        // A single frame must carry both: the inner routine ends and the outer one goes on at
        // once, without losing a frame for the nesting.
        host.Frames(1);
        Assert.Equal(new[] { "inner", "outer" }, trace);
    }
}
