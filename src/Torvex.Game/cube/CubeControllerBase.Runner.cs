using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Services;

namespace Torvex.Game.Cubes;

// The cube's turns: one runner for layer turns, orbits and the moves that wait for them, with
// events on both ends of a layer turn and the list of the quarter turns made, which undo and the
// move counter read. Only the runner moves a turn on; the fields the cube's design names are views
// of what it runs.
public abstract partial class CubeControllerBase : ITurnHost
{
    /// <summary>How many requests may wait for the turn under way (keys typed ahead, undo, redo, orbits).</summary>
    public const int QUEUE_LENGTH = 64;

    readonly TurnRunner _runner = new(QUEUE_LENGTH);
    readonly List<QuarterTurn> _history = new();
    // How the last layer turn to end in this frame ended, for the frame step that runs the turns.
    TurnEnd _ended;

    /// <summary>The moves of the attempt: undo, redo and the move counter read it.</summary>
    public MoveHistory Moves { get; } = new();

    /// <summary>Requests waiting behind the one under way.</summary>
    public int QueuedRequests => _runner.Waiting;

    /// <summary>A turn or an orbit runs, or one waits to run.</summary>
    public bool IsBusy => _runner.IsBusy;

    /// <summary>A layer turn has started: its layer is gathered and it is about to animate.</summary>
    public event Action<TurnRequest>? TurnStarted;
    /// <summary>A layer turn has ended and snapped; the second argument says whether it ended on an accepted placement.</summary>
    public event Action<TurnRequest, TurnEnd>? TurnEnded;

    // The activity doing the work now: a move from the queue works through its layer turns.
    CubeActivity? Running => _runner.Current is QueuedMove move ? move.Current : _runner.Current;

    /// <summary>The layer turn under way, if any.</summary>
    public TurnRequest? CurrentTurn => Running as TurnRequest;

    /// <summary>A layer turn is under way.</summary>
    public bool IsTurning => CurrentTurn != null;

    /// <summary>A layer turn is in progress.</summary>
    public bool _rotating => IsTurning;
    /// <summary>The pieces of the turning layer, the pivot first (a copy; empty entries at rest).</summary>
    public Cube?[] _rotationCubes => CurrentTurn?.Layer.ToArray() ?? new Cube?[CUBE_FACE];
    /// <summary>World rotation of the turning layer's pivot when the turn began.</summary>
    public Quaternion _rotationCubeR_org => CurrentTurn?.From ?? Quaternion.Identity;
    /// <summary>World rotation the turning layer's pivot ends at.</summary>
    public Quaternion _rotationCubeR_dst => CurrentTurn?.To ?? Quaternion.Identity;
    /// <summary>Progress of the layer turn or orbit under way (the two never run at once), 0 at rest.</summary>
    public float _rotation_t => (Running as AnimatedTurn)?.Progress ?? 0;

    /// <summary>Every quarter turn completed since the cube was last placed, in order, whatever its origin.</summary>
    public IReadOnlyList<QuarterTurn> TurnHistory => _history;

    /// <summary>The piece whose centre is within the position tolerance of a grid point (relative to the cube root), if any.</summary>
    public Cube? PieceAt(Vector3 gridPoint)
    {
        foreach (var c in _cube)
            if (Vector3.Distance(LocalPosition(c), gridPoint) < CUBE_DESF) return c;
        return null;
    }

    /// <summary>
    /// Starts a quarter turn of the layer holding <paramref name="cube"/> about the world axis
    /// <paramref name="axi"/> ('x', 'y' or 'z'): +90 degrees when <paramref name="dif"/> is positive,
    /// −90 otherwise. A request while the cube is busy is dropped.
    /// </summary>
    public void RotateCube(char axi, float dif, Cube? cube)
    {
        if (cube is null)
        {
            Runtime.Log.Error("RotateCube: no piece to turn");
            return;
        }
        RequestTurn(new TurnRequest(axi, dif, cube));
    }

    /// <summary>
    /// Starts a quarter turn as notation or a keyboard names it. Returns false (and turns nothing)
    /// while the cube is busy.
    /// </summary>
    public bool StartTurn(QuarterTurn turn, TurnOrigin origin = TurnOrigin.Play)
    {
        var piece = PieceAt(turn.AxisPoint);
        if (piece is null)
        {
            Runtime.Log.Error($"StartTurn: no piece stands at {turn.AxisPoint}; the cube is incomplete");
            return false;
        }
        return RequestTurn(new TurnRequest(turn.Axis, turn.Sign, piece, origin));
    }

