namespace Torvex.Game.Cubes;

/// <summary>Every placement that counts as solved for one level.</summary>
public sealed class LevelSol
{
    CubeSol[]? _cubeSol;

    public CubeSol[]? cubeSol { get => _cubeSol; set => _cubeSol = value; }
}
