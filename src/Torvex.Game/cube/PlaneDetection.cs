using Torvex.Engine;

namespace Torvex.Game.Cubes;

/// <summary>A press detector over one sticker place of the view: which column (1–6) and row (1–3) it is.</summary>
public sealed class PlaneDetection : Component
{
    public int xx;
    public int yy;
}
