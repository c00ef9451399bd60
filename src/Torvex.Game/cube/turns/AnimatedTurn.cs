using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Cubes;

/// <summary>
/// A quarter turn of one object, animated: its rotation moves from <see cref="From"/> to
/// <see cref="To"/> by a normalised linear blend (not a spherical one) at a speed in progress per
/// second, and ends in the frame its progress passes 1, when the object is settled on whole
/// degrees. Called off, it goes back to <see cref="From"/> and settles there. A layer turn turns
/// its layer's pivot piece; an orbit turns the camera's pivot.
/// </summary>
public abstract class AnimatedTurn : CubeActivity
{
    private protected AnimatedTurn(char axis, float dif)
    {
        Axis = axis;
        Dif = dif;
    }

    /// <summary>The axis code the turn was asked for with.</summary>
    public char Axis { get; }
    /// <summary>The distance it was asked for with; only its sign matters.</summary>
    public float Dif { get; }

    /// <summary>The turned object's rotation when the turn began.</summary>
    public Quaternion From { get; private set; } = Quaternion.Identity;
    /// <summary>The rotation it ends at.</summary>
    public Quaternion To { get; private set; } = Quaternion.Identity;
    /// <summary>0 at the start; the turn ends in the frame it passes 1.</summary>
    public float Progress { get; private set; }

    CubeControllerBase? _cube;

    /// <summary>The cube whose runner runs it; a turn runs on one cube, once.</summary>
    protected CubeControllerBase Cube => _cube!;

    private protected ITurnHost Host => _cube!;

    internal void Bind(CubeControllerBase cube) => _cube = cube;

    /// <summary>Progress per second, read each frame (a scene setting of the controller).</summary>
    protected abstract float Speed { get; }

    /// <summary>Stands the turned object at <paramref name="rotation"/>.</summary>
    protected abstract void Apply(Quaternion rotation);

    /// <summary>Settles what turned onto whole degrees (and a layer's pieces back onto the grid).</summary>
    protected abstract void Settle();

    /// <summary>The news of a completed turn: its record and its listeners.</summary>
    protected abstract void Completed();

    /// <summary>Sets the two ends; called by the first-run step.</summary>
    protected void Aim(Quaternion from, Quaternion to)
    {
        From = from;
        To = to;
        Progress = 0;
    }

    protected override bool OnTick(float dt)
    {
        Progress += Speed * dt;
        Apply(VectorX.Nlerp(From, To, Progress));
        return Progress > 1;
    }

    // The same blend a last frame would give, so a turn finished at once ends exactly where one played out does.
    protected override void OnFinishNow()
    {
        Progress = Math.Max(Progress, 1.5f);
        Apply(VectorX.Nlerp(From, To, Progress));
    }

    protected override void OnLastRun()
    {
        Settle();
        Completed();
    }

    protected override void OnCancel()
    {
        Apply(From);
        Settle();
    }

    /// <summary>Each Euler angle of the world rotation rounded to the nearest whole degree (not to a multiple of 90).</summary>
    protected static Vector3 WholeDegrees(Transform t)
    {
        var e = t.EulerAngles;
        return new Vector3(MathF.Round(e.X), MathF.Round(e.Y), MathF.Round(e.Z));
    }
}
