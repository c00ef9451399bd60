/*
 * Runs the replay viewer on a sample attempt and checks its place in time, its cube and its
 * verdict at the end. Open builds the scene through a registered factory and hands back the
 * controller, with a hook to alter the attempt first. The replay's position counts the steps
 * already done, and each step covers a run of the attempt's events from First to Last. Expected
 * works out the placement separately from the viewer, by applying the recorded turns to a plain
 * model.
 */
using Torvex.Engine.Hosting;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;

namespace Torvex.Game.Tests.History;

/// <summary>The replay viewer: playing, stepping, scrubbing and the check at the end.</summary>
public class ReplayViewerTests
{
    // The viewer on the sample attempt, made once the world (and its content) is there, changed as asked.
    static (HeadlessHost host, ReplayController replay) Open(Func<Attempt, Attempt>? change = null)
    {
        // The world has to be started before the sample is made, since the sample depends on its
        // content.
        var host = TestWorld.Start(TestWorld.ShippedContent());
        var attempt = Sample();
        if (change != null) attempt = change(attempt);
        ReplayController? replay = null;
        // The factory runs when the scene loads, which is when the replay variable is filled; the
        // attempt must already be changed by then.
        host.Runtime.Scenes.Register("viewer", rt => replay = ReplayScene.Build(rt, attempt));
        host.LoadScene("viewer");
        host.Frames(1);
        return (host, replay!);
    }

    static Attempt Sample(int level = 5) => ReplayScene.Sample(level)!;

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(4f)]
    public void Played_through_at_any_speed_the_replay_ends_on_the_recorded_placement(float speed)
    {
        var (host, replay) = Open();
        replay.SetSpeed(speed);
        Assert.Equal(speed, replay.speed);
        // The frame limit grows as the speed falls: 720 / 0.25 + 120 = 3000 frames at quarter
        // speed, 840 at normal speed and 300 at four times.
        Assert.True(host.Until(() => !replay.playing, (int)(60 * 12 / speed) + 120));
        Assert.Equal(ReplayCheck.Matches, replay.check);
        Assert.False(replay.playing);
        Assert.Equal(replay.Steps.Items.Count, replay.position);
        Assert.Equal(PlacementCode.Of(replay), replay.attempt!.End);
    }

    [Fact]
    public void A_stored_replay_that_does_not_lead_to_its_end_is_said_so()
    {
        var (host, replay) = Open(a =>
        {
            // Turns one layer of the recorded end and leaves the events alone, so the replay
            // finishes a quarter turn away from what the attempt claims.
            var other = PlacementCode.ToModel(a.End)!;
            other.Apply(new QuarterTurn('y', -1, 1));
            return a with { End = PlacementCode.Of(other) };
        });
        replay.SeekFraction(1);
        host.Frames(1);
        Assert.Equal(ReplayCheck.Differs, replay.check);
        Assert.True(host.Log.Contains("does not end on the placement"));
    }

    [Fact]
    public void Steps_and_the_timeline_land_on_the_step_and_time_asked_for_with_the_cube_as_it_stood()
    {
        var (host, replay) = Open();
        var a = replay.attempt!;
        var steps = replay.Steps.Items;
        // Whole-cube turns are one step of three layers.
        Assert.Contains(steps, s => s.Last == s.First + 2);
        // After k steps the last one done is steps[k - 1], and the cube has taken in all events up
        // to its Last, which makes Last + 1 events. A step covering events 4 to 6 thus needs the
        // first seven.
        for (int k = 1; k <= steps.Count; k++)
        {
            replay.StepForward();
            Assert.Equal(k, replay.position);
            Assert.Equal(steps[k - 1].Ms, replay.timeMs);
            Assert.Equal(Expected(a, steps[k - 1].Last + 1), PlacementCode.Of(replay));
            Assert.Equal(steps[k - 1].MovesAfter, replay.moveCount);
        }
        Assert.Equal(ReplayCheck.Matches, replay.check);
        for (int k = steps.Count - 1; k >= 0; k--)
        {
            replay.StepBack();
            Assert.Equal(k, replay.position);
            // At position 0 no step is done, so there is no previous step to ask and the cube must
            // show the start.
            Assert.Equal(Expected(a, k == 0 ? 0 : steps[k - 1].Last + 1), PlacementCode.Of(replay));
        }
        // Stepping back has to restore the camera too: at the start it shows the attempt's first
        // view again.
        Assert.Equal(PlacementCode.ViewRotation(a.View), replay.cameraPivot!.Transform.LocalRotation);
        // The timeline: just before and at a step's time.
        var mid = steps[steps.Count / 2];
        // A step counts as done from its own time onwards. With ten steps the middle index is 5:
        // one millisecond earlier the position is 5, and at the exact time it is 6.
        replay.SeekTime(mid.Ms - 1);
        Assert.Equal(steps.Count / 2, replay.position);
        Assert.Equal(mid.Ms - 1, replay.timeMs);
        replay.SeekTime(mid.Ms);
        Assert.Equal(steps.Count / 2 + 1, replay.position);
        Assert.Equal(Expected(a, mid.Last + 1), PlacementCode.Of(replay));
        var orbit = steps.First(s => a.Events[s.First].Kind == AttemptEventKind.Orbit);
        replay.SeekTime(orbit.Ms);
        // A dot product close to 1 means the two rotations are nearly equal, which leaves room for
        // floating-point error.
        Assert.True(System.Numerics.Quaternion.Dot(PlacementCode.ViewRotation(orbit.ViewAfter), replay.cameraPivot.Transform.LocalRotation) > 0.9999f);
        replay.SeekFraction(0.5f);
        Assert.InRange(replay.timeMs, replay.durationMs / 2 - 1, replay.durationMs / 2 + 1);
        host.Frames(2);
        // The position is read after the frames have run, so the cube is compared with the step
        // the viewer is really at.
        Assert.Equal(PlacementCode.Of(replay), Expected(a, replay.position == 0 ? 0 : steps[replay.position - 1].Last + 1));
    }

    /// <summary>
    /// Builds the placement after the first given number of events. Hints, pauses and orbits count
    /// towards that number but leave the pieces alone.
    /// </summary>
    static string Expected(Attempt a, int events)
    {
        var m = PlacementCode.ToModel(a.Start)!;
        foreach (var e in a.Events.Take(events)) if (e.Kind == AttemptEventKind.Turn) m.Apply(e.Turn);
        return PlacementCode.Of(m);
    }

    [Fact]
    public void Playing_runs_on_the_attempts_clock_times_the_speed_and_pause_holds_it()
    {
        var (host, replay) = Open();
        replay.SetSpeed(2);
        int before = replay.timeMs;
        host.Seconds(1);
        // One second of host time at speed 2 should move the attempt's clock by 2000 ms, give or
        // take 100.
        Assert.InRange(replay.timeMs - before, 1900, 2100);
        replay.Pause();
        int held = replay.timeMs;
        host.Seconds(1);
        Assert.Equal(held, replay.timeMs);
        // Four calls bring the speed from 2 down to 0.25, and a single Faster from there gives
        // 0.5.
        replay.Slower(); replay.Slower(); replay.Slower(); replay.Slower();
        Assert.Equal(0.25f, replay.speed);
        replay.Faster();
        Assert.Equal(0.5f, replay.speed);
    }
}
