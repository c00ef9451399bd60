using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Cubes;

/// <summary>
/// The one reader of the player's keys, for every cube the player types at — a level, the online
/// level, the tutorial's "Try it": which actions the bindings of <see cref="CubeKeyBindings.Current"/>
/// say went down this frame (a binding with Ctrl only while Ctrl is held, one without only while it
/// is not), the moves typed, and how the player holds the cube, which is what a letter is read in.
/// </summary>
public sealed class PlayerKeys
{
    readonly InputState _input;

    public PlayerKeys(InputState input) => _input = input;

    /// <summary>Either Ctrl key is held.</summary>
    public bool Ctrl => _input.GetKey(Key.LeftControl) || _input.GetKey(Key.RightControl);

    /// <summary>A key of <paramref name="action"/> went down this frame, with Ctrl as its binding says.</summary>
    public bool Pressed(KeyAction action) => Pressed(action, Ctrl);

    /// <summary>
    /// The gamepad's own buttons for actions: X undoes, Y redoes, A shows a hint, Back opens the keys
    /// list. The turns are the shoulders' (<see cref="PadMoves"/>), the orbits the right stick's.
    /// </summary>
    public static readonly IReadOnlyDictionary<KeyAction, PadButton> PadActions = new Dictionary<KeyAction, PadButton>
    {
        [KeyAction.Undo] = PadButton.X, [KeyAction.Redo] = PadButton.Y, [KeyAction.Hint] = PadButton.A, [KeyAction.Help] = PadButton.Back,
        [KeyAction.OrbitLeft] = PadButton.RightStickLeft, [KeyAction.OrbitRight] = PadButton.RightStickRight,
        [KeyAction.OrbitUp] = PadButton.RightStickUp, [KeyAction.OrbitDown] = PadButton.RightStickDown,
    };

    /// <summary>A key of <paramref name="action"/> went down this frame and its binding wants Ctrl exactly when <paramref name="ctrl"/>, or its pad button did.</summary>
    public bool Pressed(KeyAction action, bool ctrl)
    {
        if (PadActions.TryGetValue(action, out var pad) && _input.GetPadButtonDown(pad)) return true;
        foreach (var k in CubeKeyBindings.Current.KeysOf(action))
            if (k.Ctrl == ctrl && _input.GetKeyDown(k.Key)) return true;
        return false;
    }

    /// <summary>A key of <paramref name="action"/> is held.</summary>
    public bool Held(KeyAction action)
    {
        foreach (var k in CubeKeyBindings.Current.KeysOf(action))
            if (_input.GetKey(k.Key)) return true;
        return false;
    }

    /// <summary>
    /// The notation moves typed this frame, in the order of the letters (R L U D F B M E S, then the
    /// whole-cube x y z when <paramref name="wholeCube"/>), each counter-clockwise while Prime is held.
    /// </summary>
    public IEnumerable<Move> TypedMoves(bool wholeCube)
    {
        bool ctrl = Ctrl, prime = Held(KeyAction.Prime);
        var last = wholeCube ? KeyAction.z : KeyAction.S;
        var typed = new List<Move>();
        for (var a = KeyAction.R; a <= last; a++)
            if (Pressed(a, ctrl)) typed.Add(new Move(a.ToString()[0], prime ? 3 : 1));
        if (PadMove(wholeCube) is { } pad) typed.Add(pad);
        return typed;
    }

    /// <summary>
    /// The pad's turn this frame: a shoulder turns the face the D-pad or left stick points at as
    /// seen (up U, down D, left L, right R, none the front F), the right shoulder clockwise and the
    /// left one counter-clockwise; the left trigger held takes the middle slice instead (up or down
    /// M, left or right E, none S), the right trigger the whole cube (x, y, z).
    /// </summary>
    public Move? PadMove(bool wholeCube)
    {
        bool cw = _input.GetPadButtonDown(PadButton.RightShoulder), ccw = _input.GetPadButtonDown(PadButton.LeftShoulder);
        if (cw == ccw) return null;
        bool Held(PadButton dpad, PadButton stick) => _input.GetPadButton(dpad) || _input.GetPadButton(stick);
        bool up = Held(PadButton.DPadUp, PadButton.LeftStickUp), down = Held(PadButton.DPadDown, PadButton.LeftStickDown);
        bool left = Held(PadButton.DPadLeft, PadButton.LeftStickLeft), right = Held(PadButton.DPadRight, PadButton.LeftStickRight);
        bool vertical = up || down, horizontal = left || right;
        char letter;
        if (_input.GetPadButton(PadButton.RightTrigger))
        {
            if (!wholeCube) return null;
            letter = vertical ? 'x' : horizontal ? 'y' : 'z';
        }
        else if (_input.GetPadButton(PadButton.LeftTrigger)) letter = vertical ? 'M' : horizontal ? 'E' : 'S';
        else letter = up ? 'U' : down ? 'D' : left ? 'L' : right ? 'R' : 'F';
        return new Move(letter, cw ? 1 : 3);
    }

    /// <summary>
    /// The orbit an arrow key asks for this frame, as a swipe would: 'x' about the view's up axis
    /// (left −1, right +1), 'y' up (+1) or down (−1) about its right axis. None without an arrow.
    /// </summary>
    public (char axi, float dif)? Orbit()
    {
        bool ctrl = Ctrl;
        if (Pressed(KeyAction.OrbitLeft, ctrl)) return ('x', -1);
        if (Pressed(KeyAction.OrbitRight, ctrl)) return ('x', 1);
        if (Pressed(KeyAction.OrbitUp, ctrl)) return ('y', 1);
        if (Pressed(KeyAction.OrbitDown, ctrl)) return ('y', -1);
        return null;
    }

    /// <summary>
    /// How the player holds the cube: the sides the camera shows on the right, on top and in front
    /// (<paramref name="right"/>, <paramref name="up"/>, <paramref name="front"/>, in the camera
    /// pivot's frame), turned by the pivot as it stands now.
    /// </summary>
    public static ViewFrame View(Transform? pivot, Vector3 right, Vector3 up, Vector3 front) =>
        pivot == null ? ViewFrame.Nearest(right, up, front)
            : ViewFrame.Nearest(pivot.TransformDirection(right), pivot.TransformDirection(up), pivot.TransformDirection(front));

    /// <summary>The moves typed this frame as the quarter turns they make for a player holding the cube as <paramref name="view"/> says.</summary>
    public IEnumerable<(Move move, QuarterTurn[] turns)> TypedTurns(ViewFrame view, bool wholeCube) =>
        TypedMoves(wholeCube).Select(m => (m, CubeNotation.QuarterTurns(m, view).ToArray()));
}
