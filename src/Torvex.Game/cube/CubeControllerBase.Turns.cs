/*
 * Turns a drag already classified as a TurnOperation into a layer turn of the pressed piece.
 * RunOperation uses the operation's code as an index into a static delegate array, the delegate
 * calls the matching named method on the given controller, and that method hands its three
 * constants to Operate. Operate asks TurnTable for an axis and a signed amount and passes them to
 * RotateCube, which builds the request for the turn runner. The state shared with the rest of the
 * class is _pressCube, which has to be set before an operation runs. Array order matters: moving
 * an entry makes a code run another operation.
 */
namespace Torvex.Game.Cubes;

// The 72 turn operations a drag lands on, named by the pressed side's colour, the camera group
// (Up, Fo, Ri) and the index of the compared camera axis. Each is one line over the turn table;
// the gesture reaches them through Operations below, by code, so a rename is a compile error and
// every caller shows.
public abstract partial class CubeControllerBase
{
    /// <summary>Runs an operation from the table on the pressed piece's layer.</summary>
    void Operate(TurnFace face, TurnGroup group, int index, float dif, bool horizontal)
    {
        // The table answers with an axis code and a signed amount; RotateCube adds the piece,
        // whose position along that axis selects the layer. With axis 'y' and a pressed piece at
        // (1, 0, -1), the layer y = 0 turns. RequestTurn looks at the sign of d and not at its
        // size: 0.3 and 5 both give +90 degrees, while -0.3 and also 0 give -90. If _pressCube is
        // null, RotateCube logs an error and nothing turns.
        var (axis, d) = TurnTable.Call(new TurnOperation(face, group, index), dif, horizontal);
        RotateCube(axis, d, _pressCube);
    }

    /// <summary>Calls the named operation <paramref name="op"/> stands for.</summary>
    public void RunOperation(TurnOperation op, float dif, bool horizontal) => Operations[op.Code](this, dif, horizontal);

