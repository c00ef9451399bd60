using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Cubes;

// Keyboard play. A letter turns the layer the player sees in that place, whatever the orbit: the
// view's right, top and front sides are worked out from the camera pivot at the moment of the key.
// Turns, undo and redo asked for while a turn animates wait in the runner's queue and play in order.
public abstract partial class PlayCycleController
{
    /// <summary>
    /// The directions, in the camera pivot's frame, of the sides the camera shows on the player's
    /// right, on top and in front (scene settings; the defaults suit a camera looking along the
    /// pivot's +Z).
    /// </summary>
    public Vector3 viewRight = Vector3.UnitX, viewUp = Vector3.UnitY, viewFront = -Vector3.UnitZ;

    PlayerKeys? _keys;
    bool _keysHelpShown;

    PlayerKeys Keys => _keys ??= new PlayerKeys(Input);

    /// <summary>The keys list (F1) is open.</summary>
    public bool keysHelpShown => _keysHelpShown;

    /// <summary>How the player holds the cube now, as notation sees it.</summary>
    public ViewFrame CurrentView() => PlayerKeys.View(cameraPivot?.Transform, viewRight, viewUp, viewFront);

    /// <summary>A move named in notation, as the player sees the cube now, queued behind any turn under way.</summary>
    public void PlayMove(Move move)
    {
        var turns = CubeNotation.QuarterTurns(move, CurrentView()).ToArray();
        QueueMove(turns, move.IsWholeCube);
    }

    void QueueMove(QuarterTurn[] turns, bool wholeCube) => Ask(() => Enqueue(turns, wholeCube ? TurnOrigin.View : TurnOrigin.Play));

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

    // Requests keep their order in the runner's queue; one past its end is refused and said so.
    void Ask(Func<bool> request)
    {
        if (!request()) Runtime.Log.Warn($"More than {QUEUE_LENGTH} requests wait for the cube; this one is dropped");
    }

    void HelpKey()
    {
        if (Keys.Pressed(KeyAction.Help)) ShowKeys(!_keysHelpShown);
    }

    /// <summary>Opens or closes the keys list; while it is open the clock holds and the cube is covered.</summary>
    public void ShowKeys(bool show)
    {
        // Once the attempt is over the list has no clock to hold, and the end panels have the screen.
        _keysHelpShown = show && !_ended;
    }

    bool Pressed(KeyAction action, bool ctrl) => Keys.Pressed(action, ctrl);

    /// <summary>Reads the play keys of this frame into the runner's queue.</summary>
    protected void KeyboardStep()
    {
        var keys = Keys;
        if (keys.Pressed(KeyAction.Undo)) Undo();
        if (keys.Pressed(KeyAction.Redo)) Redo();
        foreach (var (move, turns) in keys.TypedTurns(CurrentView(), wholeCube: true)) QueueMove(turns, move.IsWholeCube);

        // The arrows orbit as a swipe would; an orbit is no turn, and one asked for while the cube
        // is busy is dropped like a swipe.
        if (IsBusy || _press || _cameraPress || keys.Orbit() is not var (axi, dif)) return;
        // A vertical orbit about the pivot's right axis, as a swipe in the right band gives.
        if (axi == 'y') _cameraPosition = new Vector3(0.85f, 0.5f, 0);
        RotateCamera(axi, dif);
    }
}
