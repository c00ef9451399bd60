namespace Torvex.Game.Cubes;

/// <summary>
/// A move that waits in the runner's queue: it becomes its quarter turns only when its turn comes
/// (so an undo takes back whatever is last by then), and plays them as layer turns back to back,
/// each starting in the frame after the one before it ended, as a turn taken from the queue does.
/// A whole-cube turn is three of them; the last layer of each of its quarters renames the
/// remembered moves.
/// </summary>
internal sealed class QueuedMove : CubeActivity
{
    readonly Func<IReadOnlyList<QuarterTurn>> _turns;
    readonly TurnOrigin _origin;
    // Makes the layer turn of a quarter turn, or none when the cube has no piece on its axis.
    readonly Func<QuarterTurn, TurnOrigin, (char, int)?, TurnRequest?> _layer;
    readonly Queue<(QuarterTurn turn, (char, int)? reframe)> _left = new();
    TurnRequest? _current;

    public QueuedMove(Func<IReadOnlyList<QuarterTurn>> turns, TurnOrigin origin, Func<QuarterTurn, TurnOrigin, (char, int)?, TurnRequest?> layer)
    {
        _turns = turns;
        _origin = origin;
        _layer = layer;
    }

    /// <summary>The layer turn under way, if any.</summary>
    public TurnRequest? Current => _current;

    protected override bool OnFirstRun()
    {
        var list = _turns();
        for (int i = 0; i < list.Count; i++)
        {
            (char, int)? reframe = _origin == TurnOrigin.View && i % 3 == 2 ? (list[i].Axis, list[i].Sign) : null;
            _left.Enqueue((list[i], reframe));
        }
        return StartNext();
    }

    bool StartNext()
    {
        while (_left.Count > 0)
        {
            var (turn, reframe) = _left.Dequeue();
            if (_layer(turn, _origin, reframe) is not { } layer) continue;
            _current = layer;
            if (layer.Begin()) return true;
            _current = null;
        }
        return false;
    }

    protected override bool OnTick(float dt)
    {
        if (_current is not { } layer) return !StartNext();
        if (!layer.Tick(dt)) return false;
        _current = null;
        layer.End();
        return _left.Count == 0;
    }

    protected override void OnFinishNow()
    {
        do
        {
            if (_current is not { } layer) continue;
            layer.FinishNow();
            _current = null;
            layer.End();
        }
        while (StartNext());
    }

    protected override void OnLastRun() { }

    protected override void OnCancel()
    {
        _current?.Cancel();
        _current = null;
        _left.Clear();
    }
}