    // In table order (TurnOperation.Code).
    static readonly Action<CubeControllerBase, float, bool>[] Operations =
    {
        (c, d, h) => c.RotateCubeWhiteUp0(d, h),
        (c, d, h) => c.RotateCubeWhiteUp1(d, h),
        (c, d, h) => c.RotateCubeWhiteUp2(d, h),
        (c, d, h) => c.RotateCubeWhiteUp3(d, h),
        (c, d, h) => c.RotateCubeWhiteFo0(d, h),
        (c, d, h) => c.RotateCubeWhiteFo1(d, h),
        (c, d, h) => c.RotateCubeWhiteFo2(d, h),
        (c, d, h) => c.RotateCubeWhiteFo3(d, h),
        (c, d, h) => c.RotateCubeWhiteRi0(d, h),
        (c, d, h) => c.RotateCubeWhiteRi1(d, h),
        (c, d, h) => c.RotateCubeWhiteRi2(d, h),
        (c, d, h) => c.RotateCubeWhiteRi3(d, h),
        (c, d, h) => c.RotateCubeOrangeUp0(d, h),
        (c, d, h) => c.RotateCubeOrangeUp1(d, h),
        (c, d, h) => c.RotateCubeOrangeUp2(d, h),
        (c, d, h) => c.RotateCubeOrangeUp3(d, h),
        (c, d, h) => c.RotateCubeOrangeFo0(d, h),
        (c, d, h) => c.RotateCubeOrangeFo1(d, h),
        (c, d, h) => c.RotateCubeOrangeFo2(d, h),
        (c, d, h) => c.RotateCubeOrangeFo3(d, h),
        (c, d, h) => c.RotateCubeOrangeRi0(d, h),
        (c, d, h) => c.RotateCubeOrangeRi1(d, h),
        (c, d, h) => c.RotateCubeOrangeRi2(d, h),
        (c, d, h) => c.RotateCubeOrangeRi3(d, h),
        (c, d, h) => c.RotateCubeBlueUp0(d, h),
        (c, d, h) => c.RotateCubeBlueUp1(d, h),
        (c, d, h) => c.RotateCubeBlueUp2(d, h),
        (c, d, h) => c.RotateCubeBlueUp3(d, h),
        (c, d, h) => c.RotateCubeBlueFo0(d, h),
        (c, d, h) => c.RotateCubeBlueFo1(d, h),
        (c, d, h) => c.RotateCubeBlueFo2(d, h),
        (c, d, h) => c.RotateCubeBlueFo3(d, h),
        (c, d, h) => c.RotateCubeBlueRi0(d, h),
        (c, d, h) => c.RotateCubeBlueRi1(d, h),
        (c, d, h) => c.RotateCubeBlueRi2(d, h),
        (c, d, h) => c.RotateCubeBlueRi3(d, h),
        (c, d, h) => c.RotateCubeYellowUp0(d, h),
        (c, d, h) => c.RotateCubeYellowUp1(d, h),
        (c, d, h) => c.RotateCubeYellowUp2(d, h),
        (c, d, h) => c.RotateCubeYellowUp3(d, h),
        (c, d, h) => c.RotateCubeYellowFo0(d, h),
        (c, d, h) => c.RotateCubeYellowFo1(d, h),
        (c, d, h) => c.RotateCubeYellowFo2(d, h),
        (c, d, h) => c.RotateCubeYellowFo3(d, h),
        (c, d, h) => c.RotateCubeYellowRi0(d, h),
        (c, d, h) => c.RotateCubeYellowRi1(d, h),
        (c, d, h) => c.RotateCubeYellowRi2(d, h),
        (c, d, h) => c.RotateCubeYellowRi3(d, h),
        (c, d, h) => c.RotateCubeRedUp0(d, h),
        (c, d, h) => c.RotateCubeRedUp1(d, h),
        (c, d, h) => c.RotateCubeRedUp2(d, h),
        (c, d, h) => c.RotateCubeRedUp3(d, h),
        (c, d, h) => c.RotateCubeRedFo0(d, h),
        (c, d, h) => c.RotateCubeRedFo1(d, h),
        (c, d, h) => c.RotateCubeRedFo2(d, h),
        (c, d, h) => c.RotateCubeRedFo3(d, h),
        (c, d, h) => c.RotateCubeRedRi0(d, h),
        (c, d, h) => c.RotateCubeRedRi1(d, h),
        (c, d, h) => c.RotateCubeRedRi2(d, h),
        (c, d, h) => c.RotateCubeRedRi3(d, h),
        (c, d, h) => c.RotateCubeGreenUp0(d, h),
        (c, d, h) => c.RotateCubeGreenUp1(d, h),
        (c, d, h) => c.RotateCubeGreenUp2(d, h),
        (c, d, h) => c.RotateCubeGreenUp3(d, h),
        (c, d, h) => c.RotateCubeGreenFo0(d, h),
        (c, d, h) => c.RotateCubeGreenFo1(d, h),
        (c, d, h) => c.RotateCubeGreenFo2(d, h),
        (c, d, h) => c.RotateCubeGreenFo3(d, h),
        (c, d, h) => c.RotateCubeGreenRi0(d, h),
        (c, d, h) => c.RotateCubeGreenRi1(d, h),
        (c, d, h) => c.RotateCubeGreenRi2(d, h),
        (c, d, h) => c.RotateCubeGreenRi3(d, h),
    };

    /// <summary>
    /// Slots 0 to 3 of Operations. The compiler checks that the method names in the array exist,
    /// but not that a name agrees with the constants in its body: a wrong face, group or index here
    /// would still compile and would look up a different operation. Keep name, constants and array
    /// position in step.
    /// </summary>
    public void RotateCubeWhiteUp0(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Up, 0, dif, horizontal);
    public void RotateCubeWhiteUp1(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Up, 1, dif, horizontal);
    public void RotateCubeWhiteUp2(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Up, 2, dif, horizontal);
    public void RotateCubeWhiteUp3(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Up, 3, dif, horizontal);

    /// <summary>
    /// Slots 4 to 7: moving to the next group adds 4, because a group holds the indices 0 to 3.
    /// White Fo 2, for example, sits at 0 * 12 + 1 * 4 + 2 = 6.
    /// </summary>
    public void RotateCubeWhiteFo0(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Fo, 0, dif, horizontal);
    public void RotateCubeWhiteFo1(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Fo, 1, dif, horizontal);
    public void RotateCubeWhiteFo2(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Fo, 2, dif, horizontal);
    public void RotateCubeWhiteFo3(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Fo, 3, dif, horizontal);

