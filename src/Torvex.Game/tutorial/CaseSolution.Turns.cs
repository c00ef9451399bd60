/*
 * Connects the turn chosen for a drag to the code that runs it. RotateFaceOrder derives a
 * TurnOperation from the pressed side's normal and the camera pivot's axes, then uses its Code as
 * the index into DragOperations. The entry found there calls one public method on the instance
 * passed in; that method rebuilds the operation from constants and gives it, with both drag sizes,
 * to DragTurn, which splits the drag and passes the result to RunOperation. Array position, method
 * name and constants must agree, since the compiler checks none of this.
 */
using Torvex.Game.Cubes;

namespace Torvex.Game.Tutorial;

// The 72 turn functions a replayed drag lands on, each taking the drag as its horizontal and
// vertical size. Which of the two a function turns by is its operation's own test (ties included),
// kept in the one turn table the level's gesture also uses: a script recorded through these
// replays to the same turns only through them.
public partial class CaseSolution
{
    // In table order (TurnOperation.Code).
    static readonly Action<CaseSolution, float, float>[] DragOperations =
    {
        (c, x, y) => c.RotateCubeWhiteUp0(x, y),
        (c, x, y) => c.RotateCubeWhiteUp1(x, y),
        (c, x, y) => c.RotateCubeWhiteUp2(x, y),
        (c, x, y) => c.RotateCubeWhiteUp3(x, y),
        (c, x, y) => c.RotateCubeWhiteFo0(x, y),
        (c, x, y) => c.RotateCubeWhiteFo1(x, y),
        (c, x, y) => c.RotateCubeWhiteFo2(x, y),
        (c, x, y) => c.RotateCubeWhiteFo3(x, y),
        (c, x, y) => c.RotateCubeWhiteRi0(x, y),
        (c, x, y) => c.RotateCubeWhiteRi1(x, y),
        (c, x, y) => c.RotateCubeWhiteRi2(x, y),
        (c, x, y) => c.RotateCubeWhiteRi3(x, y),
        (c, x, y) => c.RotateCubeOrangeUp0(x, y),
        (c, x, y) => c.RotateCubeOrangeUp1(x, y),
        (c, x, y) => c.RotateCubeOrangeUp2(x, y),
        (c, x, y) => c.RotateCubeOrangeUp3(x, y),
        (c, x, y) => c.RotateCubeOrangeFo0(x, y),
        (c, x, y) => c.RotateCubeOrangeFo1(x, y),
        (c, x, y) => c.RotateCubeOrangeFo2(x, y),
        (c, x, y) => c.RotateCubeOrangeFo3(x, y),
        (c, x, y) => c.RotateCubeOrangeRi0(x, y),
        (c, x, y) => c.RotateCubeOrangeRi1(x, y),
        (c, x, y) => c.RotateCubeOrangeRi2(x, y),
        (c, x, y) => c.RotateCubeOrangeRi3(x, y),
        (c, x, y) => c.RotateCubeBlueUp0(x, y),
        (c, x, y) => c.RotateCubeBlueUp1(x, y),
        (c, x, y) => c.RotateCubeBlueUp2(x, y),
        (c, x, y) => c.RotateCubeBlueUp3(x, y),
        (c, x, y) => c.RotateCubeBlueFo0(x, y),
        (c, x, y) => c.RotateCubeBlueFo1(x, y),
        (c, x, y) => c.RotateCubeBlueFo2(x, y),
        (c, x, y) => c.RotateCubeBlueFo3(x, y),
        (c, x, y) => c.RotateCubeBlueRi0(x, y),
        (c, x, y) => c.RotateCubeBlueRi1(x, y),
        (c, x, y) => c.RotateCubeBlueRi2(x, y),
        (c, x, y) => c.RotateCubeBlueRi3(x, y),
        (c, x, y) => c.RotateCubeYellowUp0(x, y),
        (c, x, y) => c.RotateCubeYellowUp1(x, y),
        (c, x, y) => c.RotateCubeYellowUp2(x, y),
        (c, x, y) => c.RotateCubeYellowUp3(x, y),
        (c, x, y) => c.RotateCubeYellowFo0(x, y),
        (c, x, y) => c.RotateCubeYellowFo1(x, y),
        (c, x, y) => c.RotateCubeYellowFo2(x, y),
        (c, x, y) => c.RotateCubeYellowFo3(x, y),
        (c, x, y) => c.RotateCubeYellowRi0(x, y),
        (c, x, y) => c.RotateCubeYellowRi1(x, y),
        (c, x, y) => c.RotateCubeYellowRi2(x, y),
        (c, x, y) => c.RotateCubeYellowRi3(x, y),
        (c, x, y) => c.RotateCubeRedUp0(x, y),
        (c, x, y) => c.RotateCubeRedUp1(x, y),
        (c, x, y) => c.RotateCubeRedUp2(x, y),
        (c, x, y) => c.RotateCubeRedUp3(x, y),
        (c, x, y) => c.RotateCubeRedFo0(x, y),
        (c, x, y) => c.RotateCubeRedFo1(x, y),
        (c, x, y) => c.RotateCubeRedFo2(x, y),
        (c, x, y) => c.RotateCubeRedFo3(x, y),
        (c, x, y) => c.RotateCubeRedRi0(x, y),
        (c, x, y) => c.RotateCubeRedRi1(x, y),
        (c, x, y) => c.RotateCubeRedRi2(x, y),
        (c, x, y) => c.RotateCubeRedRi3(x, y),
        (c, x, y) => c.RotateCubeGreenUp0(x, y),
        (c, x, y) => c.RotateCubeGreenUp1(x, y),
        (c, x, y) => c.RotateCubeGreenUp2(x, y),
        (c, x, y) => c.RotateCubeGreenUp3(x, y),
        (c, x, y) => c.RotateCubeGreenFo0(x, y),
        (c, x, y) => c.RotateCubeGreenFo1(x, y),
        (c, x, y) => c.RotateCubeGreenFo2(x, y),
        (c, x, y) => c.RotateCubeGreenFo3(x, y),
        (c, x, y) => c.RotateCubeGreenRi0(x, y),
        (c, x, y) => c.RotateCubeGreenRi1(x, y),
        (c, x, y) => c.RotateCubeGreenRi2(x, y),
        (c, x, y) => c.RotateCubeGreenRi3(x, y),
    };

