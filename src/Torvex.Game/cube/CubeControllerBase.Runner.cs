using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Cubes;

// The turn runner: one layer turn at a time, from its request to the snap at its end, with events
// on both ends and the list of the quarter turns made, which undo and the move counter read.
public abstract partial class CubeControllerBase
{
    TurnRequest? _turn;
    readonly List<QuarterTurn> _history = new();

    /// <summary>How many requests may wait for the turn under way (keys typed ahead, undo, redo).</summary>
    public const int QUEUE_LENGTH = 4;

    // Requests that wait, in order; each becomes its quarter turns only when its turn comes, so an
    // undo takes back whatever is last by then.
    readonly Queue<(Func<IReadOnlyList<QuarterTurn>> turns, TurnOrigin origin)> _waiting = new();
    // The quarter turns of the request being played (a whole-cube turn is three).
    readonly Queue<(QuarterTurn turn, TurnOrigin origin, (char axis, int sign)? reframe)> _layers = new();

    /// <summary>The moves of the attempt: undo, redo and the move counter read it.</summary>
    public MoveHistory Moves { get; } = new();

    /// <summary>Requests waiting behind the turn under way.</summary>
    public int QueuedRequests => _waiting.Count + (_layers.Count > 0 ? 1 : 0);

    /// <summary>A turn runs or one waits to run.</summary>
    public bool IsBusy => _rotating || _waiting.Count > 0 || _layers.Count > 0;

    /// <summary>A layer turn has started: its layer is gathered and it is about to animate.</summary>
    public event Action<TurnRequest>? TurnStarted;
    /// <summary>A layer turn has ended and snapped; the second argument says whether it ended on an accepted placement.</summary>
    public event Action<TurnRequest, TurnEnd>? TurnEnded;

    /// <summary>The layer turn under way, if any.</summary>
    public TurnRequest? CurrentTurn => _turn;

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
    /// −90 otherwise. A request while a turn runs is dropped.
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
    /// while another turn runs.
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

    /// <summary>
    /// Queues a move of one or more quarter turns (played back to back) behind the turn under way.
    /// False, and nothing queued, when the queue is full: the caller keeps the request and asks again.
    /// </summary>
    public bool Enqueue(IReadOnlyList<QuarterTurn> turns, TurnOrigin origin = TurnOrigin.Play) => Enqueue(() => turns, origin);

    /// <summary>Queues an undo: when its turn comes it plays the inverse of the last move, if there is one.</summary>
    public bool EnqueueUndo() => Enqueue(() => Moves.NextUndo is { } t ? new[] { t } : Array.Empty<QuarterTurn>(), TurnOrigin.Undo);

    /// <summary>Queues a redo: when its turn comes it plays again the last move undone, if there is one.</summary>
    public bool EnqueueRedo() => Enqueue(() => Moves.NextRedo is { } t ? new[] { t } : Array.Empty<QuarterTurn>(), TurnOrigin.Redo);

    bool Enqueue(Func<IReadOnlyList<QuarterTurn>> turns, TurnOrigin origin)
    {
        if (QueuedRequests >= QUEUE_LENGTH) return false;
        _waiting.Enqueue((turns, origin));
        return true;
    }

    /// <summary>
    /// Starts the next waiting quarter turn if no turn runs; true if one started. Controllers call it
    /// in their frame step where a new turn may begin, before the player's gesture.
    /// </summary>
    protected bool StartQueued()
    {
        while (!_rotating)
        {
            if (_layers.Count == 0)
            {
                if (_waiting.Count == 0) return false;
                var (turns, origin) = _waiting.Dequeue();
                var list = turns();
                for (int i = 0; i < list.Count; i++)
                {
                    // The last layer of each quarter of a whole-cube turn renames the remembered moves.
                    (char, int)? reframe = origin == TurnOrigin.View && i % 3 == 2 ? (list[i].Axis, list[i].Sign) : null;
                    _layers.Enqueue((list[i], origin, reframe));
                }
                continue;
            }
            var (turn, o, r) = _layers.Dequeue();
            var piece = PieceAt(turn.AxisPoint);
            if (piece is null) continue;
            if (RequestTurn(new TurnRequest(turn.Axis, turn.Sign, piece, o) { Reframe = r })) return true;
        }
        return false;
    }

    /// <summary>Forgets every waiting request (a new placement, a pause of the play).</summary>
    protected void ClearQueue()
    {
        _waiting.Clear();
        _layers.Clear();
    }

