namespace Torvex.Game.Cubes;

/// <summary>
/// One recorded drag on the cube: the world normal of the pressed face, the drag in viewport units
/// and the pressed piece. A pause in a script is an entry with piece −1 and everything else 0.
/// </summary>
public sealed class CubeMove
{
    float _pressNormal_x, _pressNormal_y, _pressNormal_z;
    float _difX, _difY;
    int _pressCubeId;

    public float pressNormal_x { get => _pressNormal_x; set => _pressNormal_x = value; }
    public float pressNormal_y { get => _pressNormal_y; set => _pressNormal_y = value; }
    public float pressNormal_z { get => _pressNormal_z; set => _pressNormal_z = value; }
    public float difX { get => _difX; set => _difX = value; }
    public float difY { get => _difY; set => _difY = value; }
    public int pressCubeId { get => _pressCubeId; set => _pressCubeId = value; }
}
