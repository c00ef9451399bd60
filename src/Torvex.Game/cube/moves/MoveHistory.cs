namespace Torvex.Game.Cubes;

/// <summary>
/// The moves of one attempt at a level: what undo takes back, what redo plays again, and the move
/// counter. The counter is the number of quarter turns that stand: a half turn counts two, a turn
/// straight after its inverse cancels it, an undo takes one back. Whole-cube turns change only how
/// the cube is held and are no moves, but every remembered turn is renamed to the layer it now is,
/// so an undo after one still takes back the layer the player turned.
/// </summary>
public sealed class MoveHistory
{
    readonly List<QuarterTurn> _done = new();
    readonly List<QuarterTurn> _undone = new();

    /// <summary>The move counter.</summary>
    public int Count => _done.Count;

    /// <summary>The turn an undo would play now (the inverse of the last move), if any.</summary>
    public QuarterTurn? NextUndo => _done.Count > 0 ? _done[^1].Inverse : null;

    /// <summary>The turn a redo would play now, if any.</summary>
    public QuarterTurn? NextRedo => _undone.Count > 0 ? _undone[^1] : null;

    /// <summary>The moves that stand, oldest first.</summary>
    public IReadOnlyList<QuarterTurn> Moves => _done;

    public event Action? Changed;

    /// <summary>Takes note of a completed layer turn.</summary>
    public void Record(QuarterTurn turn, TurnOrigin origin)
    {
        switch (origin)
        {
            case TurnOrigin.Play:
                _undone.Clear();
                if (_done.Count > 0 && _done[^1] == turn.Inverse) _done.RemoveAt(_done.Count - 1);
                else _done.Add(turn);
                break;
            case TurnOrigin.Undo:
                if (_done.Count == 0 || _done[^1] != turn.Inverse) return;
                _done.RemoveAt(_done.Count - 1);
                _undone.Add(turn.Inverse);
                break;
            case TurnOrigin.Redo:
                if (_undone.Count == 0 || _undone[^1] != turn) return;
                _undone.RemoveAt(_undone.Count - 1);
                _done.Add(turn);
                break;
            default:
                return;
        }
        Changed?.Invoke();
    }

    /// <summary>
    /// The whole cube has turned a quarter about <paramref name="axis"/> (+90 degrees for sign +1):
    /// each remembered turn now names the layer its pieces stand in.
    /// </summary>
    public void Reframe(char axis, int sign)
    {
        var q = IntMatrix.QuarterTurn(axis, sign);
        for (int i = 0; i < _done.Count; i++) _done[i] = Turned(_done[i], q);
        for (int i = 0; i < _undone.Count; i++) _undone[i] = Turned(_undone[i], q);
    }

    static QuarterTurn Turned(QuarterTurn t, IntMatrix q)
    {
        var e = q * Unit(t.Axis);
        var (axis, along) = e.X != 0 ? ('x', e.X) : e.Y != 0 ? ('y', e.Y) : ('z', e.Z);
        return new QuarterTurn(axis, along * t.Layer, along * t.Sign);
    }

    static Int3 Unit(char axis) => axis switch { 'x' => new(1, 0, 0), 'y' => new(0, 1, 0), _ => new(0, 0, 1) };

    /// <summary>A new attempt: nothing to undo or redo, no moves counted.</summary>
    public void Clear()
    {
        if (_done.Count == 0 && _undone.Count == 0) return;
        _done.Clear();
        _undone.Clear();
        Changed?.Invoke();
    }
}
