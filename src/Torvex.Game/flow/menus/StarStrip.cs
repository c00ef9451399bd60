using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>
/// A row of three star pictures showing 0 to 3 earned stars. The pictures ship one star each, so
/// the strip fills its stars instead of swapping one three-star picture.
/// </summary>
public sealed class StarStrip : Behaviour
{
    public Picture?[] stars = Array.Empty<Picture?>();
    public Texture? full;
    public Texture? empty;
    int _shown = -1;

    /// <summary>How many stars are filled; anything outside 1–3 shows none.</summary>
    public int Shown
    {
        get => _shown;
        set
        {
            _shown = value is >= 1 and <= 3 ? value : 0;
            for (int i = 0; i < stars.Length; i++)
                if (stars[i] is { } p) p.Texture = i < _shown ? full : empty;
        }
    }
}