    /// <summary>Runs a turn request: true if it started, false if it was dropped.</summary>
    public bool RequestTurn(TurnRequest request)
    {
        if (!pruebas) PlayTurnSound();
        if (_rotating) return false;

        Vector3 axis;
        float a;
        Func<Cube, float, bool> align, pivotTest;
        var at = LocalPosition(request.Piece);
        switch (request.Axis)
        {
            case 'z': axis = Vector3.UnitZ; a = at.Z; align = isCubeZAlign; pivotTest = isCubeZPivot; break;
            case 'y': axis = Vector3.UnitY; a = at.Y; align = isCubeYAlign; pivotTest = isCubeYPivot; break;
            case 'x': axis = Vector3.UnitX; a = at.X; align = isCubeXAlign; pivotTest = isCubeXPivot; break;
            default:
                // No caller passes another code; the middle x layer then turns by nothing and settles.
                Runtime.Log.Error("axi error");
                axis = Vector3.Zero; a = 0; align = isCubeXAlign; pivotTest = isCubeXPivot;
                break;
        }

        Cube? pivot = null;
        foreach (var c in _cube)
        {
            if (pivotTest(c, a)) { pivot = c; break; }
        }
        if (pivot is null)
        {
            Runtime.Log.Error($"RotateCube: no piece stands on the {request.Axis} axis at {a}; the cube is incomplete");
            return false;
        }

        _rotating = true;
        _turn = request;
        _rotationCubes = new Cube?[CUBE_FACE];
        pivot.inCubeRotation = true;
        _rotationCubes[0] = pivot;
        OnTurnPivot(pivot);

        int n = 1;
        foreach (var c in _cube)
        {
            if (c.inCubeRotation || !align(c, a)) continue;
            if (n == CUBE_FACE)
            {
                Runtime.Log.Error($"RotateCube: more than {CUBE_FACE} pieces in the layer {request.Axis} = {a}");
                break;
            }
            c.Transform.SetParent(pivot.Transform, worldPositionStays: true);
            _rotationCubes[n++] = c;
        }

        _rotation_t = 0;
        _rotationCubeR_org = pivot.Transform.Rotation;
        float angle = request.Dif > 0 ? 90f : -90f;
        if (axis != Vector3.Zero) request.Move = new QuarterTurn(request.Axis, RoundToInt(a), angle > 0 ? 1 : -1);
        // The world axis in the pivot's own frame, as Euler angles: a quarter turn about the world
        // axis whatever way the pivot itself is turned.
        var local = pivot.Transform.InverseTransformDirection(axis);
        _rotationCubeR_dst = _rotationCubeR_org * Euler.ToQuaternion(local * angle);
        TurnStarted?.Invoke(request);
        return true;
    }

    /// <summary>
    /// One frame of the layer turn: moves the pivot on and, in the frame the turn passes its end,
    /// snaps the layer onto whole degrees and grid units and runs the solved test.
    /// </summary>
    protected TurnEnd AdvanceTurn()
    {
        if (!_rotating) return TurnEnd.None;
        var pivot = _rotationCubes[0]!.Transform;
        _rotation_t += rotationSpeed * Time.DeltaTime;
        if (_turn != null) _turn.Progress = _rotation_t;
        pivot.Rotation = VectorX.Nlerp(_rotationCubeR_org, _rotationCubeR_dst, _rotation_t);
        if (!(_rotation_t > 1)) return TurnEnd.None;

        _rotating = false;
        SnapRotation(pivot);
        foreach (var c in _rotationCubes)
        {
            if (c is null) continue;
            var t = c.Transform;
            t.SetParent(Transform, worldPositionStays: true);
            SnapRotation(t);
            t.Position = VectorX.Round(t.Position);
            c.inCubeRotation = false;
        }
        var ended = _turn!;
        _turn = null;
        if (ended.Move is { } move)
        {
            _history.Add(move);
            Moves.Record(move, ended.Origin);
            if (ended.Reframe is { } whole) Moves.Reframe(whole.axis, whole.sign);
        }
        var end = TestWin() ? TurnEnd.Won : TurnEnd.Ended;
        TurnEnded?.Invoke(ended, end);
        return end;
    }

    /// <summary>Hands a half-turned layer back to the cube root without finishing the animation.</summary>
    void AbandonTurn()
    {
        if (!_rotating) return;
        _rotating = false;
        _turn = null;
        foreach (var c in _rotationCubes)
        {
            if (c is null) continue;
            c.Transform.SetParent(Transform, worldPositionStays: true);
            c.inCubeRotation = false;
        }
    }

    /// <summary>A new placement starts a new history, with nothing to undo and nothing waiting.</summary>
    void ClearHistory()
    {
        _history.Clear();
        ClearQueue();
        Moves.Clear();
    }
}
