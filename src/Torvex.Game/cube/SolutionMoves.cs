namespace Torvex.Game.Cubes;

/// <summary>A move script: <see cref="CubeMove"/> and <see cref="CamMove"/> entries in play order.</summary>
public sealed class SolutionMoves
{
    List<object>? _cubeMove;

    /// <summary>The entries; a new script has no list until the recorder makes one.</summary>
    public List<object>? cubeMove { get => _cubeMove; set => _cubeMove = value; }

    /// <summary>A new script over a new list holding the same entries (the entries are shared).</summary>
    public SolutionMoves Clone() => new() { _cubeMove = _cubeMove is null ? null : new List<object>(_cubeMove) };
}
