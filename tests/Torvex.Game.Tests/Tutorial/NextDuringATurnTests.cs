using System.Numerics;
using Torvex.Game.Cubes;

namespace Torvex.Game.Tests.Tutorial;

/// <summary>"Next" pressed while a case's turn or orbit still runs: it is finished whole first, never dropped or cut.</summary>
public class NextDuringATurnTests
{
    // Level 3-1 has a tutorial of seven cases: its goal, four turns and two orbits.
    const int Seven = 27;

    static void Next(TutorialWorld w)
    {
        if (w.Bt1 == "Next") w.Panel.OnBtn1Press();
        else w.Panel.OnBtn2Press();
    }

    static (Vector3[] pieces, Quaternion pivot, QuarterTurn[] turns) Stepped(int framesBetween)
    {
        var w = new TutorialWorld(Seven);
        for (int i = 1; i < 7; i++)
        {
            Next(w);
            if (framesBetween < 0) w.Settle();
            else w.Host.Frames(framesBetween);
        }
        w.Settle();
        return (w.Positions(), w.Player.cameraPivot!.Transform.LocalRotation, w.Player.TurnHistory.ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void Next_pressed_as_fast_as_the_frames_come_leaves_the_cube_and_camera_as_stepping_slowly_does(int framesBetween)
    {
        var slow = Stepped(-1);
        Assert.Equal(4, slow.turns.Length);

        var fast = Stepped(framesBetween);
        Assert.Equal(slow.turns, fast.turns);
        Assert.Equal(slow.pieces, fast.pieces);
        Assert.Equal(slow.pivot, fast.pivot);
    }
}
