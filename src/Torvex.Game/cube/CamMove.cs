namespace Torvex.Game.Cubes;

/// <summary>One recorded camera turn: "x" for a horizontal orbit, "y" for a vertical one; only the sign of dif matters.</summary>
public sealed class CamMove
{
    string? _axi;
    float _dif;

    public string? axi { get => _axi; set => _axi = value; }
    public float dif { get => _dif; set => _dif = value; }
}
