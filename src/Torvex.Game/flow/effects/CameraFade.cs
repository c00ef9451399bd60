using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>
/// The full-screen overlay that covers scene changes: the fade texture with the loading picture on
/// top, drawn at the current alpha in front of every other overlay drawing. Fades only start here;
/// the overlay pass advances them, once per frame.
/// </summary>
public sealed class CameraFade : Behaviour
{
    public Texture? fadeTexture;
    public Texture? loadTexture;
    public Rect _loadingRect;
    public int guiDepth = -1000;
    public bool fadeIntoScene = true;
    public float fadeIntoDuration = 5f;
    public float currentAlpha;
    public float currentDuration;
    public int fadeDirection = -1;
    public float targetAlpha;
    public float alphaDifference;
    public Color alphaColor = Color.Clear;
    public Color _defaultAlphaColor;
    // The loading picture is for loading: the start of the run and a darkening for a scene change.
    // A loaded scene's reveal fades the plain overlay, so what the scene shows meanwhile (a level's
    // countdown) is not under the picture.
    bool _showLoadPicture = true;

    /// <summary>Whether the loading picture is drawn with the overlay now.</summary>
    public bool showsLoadPicture => _showLoadPicture;

    protected override void Start()
    {
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        if (loadTexture != null && loadTexture.Width > 0)
        {
            float lh = w * loadTexture.Height / loadTexture.Width;
            _loadingRect = new Rect(0, (h - lh) / 2, w, lh);
        }
        _defaultAlphaColor = alphaColor;
        if (fadeIntoScene)
        {
            currentAlpha = 1;
            FadeIn(fadeIntoDuration, 0, alphaColor);
            _showLoadPicture = true;
        }
    }

    // Reveal: towards transparent.
    public void FadeIn(float duration, float to, Color color)
    {
        alphaColor = color;
        currentDuration = duration;
        targetAlpha = to;
        alphaDifference = Math.Clamp(currentAlpha - to, 0, 1);
        fadeDirection = -1;
        _showLoadPicture = false;
    }

    public void FadeIn(float duration, float to) => FadeIn(duration, to, _defaultAlphaColor);
    public void FadeIn(float duration, Color color) => FadeIn(duration, 0, color);
    public void FadeIn(float duration) => FadeIn(duration, 0, _defaultAlphaColor);
    public void FadeIn() => FadeIn(1, 0, _defaultAlphaColor);

    // Darken: towards opaque.
    public void FadeOut(float duration, float toAlphaValue, Color color)
    {
        alphaColor = color;
        currentDuration = duration;
        targetAlpha = toAlphaValue;
        alphaDifference = Math.Clamp(toAlphaValue - currentAlpha, 0, 1);
        fadeDirection = 1;
        _showLoadPicture = true;
    }

    public void FadeOut(float duration, float toAlphaValue) => FadeOut(duration, toAlphaValue, _defaultAlphaColor);
    public void FadeOut(float duration) => FadeOut(duration, 1, _defaultAlphaColor);
    public void FadeOut(float duration, Color color) => FadeOut(duration, 1, color);

    /// <summary>Opaque at once.</summary>
    public void FadeOut()
    {
        fadeDirection = 1;
        currentAlpha = 1;
        _showLoadPicture = true;
    }

    protected override void OnGUI()
    {
        if ((fadeDirection == 1 && currentAlpha < targetAlpha) || (fadeDirection == -1 && currentAlpha > targetAlpha))
        {
            // A zero duration covers the whole distance in one pass.
            float step = currentDuration > 0 ? Time.DeltaTime / currentDuration : 1f;
            currentAlpha = Math.Clamp(currentAlpha + fadeDirection * alphaDifference * step, 0, 1);
        }
        if (currentAlpha <= 0) return;
        alphaColor = alphaColor with { A = currentAlpha };
        Gui.Color = new Color(alphaColor.R, alphaColor.G, alphaColor.B, currentAlpha);
        Gui.Depth = guiDepth;
        var screen = new Rect(0, 0, Runtime.Screen.Width, Runtime.Screen.Height);
        if (fadeTexture != null) Gui.DrawTexture(screen, fadeTexture);
        else Gui.DrawBox(screen, Gui.Color);
        if (loadTexture != null && _showLoadPicture) Gui.DrawTexture(_loadingRect, loadTexture);
    }
}
