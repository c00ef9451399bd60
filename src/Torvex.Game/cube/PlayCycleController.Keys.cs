using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Cubes;

// Keyboard play. A letter turns the layer the player sees in that place, whatever the orbit: the
// view's right, top and front sides are worked out from the camera pivot at the moment of the key.
// Turns, undo and redo asked for while a turn animates wait in the runner's short queue and play in
// order; beyond the queue they wait here, so a fast typist loses nothing.
public abstract partial class PlayCycleController
{
    /// <summary>
    /// The directions, in the camera pivot's frame, of the sides the camera shows on the player's
    /// right, on top and in front (scene settings; the defaults suit a camera looking along the
    /// pivot's +Z).
    /// </summary>
    public Vector3 viewRight = Vector3.UnitX, viewUp = Vector3.UnitY, viewFront = -Vector3.UnitZ;

    readonly Queue<Func<bool>> _keysBacklog = new();
    bool _keysHelpShown;

    /// <summary>The keys list (F1) is open.</summary>
    public bool keysHelpShown => _keysHelpShown;

    /// <summary>How the player holds the cube now, as notation sees it.</summary>
    public ViewFrame CurrentView()
    {
        var pivot = cameraPivot?.Transform;
        if (pivot == null) return ViewFrame.Nearest(viewRight, viewUp, viewFront);
        return ViewFrame.Nearest(pivot.TransformDirection(viewRight), pivot.TransformDirection(viewUp), pivot.TransformDirection(viewFront));
    }

    /// <summary>A move named in notation, as the player sees the cube now, queued behind any turn under way.</summary>
    public void PlayMove(Move move)
    {
        var turns = CubeNotation.QuarterTurns(move, CurrentView()).ToArray();
        var origin = move.IsWholeCube ? TurnOrigin.View : TurnOrigin.Play;
        Ask(() => Enqueue(turns, origin));
    }

    /// <summary>Takes the last move back (the HUD's undo button, Ctrl+Z), with its animation and sound.</summary>
    public void Undo()
    {
        if (!_paused && offersUndo) Ask(EnqueueUndo);
    }

    /// <summary>Plays the last move undone again (Ctrl+Y).</summary>
    public void Redo()
    {
        if (!_paused && offersUndo) Ask(EnqueueRedo);
    }

    void Ask(Func<bool> request)
    {
        // Requests keep their order: once one waits here, the later ones wait behind it.
        if (_keysBacklog.Count > 0 || !request()) _keysBacklog.Enqueue(request);
    }

    void HelpKey()
    {
        if (Pressed(KeyAction.Help, Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))) _keysHelpShown = !_keysHelpShown;
    }

    bool Pressed(KeyAction action, bool ctrl)
    {
        foreach (var k in CubeKeyBindings.Current.KeysOf(action))
            if (k.Ctrl == ctrl && Input.GetKeyDown(k.Key)) return true;
        return false;
    }

    bool Held(KeyAction action)
    {
        foreach (var k in CubeKeyBindings.Current.KeysOf(action))
            if (Input.GetKey(k.Key)) return true;
        return false;
    }

    /// <summary>Reads the play keys of this frame and moves waiting requests into the runner's queue.</summary>
    protected void KeyboardStep()
    {
        while (_keysBacklog.Count > 0 && _keysBacklog.Peek()()) _keysBacklog.Dequeue();

        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (Pressed(KeyAction.Undo, ctrl)) Undo();
        if (Pressed(KeyAction.Redo, ctrl)) Redo();
        bool prime = Held(KeyAction.Prime);
        for (var a = KeyAction.R; a <= KeyAction.z; a++)
            if (Pressed(a, ctrl)) PlayMove(new Move(a.ToString()[0], prime ? 3 : 1));

        // The arrows orbit as a swipe would; an orbit is no turn, and one asked for while the cube
        // is busy is dropped like a swipe.
        if (IsBusy || _cameraRotating || _press || _cameraPress) return;
        if (Pressed(KeyAction.OrbitLeft, ctrl)) RotateCamera('x', -1);
        else if (Pressed(KeyAction.OrbitRight, ctrl)) RotateCamera('x', 1);
        else if (Pressed(KeyAction.OrbitUp, ctrl) || Pressed(KeyAction.OrbitDown, ctrl))
        {
            // A vertical orbit about the pivot's right axis, as a swipe in the right band gives.
            _cameraPosition = new Vector3(0.85f, 0.5f, 0);
            RotateCamera('y', Pressed(KeyAction.OrbitUp, ctrl) ? 1 : -1);
        }
    }
}
