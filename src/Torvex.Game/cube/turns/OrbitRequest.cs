using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Cubes;

/// <summary>
/// One quarter orbit of the camera: its pivot turns a quarter about one of its own axes — 'x'
/// about its up axis; 'y' about its forward axis when the swipe that asked for it began in the
/// left half of the view (and then the other way round), about its right axis otherwise — and is
/// settled on whole degrees. The pivot's world rotation is read and its local rotation written, so
/// the pivot must have no turned parent.
/// </summary>
public sealed class OrbitRequest : AnimatedTurn
{
    public OrbitRequest(char axis, float dif, bool fromLeft) : base(axis, dif) => FromLeft = fromLeft;

    /// <summary>The swipe began in the left half of the view.</summary>
    public bool FromLeft { get; }

    Transform? _pivot;

    protected override float Speed => Host.OrbitSpeed;

    protected override bool OnFirstRun()
    {
        _pivot = Cube.cameraPivot?.Transform;
        if (_pivot == null) return false;
        float angle = Dif < 0 ? -90 : 90;
        Vector3 axis;
        switch (Axis)
        {
            case 'x': axis = Vector3.UnitY; break;
            case 'y' when FromLeft: axis = Vector3.UnitZ; angle = Dif > 0 ? -90 : 90; break;
            case 'y': axis = Vector3.UnitX; break;
            default:
                Host.Log.Error("Error Axi " + Axis);
                return false;
        }
        var from = _pivot.Rotation;
        Aim(from, from * Euler.ToQuaternion(axis * angle));
        return true;
    }

    protected override void Apply(Quaternion rotation) => _pivot!.LocalRotation = rotation;

    protected override void Settle()
    {
        var e = WholeDegrees(_pivot!);
        _pivot!.LocalRotation = Euler.ToQuaternion(e.X, e.Y, e.Z);
    }

    protected override void Completed() => Host.OrbitEnded();

    public override string ToString() => $"orbit {Axis}{(Dif < 0 ? "-" : "+")}";
}
