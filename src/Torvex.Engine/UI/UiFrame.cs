namespace Torvex.Engine.UI;

/// <summary>
/// How the 800 × 480 reference layout maps onto the window: one uniform scale, the canvas (the
/// whole window in reference units, at least 800 × 480) and the reference frame centred in it.
/// </summary>
public readonly record struct UiFrame(float Scale, float CanvasWidth, float CanvasHeight)
{
    public const float ReferenceWidth = 800f;
    public const float ReferenceHeight = 480f;

    public static UiFrame For(int screenWidth, int screenHeight)
    {
        float s = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        if (s <= 0) s = 1;
        return new UiFrame(s, screenWidth / s, screenHeight / s);
    }

    public Rect Canvas => new(0, 0, CanvasWidth, CanvasHeight);
    public Rect Reference => new((CanvasWidth - ReferenceWidth) / 2, (CanvasHeight - ReferenceHeight) / 2, ReferenceWidth, ReferenceHeight);

    /// <summary>Canvas units → screen pixels (origin top left).</summary>
    public Rect ToScreen(Rect r) => new(r.X * Scale, r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
