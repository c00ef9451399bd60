namespace Torvex.Solver;

/// <summary>Why a placement is not a cube that face turns could have made.</summary>
public enum CubeStateError
{
    None,
    /// <summary>Not exactly 27 placements.</summary>
    WrongCount,
    /// <summary>A piece number outside 0–26.</summary>
    UnknownPiece,
    /// <summary>The same piece placed twice (so another is missing).</summary>
    DuplicatePiece,
    /// <summary>A piece's position is not where its orientation carries it (a corner in an edge's place, say).</summary>
    PieceOutOfPlace,
    /// <summary>Two pieces in one place.</summary>
    PlaceTaken,
    /// <summary>The six centres are not where one whole-cube rotation puts them (two swapped, a mirror image).</summary>
    CentresNotRigid,
    /// <summary>The corners' twists do not add up: one corner is twisted in place.</summary>
    TwistedCorner,
    /// <summary>An odd number of edges flipped: one edge is flipped in place.</summary>
    FlippedEdge,
    /// <summary>Corner and edge permutations of different parity: two pieces swapped.</summary>
    Parity,
}

/// <summary>A placement that is not a legal cube; <see cref="Error"/> says which rule it breaks.</summary>
public sealed class InvalidCubeStateException(CubeStateError error, string message) : ArgumentException(message)
{
    public CubeStateError Error { get; } = error;
}
