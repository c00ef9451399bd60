using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Flow;

namespace Torvex.Game.Cubes;

// The camera orbit and the turn choice. The camera hangs from a pivot at the cube's centre; a
// quarter turn of the pivot about one of its own axes orbits the camera. The pivot's axes also
// decide which of the 72 operations a drag on a side calls, so any controller that orbits and
// turns — with the player's hands or without them — finds both here.
public abstract partial class CubeControllerBase
{
    /// <summary>The pivot the camera hangs from (scene setting); turning it orbits the camera.</summary>
    public GameObject? cameraPivot;
    /// <summary>Camera-turn progress per second.</summary>
    public float rotationCameraSpeed = 4f;

    Quaternion _cameraStart = Quaternion.Identity;

    /// <summary>The pivot's local rotation when the scene started; a level start puts it back.</summary>
    public Quaternion _cameraOriginalRotation => _cameraStart;
    /// <summary>
    /// Where the swipe that asks for a vertical orbit began, in viewport units: its side of the
    /// screen picks the pivot axis. Controllers without a swipe leave it at the origin.
    /// </summary>
    public Vector3 _cameraPosition { get; protected set; }

    OrbitRequest? CurrentOrbit => Running as OrbitRequest;

    /// <summary>A camera orbit is under way.</summary>
    public bool IsCameraTurning => CurrentOrbit != null;
    /// <summary>A camera orbit is under way.</summary>
    public bool _cameraRotating => IsCameraTurning;
    /// <summary>The pivot's rotation when the orbit under way began.</summary>
    public Quaternion _rotationCamera_org => CurrentOrbit?.From ?? Quaternion.Identity;
    /// <summary>The pivot's rotation the orbit under way ends at.</summary>
    public Quaternion _rotationCamera_dst => CurrentOrbit?.To ?? Quaternion.Identity;

    /// <summary>A camera orbit has ended and the pivot has snapped to whole degrees.</summary>
    public event Action? CameraTurnEnded;

    /// <summary>Remembers the pivot's starting rotation; call from the wake step.</summary>
    protected void RememberCamera()
    {
        if (cameraPivot != null) _cameraStart = cameraPivot.Transform.LocalRotation;
    }

    /// <summary>
    /// Puts the camera back where the scene started it. Whatever runs is called off first: an orbit
    /// under way would go on turning the restored camera.
    /// </summary>
    protected void ResetCamera()
    {
        CancelTurns();
        if (cameraPivot != null) cameraPivot.Transform.LocalRotation = _cameraStart;
    }

    /// <summary>
    /// Starts a quarter orbit: 'x' about the pivot's up axis, 'y' about its forward axis (a swipe
    /// that began in the left half) or its right axis. A request while the cube is busy is dropped.
    /// </summary>
    public void RotateCamera(char axi, float dif)
    {
        if (cameraPivot == null) return;
        _runner.StartNow(Orbit(axi, dif));
    }

    /// <summary>Queues a quarter orbit behind whatever runs or waits; false, and nothing queued, when the queue is full.</summary>
    public bool EnqueueOrbit(char axi, float dif) => cameraPivot != null && _runner.Enqueue(Orbit(axi, dif));

    // The side of the swipe is taken when the orbit is asked for.
    OrbitRequest Orbit(char axi, float dif) => Bound(new OrbitRequest(axi, dif, fromLeft: _cameraPosition.X < 0.5f));

    // Turn choice ---------------------------------------------------------------------------------

    /// <summary>
    /// The name of the turn operation (without "RotateCube") a drag on the side with world normal
    /// <paramref name="normal"/> gives for the camera pivot's axes, or null when none applies.
    /// </summary>
    public static string? TurnName(Vector3 normal, Vector3 r, Vector3 u, Vector3 f) => TurnTable.Choose(normal, r, u, f)?.Name;

    /// <summary>The operation a drag on the side with this normal calls for in the current view, if any.</summary>
    public TurnOperation? OperationFor(Vector3 normal)
    {
        var pivot = cameraPivot?.Transform;
        if (pivot == null) return null;
        return TurnTable.Choose(normal, pivot.Right, pivot.Up, pivot.Forward);
    }

    /// <summary>Runs the turn operation the pressed side and the camera's view call for, on <see cref="_pressCube"/>.</summary>
    protected internal void ChooseTurn(Vector3 normal, float dif, bool horizontal)
    {
        var pivot = cameraPivot?.Transform;
        if (pivot == null) return;
        if (GameManager.DEBUG && TurnTable.Same(normal, Vector3.UnitY))
            Runtime.Log.Info("cameraPivot r:" + pivot.Right + " u:" + pivot.Up + " f:" + pivot.Forward);
        if (OperationFor(normal) is { } op) RunOperation(op, dif, horizontal);
    }

    /// <summary>
    /// Turns the layer of <paramref name="piece"/> for a drag of (<paramref name="difX"/>,
    /// <paramref name="difY"/>) on its side with world normal <paramref name="normal"/>, in the
    /// current view: the form a recorded script gives. Each operation settles a drag of equal
    /// horizontal and vertical size its own way (see <see cref="TurnTable.Split"/>). Returns the
    /// operation it called, or none when the normal is no side or the view matches no group.
    /// </summary>
    public TurnOperation? TurnFromDrag(Cube piece, Vector3 normal, float difX, float difY)
    {
        _pressCube = piece;
        if (OperationFor(normal) is not { } op) return null;
        var (horizontal, dif) = TurnTable.Split(op, difX, difY);
        RunOperation(op, dif, horizontal);
        return op;
    }
}
