using Torvex.Engine;

namespace Torvex.Game.Cubes;

/// <summary>One of the 27 pieces. The flag marks the pivot of the layer turn in progress.</summary>
public sealed class Cube : Component
{
    public bool inCubeRotation;
}