    /// <summary>
    /// Slots 8 to 11. The drag amount and the horizontal flag pass through unchanged, so the choice
    /// of axis and direction belongs to TurnTable.Call; a change to how a drag maps to a turn goes
    /// there and not into these methods.
    /// </summary>
    public void RotateCubeWhiteRi0(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Ri, 0, dif, horizontal);
    public void RotateCubeWhiteRi1(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Ri, 1, dif, horizontal);
    public void RotateCubeWhiteRi2(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Ri, 2, dif, horizontal);
    public void RotateCubeWhiteRi3(float dif, bool horizontal) => Operate(TurnFace.White, TurnGroup.Ri, 3, dif, horizontal);

    /// <summary>
    /// Slots 12 to 15. A colour takes 3 groups of 4 indices, so the second colour starts at 12. The
    /// colour order is White, Orange, Blue, Yellow, Red, Green, and the array and these methods
    /// both follow it.
    /// </summary>
    public void RotateCubeOrangeUp0(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Up, 0, dif, horizontal);
    public void RotateCubeOrangeUp1(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Up, 1, dif, horizontal);
    public void RotateCubeOrangeUp2(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Up, 2, dif, horizontal);
    public void RotateCubeOrangeUp3(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Up, 3, dif, horizontal);

    public void RotateCubeOrangeFo0(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Fo, 0, dif, horizontal);
    public void RotateCubeOrangeFo1(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Fo, 1, dif, horizontal);
    public void RotateCubeOrangeFo2(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Fo, 2, dif, horizontal);
    public void RotateCubeOrangeFo3(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Fo, 3, dif, horizontal);

    /// <summary>
    /// Slots 20 to 23. The piece is not a parameter: Operate reads _pressCube at the moment of the
    /// call, so a caller that replays a drag must set that field first, or the layer of the
    /// previously pressed piece turns.
    /// </summary>
    public void RotateCubeOrangeRi0(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Ri, 0, dif, horizontal);
    public void RotateCubeOrangeRi1(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Ri, 1, dif, horizontal);
    public void RotateCubeOrangeRi2(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Ri, 2, dif, horizontal);
    public void RotateCubeOrangeRi3(float dif, bool horizontal) => Operate(TurnFace.Orange, TurnGroup.Ri, 3, dif, horizontal);

    /// <summary>
    /// Slots 24 to 27. These calls bypass the request queue: while a layer is turning, RequestTurn
    /// returns false and the drag is dropped, whereas Enqueue would hold it until the running turn
    /// ends. The methods return void, so the caller is not told which happened.
    /// </summary>
    public void RotateCubeBlueUp0(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Up, 0, dif, horizontal);
    public void RotateCubeBlueUp1(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Up, 1, dif, horizontal);
    public void RotateCubeBlueUp2(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Up, 2, dif, horizontal);
    public void RotateCubeBlueUp3(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Up, 3, dif, horizontal);

    public void RotateCubeBlueFo0(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Fo, 0, dif, horizontal);
    public void RotateCubeBlueFo1(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Fo, 1, dif, horizontal);
    public void RotateCubeBlueFo2(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Fo, 2, dif, horizontal);
    public void RotateCubeBlueFo3(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Fo, 3, dif, horizontal);

    /// <summary>
    /// Slots 32 to 35. When the call returns, the layer has been gathered under its pivot but has
    /// not yet moved; the motion comes from later AdvanceTurn calls. At the default speed of 4 per
    /// second, progress passes 1 after about a quarter of a second.
    /// </summary>
    public void RotateCubeBlueRi0(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Ri, 0, dif, horizontal);
    public void RotateCubeBlueRi1(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Ri, 1, dif, horizontal);
    public void RotateCubeBlueRi2(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Ri, 2, dif, horizontal);
    public void RotateCubeBlueRi3(float dif, bool horizontal) => Operate(TurnFace.Blue, TurnGroup.Ri, 3, dif, horizontal);

    /// <summary>
    /// Slots 36 to 39. The turn is added to TurnHistory and Moves when AdvanceTurn finishes it, not
    /// here, so code that reads either straight after one of these calls does not yet see the new
    /// move.
    /// </summary>
    public void RotateCubeYellowUp0(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Up, 0, dif, horizontal);
    public void RotateCubeYellowUp1(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Up, 1, dif, horizontal);
    public void RotateCubeYellowUp2(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Up, 2, dif, horizontal);
    public void RotateCubeYellowUp3(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Up, 3, dif, horizontal);