    /// <summary>Runs a turn request now: true if it started, false if it was dropped (the cube busy, or no layer).</summary>
    public bool RequestTurn(TurnRequest request)
    {
        // The click sounds for every request, even one that is dropped.
        if (!pruebas) PlayTurnSound();
        return _runner.StartNow(Bound(request));
    }

    /// <summary>
    /// Queues a move of one or more quarter turns (played back to back) behind whatever runs or
    /// waits. False, and nothing queued, when the queue is full.
    /// </summary>
    public bool Enqueue(IReadOnlyList<QuarterTurn> turns, TurnOrigin origin = TurnOrigin.Play) => Enqueue(() => turns, origin);

    /// <summary>Queues an undo: when its turn comes it plays the inverse of the last move, if there is one.</summary>
    public bool EnqueueUndo() => Enqueue(() => Moves.NextUndo is { } t ? new[] { t } : Array.Empty<QuarterTurn>(), TurnOrigin.Undo);

    /// <summary>Queues a redo: when its turn comes it plays again the last move undone, if there is one.</summary>
    public bool EnqueueRedo() => Enqueue(() => Moves.NextRedo is { } t ? new[] { t } : Array.Empty<QuarterTurn>(), TurnOrigin.Redo);

    bool Enqueue(Func<IReadOnlyList<QuarterTurn>> turns, TurnOrigin origin) => _runner.Enqueue(new QueuedMove(turns, origin, LayerTurn));

    // A waiting move's layer, made when its turn comes: the piece on its axis is found then.
    TurnRequest? LayerTurn(QuarterTurn turn, TurnOrigin origin, (char axis, int sign)? reframe)
    {
        var piece = PieceAt(turn.AxisPoint);
        if (piece is null) return null;
        if (!pruebas) PlayTurnSound();
        return Bound(new TurnRequest(turn.Axis, turn.Sign, piece, origin) { Reframe = reframe });
    }

    /// <summary>
    /// The turns' frame: moves the turn or orbit under way on — the frame a layer turn passes its
    /// end it snaps and the solved test runs — or, with none under way, starts the next one that
    /// waits. True when the turns had work this frame, so nothing else of the frame step runs;
    /// <paramref name="won"/> says a layer turn ended on an accepted placement.
    /// </summary>
    protected bool RunTurns(out bool won)
    {
        _ended = TurnEnd.None;
        bool busy = _runner.Tick(Time.DeltaTime);
        won = _ended == TurnEnd.Won;
        return busy;
    }

    /// <inheritdoc cref="RunTurns(out bool)"/>
    protected bool RunTurns() => RunTurns(out _);

    // A controller without a frame step of its own only runs its turns.
    protected override void Update() => RunTurns();

    /// <summary>Brings the turn or orbit under way, and every one waiting, to its end now, with all its news.</summary>
    public void FinishTurns() => _runner.FinishNow();

    /// <summary>Calls off the turn or orbit under way, putting its layer or the camera back as it was, and forgets the waiting ones.</summary>
    public void CancelTurns() => _runner.Cancel();

    /// <summary>Forgets every waiting request (a new placement, a pause of the play); the turn under way goes on.</summary>
    protected void ClearQueue() => _runner.ClearWaiting();

    /// <summary>A new placement starts a new history, with nothing half done, nothing to undo and nothing waiting.</summary>
    void ClearHistory()
    {
        CancelTurns();
        _history.Clear();
        Moves.Clear();
    }

    // What a running turn asks of its cube -------------------------------------------------------

    T Bound<T>(T turn) where T : AnimatedTurn
    {
        turn.Bind(this);
        return turn;
    }

    float ITurnHost.LayerSpeed => rotationSpeed;
    float ITurnHost.OrbitSpeed => rotationCameraSpeed;
    ILog ITurnHost.Log => Runtime.Log;
    void ITurnHost.PivotChosen(Cube pivot) => OnTurnPivot(pivot);
    void ITurnHost.LayerStarted(TurnRequest turn) => TurnStarted?.Invoke(turn);

    void ITurnHost.LayerEnded(TurnRequest turn)
    {
        if (turn.Move is { } move)
        {
            _history.Add(move);
            Moves.Record(move, turn.Origin);
            if (turn.Reframe is { } whole) Moves.Reframe(whole.axis, whole.sign);
        }
        _ended = TestWin() ? TurnEnd.Won : TurnEnd.Ended;
        TurnEnded?.Invoke(turn, _ended);
    }

    void ITurnHost.OrbitEnded() => CameraTurnEnded?.Invoke();
}
