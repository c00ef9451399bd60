namespace Torvex.Game.Cubes;

/// <summary>What one frame of the layer-turn animation came to.</summary>
public enum TurnEnd
{
    /// <summary>No turn ended this frame (none running, or still under way).</summary>
    None,
    /// <summary>A turn ended and snapped; the cube is not on an accepted placement.</summary>
    Ended,
    /// <summary>A turn ended on one of the accepted placements.</summary>
    Won,
}