    public void RotateCubeYellowFo0(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Fo, 0, dif, horizontal);
    public void RotateCubeYellowFo1(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Fo, 1, dif, horizontal);
    public void RotateCubeYellowFo2(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Fo, 2, dif, horizontal);
    public void RotateCubeYellowFo3(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Fo, 3, dif, horizontal);

    /// <summary>
    /// Slots 44 to 47. When the turn starts, TurnStarted is raised inside the call, so its handlers
    /// have run before control returns to the gesture code.
    /// </summary>
    public void RotateCubeYellowRi0(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Ri, 0, dif, horizontal);
    public void RotateCubeYellowRi1(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Ri, 1, dif, horizontal);
    public void RotateCubeYellowRi2(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Ri, 2, dif, horizontal);
    public void RotateCubeYellowRi3(float dif, bool horizontal) => Operate(TurnFace.Yellow, TurnGroup.Ri, 3, dif, horizontal);

    /// <summary>
    /// Slots 48 to 51. A started turn needs a piece standing on the turn axis in the chosen layer
    /// to act as pivot. If none is within CUBE_DESF of that point, RequestTurn logs an error and
    /// returns before it sets _rotating, so the cube stays free for another turn.
    /// </summary>
    public void RotateCubeRedUp0(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Up, 0, dif, horizontal);
    public void RotateCubeRedUp1(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Up, 1, dif, horizontal);
    public void RotateCubeRedUp2(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Up, 2, dif, horizontal);
    public void RotateCubeRedUp3(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Up, 3, dif, horizontal);

    public void RotateCubeRedFo0(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Fo, 0, dif, horizontal);
    public void RotateCubeRedFo1(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Fo, 1, dif, horizontal);
    public void RotateCubeRedFo2(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Fo, 2, dif, horizontal);
    public void RotateCubeRedFo3(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Fo, 3, dif, horizontal);

    /// <summary>
    /// Slots 56 to 59. Calling a method directly has the same effect as running the delegate in its
    /// slot, since the delegate merely forwards both arguments: Red Ri 1 is slot 4 * 12 + 2 * 4 + 1
    /// = 57.
    /// </summary>
    public void RotateCubeRedRi0(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Ri, 0, dif, horizontal);
    public void RotateCubeRedRi1(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Ri, 1, dif, horizontal);
    public void RotateCubeRedRi2(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Ri, 2, dif, horizontal);
    public void RotateCubeRedRi3(float dif, bool horizontal) => Operate(TurnFace.Red, TurnGroup.Ri, 3, dif, horizontal);

    /// <summary>
    /// Slots 60 to 63, the start of the last colour: five colours of 12 operations come before it.
    /// </summary>
    public void RotateCubeGreenUp0(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Up, 0, dif, horizontal);
    public void RotateCubeGreenUp1(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Up, 1, dif, horizontal);
    public void RotateCubeGreenUp2(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Up, 2, dif, horizontal);
    public void RotateCubeGreenUp3(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Up, 3, dif, horizontal);

    public void RotateCubeGreenFo0(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Fo, 0, dif, horizontal);
    public void RotateCubeGreenFo1(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Fo, 1, dif, horizontal);
    public void RotateCubeGreenFo2(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Fo, 2, dif, horizontal);
    public void RotateCubeGreenFo3(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Fo, 3, dif, horizontal);

    /// <summary>
    /// Slots 68 to 71. Green Ri 3 is the end of the array, at 5 * 12 + 2 * 4 + 3 = 71, so a code of
    /// 72 or more makes RunOperation throw an index error. A new operation needs both a method here
    /// and an array entry at the position its code gives.
    /// </summary>
    public void RotateCubeGreenRi0(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Ri, 0, dif, horizontal);
    public void RotateCubeGreenRi1(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Ri, 1, dif, horizontal);
    public void RotateCubeGreenRi2(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Ri, 2, dif, horizontal);
    public void RotateCubeGreenRi3(float dif, bool horizontal) => Operate(TurnFace.Green, TurnGroup.Ri, 3, dif, horizontal);
}