    /// <summary>
    /// The pressed piece must be remembered before any turn function runs: PlaySolution sets
    /// _pressCube and only then calls RotateFaceOrder. Calling one of these methods directly skips
    /// the recording, the check of the normal and the choice by the current view, and goes to
    /// DragTurn with the operation fixed here.
    /// </summary>
    public void RotateCubeWhiteUp0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Up, 0), difX, difY);
    public void RotateCubeWhiteUp1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Up, 1), difX, difY);
    public void RotateCubeWhiteUp2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Up, 2), difX, difY);
    public void RotateCubeWhiteUp3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Up, 3), difX, difY);

    /// <summary>
    /// With GameManager.DEBUG on, DragTurn logs a short code made of the face's initial, the
    /// group's initial and a letter looked up by face and index. RotateCubeWhiteFo0 gives W, F and
    /// the first letter of "RFLB", so the log shows WFR_X or WFR_Y, depending on which drag size
    /// was taken.
    /// </summary>
    public void RotateCubeWhiteFo0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Fo, 0), difX, difY);
    public void RotateCubeWhiteFo1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Fo, 1), difX, difY);
    public void RotateCubeWhiteFo2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Fo, 2), difX, difY);
    public void RotateCubeWhiteFo3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Fo, 3), difX, difY);

    /// <summary>
    /// A script entry names none of these methods: a CubeMove holds the pressed piece, the side's
    /// normal and the two drag sizes. The same entry can therefore reach a different method when
    /// the camera pivot stands differently, which is why Play restores the pivot's rotation before
    /// it plays an entry.
    /// </summary>
    public void RotateCubeWhiteRi0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Ri, 0), difX, difY);
    public void RotateCubeWhiteRi1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Ri, 1), difX, difY);
    public void RotateCubeWhiteRi2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Ri, 2), difX, difY);
    public void RotateCubeWhiteRi3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.White, TurnGroup.Ri, 3), difX, difY);

    /// <summary>
    /// Each face fills twelve places in DragOperations, so Orange starts at 12. An index number
    /// does not stand for the same letter on each face: index 1 is F in White's "RFLB" but U in
    /// Orange's "RULD", so RotateCubeWhiteUp1 logs WUF and RotateCubeOrangeUp1 logs OUU.
    /// </summary>
    public void RotateCubeOrangeUp0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Up, 0), difX, difY);
    public void RotateCubeOrangeUp1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Up, 1), difX, difY);
    public void RotateCubeOrangeUp2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Up, 2), difX, difY);
    public void RotateCubeOrangeUp3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Up, 3), difX, difY);

    /// <summary>
    /// A place in DragOperations is face times 12, plus group times 4, plus index.
    /// RotateCubeOrangeFo2 has face 1, group 1 and index 2, which gives 12 + 4 + 2 = 18.
    /// </summary>
    public void RotateCubeOrangeFo0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Fo, 0), difX, difY);
    public void RotateCubeOrangeFo1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Fo, 1), difX, difY);
    public void RotateCubeOrangeFo2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Fo, 2), difX, difY);
    public void RotateCubeOrangeFo3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Fo, 3), difX, difY);

    /// <summary>
    /// When no turn matches, NoMatchLine pairs Orange's groups with the pivot's axes differently
    /// from the other faces: Ri goes with Up here and with Right elsewhere. That pairing only words
    /// the debug line; the turn itself is chosen by TurnTable.Choose.
    /// </summary>
    public void RotateCubeOrangeRi0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Ri, 0), difX, difY);
    public void RotateCubeOrangeRi1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Ri, 1), difX, difY);
    public void RotateCubeOrangeRi2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Ri, 2), difX, difY);
    public void RotateCubeOrangeRi3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Orange, TurnGroup.Ri, 3), difX, difY);

    /// <summary>
    /// The index runs from 0 to 3 because each string in IndexLetters has four letters. A larger
    /// one would make ShortCode throw, but only with GameManager.DEBUG on, and an entry added in
    /// the middle of DragOperations would shift all the entries after it.
    /// </summary>
    public void RotateCubeBlueUp0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Up, 0), difX, difY);
    public void RotateCubeBlueUp1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Up, 1), difX, difY);
    public void RotateCubeBlueUp2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Up, 2), difX, difY);
    public void RotateCubeBlueUp3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Up, 3), difX, difY);

    /// <summary>
    /// These methods return nothing; RotateFaceOrder returns the chosen operation once the call is
    /// back. A caller thus learns the face, group and index, but not which of the two drag sizes
    /// was used.
    /// </summary>
    public void RotateCubeBlueFo0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Fo, 0), difX, difY);
    public void RotateCubeBlueFo1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Fo, 1), difX, difY);
    public void RotateCubeBlueFo2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Fo, 2), difX, difY);
    public void RotateCubeBlueFo3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Fo, 3), difX, difY);

    public void RotateCubeBlueRi0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Ri, 0), difX, difY);
    public void RotateCubeBlueRi1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Ri, 1), difX, difY);
    public void RotateCubeBlueRi2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Ri, 2), difX, difY);
    public void RotateCubeBlueRi3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Blue, TurnGroup.Ri, 3), difX, difY);

    /// <summary>
    /// Yellow is the fourth face, so its entries start at 3 × 12 = 36. The numeric value of
    /// TurnFace also indexes FaceNames, GroupAxes and IndexLetters, so reordering the faces means
    /// reordering those arrays and DragOperations with them.
    /// </summary>
    public void RotateCubeYellowUp0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Up, 0), difX, difY);
    public void RotateCubeYellowUp1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Up, 1), difX, difY);
    public void RotateCubeYellowUp2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Up, 2), difX, difY);
    public void RotateCubeYellowUp3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Up, 3), difX, difY);

    /// <summary>
    /// Both sizes pass through unchanged and in the same order, from the lambda's (x, y) to difX
    /// and difY and on to TurnTable.Split. Both are floats, so swapping them at any step would
    /// still compile and would hand the split the wrong sizes.
    /// </summary>
    public void RotateCubeYellowFo0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Fo, 0), difX, difY);
    public void RotateCubeYellowFo1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Fo, 1), difX, difY);
    public void RotateCubeYellowFo2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Fo, 2), difX, difY);
    public void RotateCubeYellowFo3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Fo, 3), difX, difY);

    /// <summary>
    /// The debug log can confirm the wiring: RotateFaceOrder writes "YELLOW FACE RIGHT" before the
    /// call, and DragTurn then writes a code starting with YR. A different face or group in the
    /// second line means that a table entry or a method's constants are out of step.
    /// </summary>
    public void RotateCubeYellowRi0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Ri, 0), difX, difY);
    public void RotateCubeYellowRi1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Ri, 1), difX, difY);
    public void RotateCubeYellowRi2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Ri, 2), difX, difY);
    public void RotateCubeYellowRi3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Yellow, TurnGroup.Ri, 3), difX, difY);

    public void RotateCubeRedUp0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Up, 0), difX, difY);
    public void RotateCubeRedUp1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Up, 1), difX, difY);
    public void RotateCubeRedUp2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Up, 2), difX, difY);
    public void RotateCubeRedUp3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Up, 3), difX, difY);

    public void RotateCubeRedFo0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Fo, 0), difX, difY);
    public void RotateCubeRedFo1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Fo, 1), difX, difY);
    public void RotateCubeRedFo2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Fo, 2), difX, difY);
    public void RotateCubeRedFo3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Fo, 3), difX, difY);

    /// <summary>
    /// The three letters of a debug code must be read by position, as face, group and index.
    /// RotateCubeRedRi0 logs RRR_X or RRR_Y, where the first R is the face, the second the group
    /// and the third the letter for index 0.
    /// </summary>
    public void RotateCubeRedRi0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Ri, 0), difX, difY);
    public void RotateCubeRedRi1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Ri, 1), difX, difY);
    public void RotateCubeRedRi2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Ri, 2), difX, difY);
    public void RotateCubeRedRi3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Red, TurnGroup.Ri, 3), difX, difY);

    /// <summary>
    /// No turn function runs when the normal belongs to no side, the camera pivot is missing or the
    /// view matches no group; RotateFaceOrder then returns null. While recording is on, RecordDrag
    /// has already been called by then, because it comes before these checks.
    /// </summary>
    public void RotateCubeGreenUp0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Up, 0), difX, difY);
    public void RotateCubeGreenUp1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Up, 1), difX, difY);
    public void RotateCubeGreenUp2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Up, 2), difX, difY);
    public void RotateCubeGreenUp3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Up, 3), difX, difY);

    public void RotateCubeGreenFo0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Fo, 0), difX, difY);
    public void RotateCubeGreenFo1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Fo, 1), difX, difY);
    public void RotateCubeGreenFo2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Fo, 2), difX, difY);
    public void RotateCubeGreenFo3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Fo, 3), difX, difY);

    /// <summary>
    /// The table ends with this group: RotateCubeGreenRi3 is at 60 + 8 + 3 = 71, the last place of
    /// 6 faces × 3 groups × 4 indexes. A Code outside 0 to 71 would throw at the array access,
    /// before any turn function is entered.
    /// </summary>
    public void RotateCubeGreenRi0(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Ri, 0), difX, difY);
    public void RotateCubeGreenRi1(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Ri, 1), difX, difY);
    public void RotateCubeGreenRi2(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Ri, 2), difX, difY);
    public void RotateCubeGreenRi3(float difX, float difY) => DragTurn(new TurnOperation(TurnFace.Green, TurnGroup.Ri, 3), difX, difY);
}
