using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>What the viewer found at the end of a replay.</summary>
public enum ReplayCheck
{
    /// <summary>Not at the end yet.</summary>
    Pending,
    /// <summary>The cube stands exactly where the attempt ended.</summary>
    Matches,
    /// <summary>The cube stands elsewhere: the stored replay is not the solve it claims to be.</summary>
    Differs,
}

/// <summary>
/// Plays a kept attempt on the cube as it happened: each layer turn and orbit is a request to the
/// cube's one runner at its recorded time on the attempt's clock, at the chosen speed. It steps one
/// step back or on, jumps to any time (the cube placed at once from the start and the turns before
/// it), and at the end checks that the cube stands on exactly the placement the attempt ended on.
/// The player's hands play no part: this is a cube that only watches.
/// </summary>
public sealed class ReplayController : CubeControllerBase
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    const float LayerSpeed = 4f, OrbitSpeed = 4f;

    /// <summary>The attempt to play (scene setting).</summary>
    public Attempt? attempt;
    /// <summary>The directions, in the pivot's frame, of the sides the camera shows on the right, on top and in front (as in a level).</summary>
    public Vector3 viewRight = Vector3.UnitZ, viewUp = Vector3.UnitY, viewFront = Vector3.UnitX;

    ReplaySteps? _steps;
    // Steps begun so far; the step before it is the one shown as current.
    int _position;
    double _ms;
    int _speed = 2;
    bool _playing;

    public ReplaySteps Steps => _steps ??= new ReplaySteps(attempt ?? new Attempt(), viewRight, viewUp, viewFront);
    public int position => _position;
    public int timeMs => (int)_ms;
    public int durationMs => Math.Max(attempt?.TimeMs ?? 0, attempt?.Events.Count > 0 ? attempt.Events[^1].Ms : 0);
    public float speed => Speeds[_speed];
    public bool playing => _playing;
    public ReplayCheck check { get; private set; }
    /// <summary>The move counter as it stood after the current step.</summary>
    public int moveCount => _position == 0 ? 0 : Steps.Items[_position - 1].MovesAfter;

    protected override void Awake()
    {
        RememberCamera();
    }

    protected override void Start()
    {
        MakePiecesKinematic();
        Seek(0);
        _playing = true;
    }

    public void Play()
    {
        if (_position >= Steps.Items.Count && _ms >= durationMs) Seek(0);
        _playing = true;
    }

    public void Pause() => _playing = false;

    public void TogglePlay()
    {
        if (_playing) Pause();
        else Play();
    }

    public void Faster() => _speed = Math.Min(Speeds.Length - 1, _speed + 1);
    public void Slower() => _speed = Math.Max(0, _speed - 1);

    /// <summary>Sets the speed to the nearest of <see cref="Speeds"/>.</summary>
    public void SetSpeed(float times) => _speed = Array.IndexOf(Speeds, Speeds.MinBy(s => Math.Abs(s - times)));

    /// <summary>Plays the next step now, whole, and stops there.</summary>
    public void StepForward()
    {
        _playing = false;
        FinishTurns();
        if (_position >= Steps.Items.Count) return;
        Begin(Steps.Items[_position]);
        FinishTurns();
        _ms = Steps.Items[_position - 1].Ms;
        Checked();
    }

    /// <summary>Goes back to before the current step, and stops there.</summary>
    public void StepBack()
    {
        _playing = false;
        Seek(Math.Max(0, _position - 1));
    }

    /// <summary>Jumps to <paramref name="ms"/> of the attempt's clock: every step until then done, none after.</summary>
    public void SeekTime(int ms)
    {
        ms = Math.Clamp(ms, 0, durationMs);
        int k = 0;
        while (k < Steps.Items.Count && Steps.Items[k].Ms <= ms) k++;
        Seek(k);
        _ms = ms;
    }

    /// <summary>Jumps to a share, 0–1, of the attempt's length (the timeline).</summary>
    public void SeekFraction(float f) => SeekTime((int)MathF.Round(Math.Clamp(f, 0, 1) * durationMs));

    /// <summary>The cube and the view as they stood with the first <paramref name="k"/> steps done.</summary>
    public void Seek(int k)
    {
        var a = attempt;
        if (a == null || PlacementCode.ToModel(a.Start) is not { } model) return;
        k = Math.Clamp(k, 0, Steps.Items.Count);
        int events = k == 0 ? 0 : Steps.Items[k - 1].Last + 1;
        for (int i = 0; i < events; i++)
            if (a.Events[i].Kind == AttemptEventKind.Turn) model.Apply(a.Events[i].Turn);
        CancelTurns();
        CuveSetSol(model.ToCubeSol());
        if (cameraPivot != null) cameraPivot.Transform.LocalRotation = PlacementCode.ViewRotation(k == 0 ? a.View : Steps.Items[k - 1].ViewAfter);
        _position = k;
        _ms = k == 0 ? 0 : Steps.Items[k - 1].Ms;
        check = ReplayCheck.Pending;
        Checked();
    }

    protected override void Update()
    {
        rotationSpeed = LayerSpeed * speed;
        rotationCameraSpeed = OrbitSpeed * speed;
        if (_playing)
        {
            _ms = Math.Min(durationMs, _ms + Time.DeltaTime * 1000.0 * speed);
            while (_position < Steps.Items.Count && Steps.Items[_position].Ms <= _ms)
            {
                // A step due while the one before still animates: the earlier one lands at once.
                FinishTurns();
                Begin(Steps.Items[_position]);
            }
            if (_position >= Steps.Items.Count && _ms >= durationMs) _playing = false;
        }
        RunTurns();
        Checked();
    }

    // The step's requests to the runner; the position moves past it.
    void Begin(ReplaySteps.Step step)
    {
        var ev = attempt!.Events;
        _position++;
        if (step.Last > step.First)
        {
            // A whole-cube turn: its three layers as one move, as the player's key made it.
            Enqueue(Enumerable.Range(step.First, step.Last - step.First + 1).Select(i => ev[i].Turn).ToArray(), TurnOrigin.View);
            return;
        }
        for (int i = step.First; i <= step.Last; i++)
        {
            var e = ev[i];
            if (e.Kind == AttemptEventKind.Turn) Enqueue(new[] { e.Turn }, e.Origin);
            else if (e.Kind == AttemptEventKind.Orbit) OrbitTo(e.View);
        }
    }

    // An orbit as the player made it: the quarter orbit of the runner that leads to the recorded view.
    void OrbitTo((int x, int y, int z) view)
    {
        if (cameraPivot == null) return;
        var pivot = cameraPivot.Transform;
        var target = PlacementCode.ViewRotation(view);
        foreach (var (axis, dif, left) in new[] { ('x', 1f, false), ('x', -1f, false), ('y', 1f, false), ('y', -1f, false), ('y', 1f, true), ('y', -1f, true) })
        {
            if (MathF.Abs(Quaternion.Dot(pivot.Rotation * OrbitStep(axis, dif, left), target)) < 0.999f) continue;
            _cameraPosition = new Vector3(left ? 0.2f : 0.85f, 0.5f, 0);
            EnqueueOrbit(axis, dif);
            return;
        }
        // Not one quarter orbit away (a view from an older build): placed at once.
        FinishTurns();
        pivot.LocalRotation = target;
    }

    // The turn one orbit request gives, as the runner's orbit computes it.
    static Quaternion OrbitStep(char axis, float dif, bool fromLeft) => axis == 'x'
        ? Euler.ToQuaternion(Vector3.UnitY * (dif < 0 ? -90 : 90))
        : fromLeft ? Euler.ToQuaternion(Vector3.UnitZ * (dif > 0 ? -90 : 90)) : Euler.ToQuaternion(Vector3.UnitX * (dif < 0 ? -90 : 90));

    void Checked()
    {
        if (check != ReplayCheck.Pending || attempt == null || _position < Steps.Items.Count || IsBusy) return;
        check = PlacementCode.Of(this) == attempt.End ? ReplayCheck.Matches : ReplayCheck.Differs;
        if (check == ReplayCheck.Differs) Runtime.Log.Warn("Replay of level " + attempt.Level + " does not end on the placement its attempt ended on");
    }
}
