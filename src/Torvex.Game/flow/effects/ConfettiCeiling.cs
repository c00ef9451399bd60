using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>
/// Keeps a win's confetti under the running HUD: thrown up from beside the cube, it would fly
/// behind the bar and the counters under it and speckle their words. Each emitter is given a
/// throw that tops out below the HUD's lowest line, as the camera shows it, and is lowered first
/// where it stands too close under it.
/// </summary>
public static class ConfettiCeiling
{
    /// <summary>The share of the room under the HUD a piece may rise into: pieces also drift towards the camera, which lifts them on screen.</summary>
    const float Margin = 0.7f;
    /// <summary>The least rise worth a throw, in world units.</summary>
    const float LeastRise = 0.6f;

    /// <summary>Fits <paramref name="emitter"/> under the screen line <paramref name="viewportTop"/> (0 bottom, 1 top of the view).</summary>
    public static void Fit(ParticleEmitter emitter, Camera camera, float viewportTop)
    {
        var at = emitter.Transform.Position;
        float ceiling = HeightAt(camera, at, viewportTop);
        float rise = (ceiling - at.Y) * Margin;
        if (rise < LeastRise)
        {
            at.Y = ceiling - LeastRise / Margin - 0.5f;
            emitter.Transform.Position = at;
            rise = (ceiling - at.Y) * Margin;
        }
        float g = Math.Max(0.1f, -emitter.Gravity.Y);
        // The fastest piece goes straight up at the full speed: its top is v² / 2g.
        emitter.Speed = MathF.Sqrt(2 * g * rise);
    }

    /// <summary>The world height above (x, z) of <paramref name="at"/> that the camera shows on the screen line <paramref name="viewportTop"/>.</summary>
    static float HeightAt(Camera camera, Vector3 at, float viewportTop)
    {
        float lo = at.Y - 20, hi = at.Y + 20;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2;
            if (camera.WorldToViewportPoint(at with { Y = mid }).Y < viewportTop) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// The lowest line of what a HUD shows (its bar and the labels and buttons under it), as a
    /// screen line from 0 at the bottom to 1 at the top; 1 where it shows nothing.
    /// </summary>
    public static float UnderHud(Widget? hud, UiFrame frame)
    {
        if (hud == null || frame.CanvasHeight <= 0) return 1;
        float bottom = 0;
        foreach (var w in hud.GameObject.GetComponentsInChildren<Widget>())
        {
            if (!w.IsShown) continue;
            bool seen = w is Label { Text.Length: > 0 } || w is Button || w is Panel { Background.A: > 0 };
            if (seen) bottom = Math.Max(bottom, w.CanvasRect(frame).YMax);
        }
        return 1 - bottom / frame.CanvasHeight;
    }
}
