using System.Numerics;
using Torvex.Game.Cubes;
using Torvex.Game.Tutorial;
using Torvex.LevelBuilder.Tutorials;

namespace Torvex.Game.Tests.Tutorial;

/// <summary>The case player on its own: the turn functions' ties, faces it cannot turn, and the view an entry assumes.</summary>
public class CasePlayerTests
{
    static CaseRig Solved(string script = "<SOLUTIONMOVES><CubeCodeMove /></SOLUTIONMOVES>")
    {
        var rig = new CaseRig(XMLOADER.SerializeObject(new CubeModel().ToCubeSol(), typeof(CubeSol)), script);
        rig.Start(1);
        return rig;
    }

    // A drag of equal horizontal and vertical size takes each function's second branch.
    [Theory]
    [InlineData("WhiteUp0", 'z')]   // |difX| < |difY| fails: z by −difX
    [InlineData("WhiteUp1", 'z')]   // |difX| > |difY| fails: z by difY
    [InlineData("BlueFo2", 'y')]    // |difX| < |difY| fails: y by difX
    [InlineData("BlueRi2", 'z')]    // |difX| > |difY| fails: z by −difY
    [InlineData("GreenRi0", 'y')]   // |difX| > |difY| fails: y by difY
    public void A_drag_as_wide_as_it_is_tall_takes_the_second_branch(string function, char axis)
    {
        var rig = Solved();
        rig.Player._pressCube = rig.Player._cube[26];
        typeof(CaseSolution).GetMethod("RotateCube" + function, new[] { typeof(float), typeof(float) })!.Invoke(rig.Player, new object[] { 0.2f, 0.2f });
        rig.Settle();
        Assert.Equal(axis, Assert.Single(rig.Player.TurnHistory).Axis);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.7071f, 0.7071f, 0f)]
    public void A_pressed_normal_that_is_no_side_logs_and_turns_nothing(float x, float y, float z)
    {
        var rig = Solved();
        rig.Player._pressCube = rig.Player._cube[26];
        Assert.Null(rig.Player.RotateFaceOrder(new Vector3(x, y, z), 0.2f, 0));
        rig.Settle();
        Assert.Empty(rig.Player.TurnHistory);
        Assert.Contains(rig.Host.Log.Errors, e => e.StartsWith("NORMAL FACE ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_entry_in_another_view_calls_another_turn_function()
    {
        var rig = Solved();
        var blue = Vector3.UnitX;
        var first = rig.Player.OperationFor(blue);
        rig.Player.RotateCamera('x', 0.2f);
        rig.Settle();
        Assert.Equal("BlueRi0", first?.Name);
        Assert.NotEqual(first, rig.Player.OperationFor(blue));
    }
}
