using Torvex.Engine;

namespace Torvex.Game.Cubes;

/// <summary>The marker on the pressed sticker: entry 0 is its frame, entries 1–12 the hint sprites.</summary>
public sealed class FlechaButton : Component
{
    public GameObject?[] flechaButton = Array.Empty<GameObject?>();

    /// <summary>Shows hint sprite <paramref name="num"/> alone; 0 hides them all. Entry 0 is left as it is.</summary>
    public void SetFlecha(int num)
    {
        for (int i = 1; i < flechaButton.Length; i++)
            if (i != num) flechaButton[i]?.SetActive(false);
        if (num != 0 && num < flechaButton.Length) flechaButton[num]?.SetActive(true);
    }
}
