/*
 * Moves a widget's alpha or tint from its present value to a target. Begin finds or adds the
 * tween, stores start, target and curve, then calls Restart; Update passes the eased fraction to
 * Apply until Finish applies the end value and raises OnFinished. The values must be stored before
 * Restart, which may apply the end at once.
 */
namespace Torvex.Engine.UI;

public enum TweenCurve { Linear, EaseIn, EaseOut, EaseInOut }

/// <summary>Animates a widget property over time. Beginning a tween of the same kind on the same
/// object replaces the running one and starts from the current value.</summary>
public abstract class Tween : Behaviour
{
    public float Duration { get; set; }
    public float Elapsed { get; private set; }
    public TweenCurve Curve { get; set; } = TweenCurve.Linear;
    public bool IsRunning { get; private set; }
    public event Action? OnFinished;

    protected Widget? Target => GameObject.GetComponent<Widget>();

    /// <summary>
    /// Clamps t first. At 0.25, EaseIn gives 0.0625, EaseOut 0.4375 and EaseInOut 0.125.
    /// </summary>
    public static float Evaluate(TweenCurve curve, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return curve switch
        {
            TweenCurve.EaseIn => t * t,
            TweenCurve.EaseOut => 1 - (1 - t) * (1 - t),
            TweenCurve.EaseInOut => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            _ => t,
        };
    }

    protected void Restart(float duration)
    {
        Duration = duration;
        Elapsed = 0;
        IsRunning = true;
        Enabled = true;
        // Ends within Begin, so OnFinished reaches only handlers attached earlier.
        if (duration <= 0) Finish();
        VisualClock.Bump();
    }

    protected abstract void Apply(float k);

    protected override void Update()
    {
        if (!IsRunning) return;
        Elapsed += Time.DeltaTime;
        // Checked before the division, so the fraction stays below 1 and a zero Duration is never
        // divided by.
        if (Elapsed >= Duration) { Finish(); return; }
        Apply(Evaluate(Curve, Elapsed / Duration));
    }

    void Finish()
    {
        // Cleared before the callbacks, so a handler can begin this tween again and leave it
        // running.
        IsRunning = false;
        Apply(1);
        OnFinished?.Invoke();
    }

    /// <summary>
    /// Reuse keeps one tween per type on an object; OnFinished handlers stay attached across
    /// restarts.
    /// </summary>
    protected static T On<T>(GameObject go) where T : Tween, new() => go.GetComponent<T>() ?? go.AddComponent<T>();
}

public sealed class TweenAlpha : Tween
{
    public float From { get; private set; }
    public float To { get; private set; }

    /// <summary>Fades the widget of <paramref name="go"/> from its current alpha to <paramref name="to"/>.</summary>
    public static TweenAlpha Begin(GameObject go, float duration, float to, TweenCurve curve = TweenCurve.Linear)
    {
        var t = On<TweenAlpha>(go);
        // A fade to 0 interrupted at 0.4 continues from 0.4. Without a widget the 0 is unused, as
        // Apply does nothing.
        t.From = t.Target?.Alpha ?? 0;
        t.To = to;
        t.Curve = curve;
        t.Restart(duration);
        return t;
    }

    protected override void Apply(float k) { if (Target is { } w) w.Alpha = From + (To - From) * k; }
}

public sealed class TweenColor : Tween
{
    public Color From { get; private set; }
    public Color To { get; private set; }

    public static TweenColor Begin(GameObject go, float duration, Color to, TweenCurve curve = TweenCurve.Linear)
    {
        var t = On<TweenColor>(go);
        t.From = t.Target?.Color ?? Color.White;
        t.To = to;
        t.Curve = curve;
        t.Restart(duration);
        return t;
    }

    protected override void Apply(float k) { if (Target is { } w) w.Color = Color.Lerp(From, To, k); }
}
