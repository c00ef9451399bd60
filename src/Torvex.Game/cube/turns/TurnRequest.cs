namespace Torvex.Game.Cubes;

/// <summary>Why a layer turn was made; the move history and the counter treat them differently.</summary>
public enum TurnOrigin
{
    /// <summary>A move of the player (a drag, a key) or of a replayed script: counts and can be undone.</summary>
    Play,
    /// <summary>The inverse of the last move, played by undo.</summary>
    Undo,
    /// <summary>A move taken back by undo, played again by redo.</summary>
    Redo,
    /// <summary>One layer of a whole-cube rotation: it changes the view, not the cube, and is no move.</summary>
    View,
}

/// <summary>
/// One layer turn, from its request to its end: about which world axis, with what distance (only
/// its sign matters), through which piece, and, once started, which layer that came to. The turn
/// runner of <see cref="CubeControllerBase"/> runs one at a time.
/// </summary>
public sealed class TurnRequest
{
    public TurnRequest(char axis, float dif, Cube piece, TurnOrigin origin = TurnOrigin.Play)
    {
        Axis = axis;
        Dif = dif;
        Piece = piece;
        Origin = origin;
    }

    public char Axis { get; }
    public float Dif { get; }
    public Cube Piece { get; }
    public TurnOrigin Origin { get; }

    /// <summary>The quarter turn this came to, known once the layer is gathered (none for an axis code that is no axis).</summary>
    public QuarterTurn? Move { get; internal set; }

    /// <summary>Set on the last layer of a whole-cube turn: the axis and sense of the whole turn.</summary>
    public (char axis, int sign)? Reframe { get; init; }

    /// <summary>0 at the start; the turn ends in the frame it passes 1.</summary>
    public float Progress { get; internal set; }

    public override string ToString() => $"{Move?.ToString() ?? Axis.ToString()} ({Origin})";
}
