/*
 * Measures the screen in Awake against resolutionBase and keeps the scale factors and screen size
 * in static properties, so callers need no instance. GetRectForTexture uses them to turn a texture
 * and an alignment into a scaled screen rectangle. Awake must therefore have run before the scale
 * factors or rectangles are asked for.
 */
using Torvex.Engine;

namespace Torvex.Game.Flow;

public enum FitResolution { WIDTH = 0, HEIGHT = 1 }
public enum GUI_Width { LEFT = 0, CENTER = 1, RIGHT = 2 }
public enum GUI_Height { TOP = 0, CENTER = 1, DOWN = 2 }

/// <summary>
/// Screen scale factors against the 800 × 480 layout the screens were drawn for. Computed once,
/// when the object is created; the level controllers size their camera indicator with it.
/// </summary>
public sealed class GUIManager : Behaviour
{
    public static FitResolution fitResolution = FitResolution.WIDTH;
    public static System.Numerics.Vector2 resolutionBase = new(800, 480);
    /// <summary>
    /// Measured values are held through PerRuntime, while fitResolution and resolutionBase are
    /// plain statics shared by the whole process.
    /// </summary>
    static readonly PerRuntime<float> _width = new(), _height = new();
    public static float _scaleFactorWidth { get => _width.Value; set => _width.Value = value; }
    public static float _scaleFactorHeight { get => _height.Value; set => _height.Value = value; }
    static readonly PerRuntime<int> _screenW = new(), _screenH = new();
    static int _screenWidth { get => _screenW.Value; set => _screenW.Value = value; }
    static int _screenHeight { get => _screenH.Value; set => _screenH.Value = value; }

    protected override void Awake()
    {
        Runtime.DontDestroyOnLoad(GameObject);
        _screenWidth = Runtime.Screen.Width;
        _screenHeight = Runtime.Screen.Height;
        _scaleFactorWidth = Runtime.Screen.Width / resolutionBase.X;
        _scaleFactorHeight = Runtime.Screen.Height / resolutionBase.Y;
    }

    public static float scaleFactor => fitResolution == FitResolution.HEIGHT ? _scaleFactorHeight : _scaleFactorWidth;
    public static float scaleFactor_Width => _scaleFactorWidth;
    public static float scaleFactor_Height => _scaleFactorHeight;

    public static Rect GetRectForTexture(Texture texture, GUI_Width guiwidth, GUI_Height guiHeight) =>
        GetRectForTexture(texture, guiwidth, guiHeight, fitResolution);

    public static Rect GetRectForTexture(Texture texture, GUI_Width guiwidth, GUI_Height guiHeight, FitResolution textureFit)
    {
        // One factor scales both width and height, so the texture keeps its proportions whichever
        // fit is chosen.
        float f = textureFit == FitResolution.HEIGHT ? _scaleFactorHeight : _scaleFactorWidth;
        float w = texture.Width * f, h = texture.Height * f;
        // On a 1600 × 960 screen the factor is 2, so a 100 × 50 texture becomes 200 × 100: RIGHT
        // gives x = 1400, CENTER gives x = 700.
        float x = guiwidth switch { GUI_Width.CENTER => (_screenWidth - w) / 2, GUI_Width.RIGHT => _screenWidth - w, _ => 0 };
        float y = guiHeight switch { GUI_Height.CENTER => (_screenHeight - h) / 2, GUI_Height.DOWN => _screenHeight - h, _ => 0 };
        return new Rect(x, y, w, h);
    }
}
