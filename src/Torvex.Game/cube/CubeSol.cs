namespace Torvex.Game.Cubes;

/// <summary>
/// A whole-cube placement. Its entries are <see cref="CubeSit"/> records; the file format also
/// admits plain int, float and bool entries, which nothing in the game treats as a placement.
/// </summary>
public sealed class CubeSol
{
    List<object>? _cube;

    /// <summary>The entries; a new placement has no list until its builder makes one.</summary>
    public List<object>? cube { get => _cube; set => _cube = value; }

    /// <summary>A new placement over a new list holding the same entries (the entries are shared).</summary>
    public CubeSol Clone() => new() { _cube = _cube is null ? null : new List<object>(_cube) };
}
