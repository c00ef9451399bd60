using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Flow;

namespace Torvex.Game.Cubes;

/// <summary>
/// A cube the player handles: pressing a sticker and dragging turns its layer, swiping beside the
/// cube orbits the camera in quarter turns. The level, challenge, online and tutorial-recording
/// controllers all play with the same hands, so the gesture and the orbit live here once; each
/// controller calls <see cref="CameraTurnStep"/>, <see cref="CubeGestureStep"/> and
/// <see cref="CameraReleaseStep"/> at the right places of its own frame step.
/// </summary>
public abstract class PlayableCubeController : CubeControllerBase
{
    /// <summary>Smallest drag, in viewport units, that turns a layer.</summary>
    public const float FLECHA_DIST_DETEC = 0.1f;
    /// <summary>Arrow opacity away from a direction detector, and the starting opacity over one.</summary>
    public const float FLECHA_ALPHA_NO = 0.2f;
    /// <summary>Opacity at which the arrows stop fading in.</summary>
    public const float FLECHA_ALPHA_SI = 0.8f;
    /// <summary>Smallest swipe, in viewport units, that orbits the camera.</summary>
    public const float CAMERA_DIST_DETEC = 0.1f;

    // Scene settings --------------------------------------------------------------------------
    public Camera? cameraMain;
    public GameObject? cameraPivot;
    /// <summary>Layer masks of the press detectors, the pieces and the direction detectors.</summary>
    public int layerHit, SecondlayerHit, FlechaDetectorLayer;
    public GameObject? flechaButton;
    public GameObject? flechas;
    public MeshRenderer? flechasMeshRenderer1, flechasMeshRenderer2;
    public Color fleclaColorSi = new(1f, 0.85f, 0.2f);
    public Color fleclaColorNo = new(1f, 1f, 1f);
    public float flechaColorSmooth = 1f;
    public float rotationCameraSpeed = 4f;
    public Texture? cameraHorizontal, cameraVertical;
    public float CAMERASIZE = 300f;
    public float CAMERAMIDSIZE = 150f;

    // Cube gesture state ----------------------------------------------------------------------
    protected internal bool _press;
    protected internal Vector3 _pressPosition;
    protected internal Vector3 _pressNormal;
    protected internal int _planePressXX, _planePressYY;
    protected internal int _currentFlecha;
    protected internal int _currentColor;
    protected internal float _currentAlpha;
    protected internal FlechaButton? _flechaButton;

    // Camera orbit state ----------------------------------------------------------------------
    protected internal Quaternion _cameraOriginalRotation = Quaternion.Identity;
    protected internal bool _cameraPress;
    protected internal Vector3 _cameraPosition;
    protected internal bool _cameraRotating;
    protected internal Quaternion _rotationCamera_org = Quaternion.Identity;
    protected internal Quaternion _rotationCamera_dst = Quaternion.Identity;
    protected internal bool _showCameraHorizontal, _showCameraVertical;
    protected internal Rect _cameraRect;
    protected internal float _scaleFactor = 1f;

    /// <summary>A camera orbit is under way.</summary>
    public bool IsCameraTurning => _cameraRotating;

    /// <summary>Remembers the pivot's starting rotation and finds the marker's component; call from the wake step.</summary>
    protected void WakeGesture()
    {
        if (cameraPivot != null) _cameraOriginalRotation = cameraPivot.Transform.LocalRotation;
        _flechaButton = flechaButton?.GetComponent<FlechaButton>();
    }

    /// <summary>Sizes the camera indicator for the screen: the sizes are reference pixels until now.</summary>
    protected void ScaleCameraIndicator(float scaleFactor)
    {
        _scaleFactor = scaleFactor;
        CAMERASIZE *= _scaleFactor;
        CAMERAMIDSIZE *= _scaleFactor;
    }

    /// <summary>Puts the camera back where the scene started it.</summary>
    protected void ResetCamera()
    {
        if (cameraPivot != null) cameraPivot.Transform.LocalRotation = _cameraOriginalRotation;
    }

    /// <summary>Switches the pressed-sticker marker's renderer on or off.</summary>
    protected void ShowMarker(bool on)
    {
        if (flechaButton?.GetComponent<MeshRenderer>() is { } r) r.Enabled = on;
    }

    Vector3 Viewport(Vector2 screen) => cameraMain != null ? cameraMain.ScreenToViewportPoint(screen) with { Z = 0 } : Vector3.Zero;

    // Cube gesture --------------------------------------------------------------------------------

    /// <summary>
    /// The press, drag or release of a gesture on the cube. Returns true when the frame step ends
    /// here (a press was taken, or the drag or release of an open cube gesture was handled).
    /// </summary>
    protected bool CubeGestureStep()
    {
        var input = Input;
        if (input.TouchCount == 0 || cameraMain == null) return false;
        var touch = input.GetTouch(0);

        if (!_press && !_cameraPress && touch.Phase == TouchPhase.Began)
        {
            // A press on a button of the HUD is the button's, not the cube's or the camera's.
            if (Runtime.Ui.HitTest(Runtime.Ui.ToCanvas(touch.Position)) != null) return true;
            var ray = cameraMain.ScreenPointToRay(touch.Position);
            if (!Runtime.Physics.Raycast(ray, out var hit, 1000, layerHit))
            {
                CameraPress(touch.Position);
                return true;
            }
            Press(touch.Position, hit);
            return true;
        }
        if (_press && !_cameraPress && touch.Phase == TouchPhase.Moved)
        {
            Drag(touch.Position);
            return true;
        }
        if (_press && !_cameraPress && touch.Phase == TouchPhase.Ended)
        {
            Release(touch.Position);
            return true;
        }
        return false;
    }

    void Press(Vector2 screen, RaycastHit hit)
    {
        _press = true;
        _pressPosition = Viewport(screen);
        var detector = hit.GameObject.GetComponent<PlaneDetection>();
        if (detector == null) Runtime.Log.Error("The press hit " + hit.Name + ", which is no press detector");
        _planePressXX = detector?.xx ?? 0;
        _planePressYY = detector?.yy ?? 0;

        if (flechaButton != null)
        {
            ShowMarker(true);
            flechaButton.Transform.Position = hit.Transform.Position;
            flechaButton.Transform.Rotation = hit.Transform.Rotation;
            if (MarkerFor(_planePressXX, _planePressYY) is var (sprite, scale))
            {
                flechaButton.Transform.LocalScale = new Vector3(scale);
                _flechaButton?.SetFlecha(sprite);
            }
        }

        // The sticker behind the detector: its piece and the side it shows.
        var from = cameraMain!.Transform.Position;
        var towards = hit.Transform.Position - from;
        if (Runtime.Physics.Raycast(new Ray(from, towards), out var piece, 100, SecondlayerHit))
        {
            _pressNormal = piece.Normal;
            _pressCube = piece.GameObject.GetComponent<Cube>();
        }
    }

    /// <summary>The marker's hint sprite and scale for a detector, or none for numbers off the grid.</summary>
    public static (int sprite, float scale)? MarkerFor(int xx, int yy)
    {
        if (xx is < 1 or > 6 || yy is < 1 or > 3) return null;
        // The left side's sprites were drawn from the corner outwards, the right side's from the corner on.
        int first = xx switch { 1 => 5, 2 => 3, 3 => 1, _ => 2 * xx - 1 };
        int sprite = first + (yy == 3 ? 1 : 0);
        float scale = xx == 3 && yy == 2 ? 0.6f : 0.51f;
        return (sprite, scale);
    }

    enum Over { Neither, Horizontal, Vertical }

    Over DirectionUnder(Vector2 screen, bool strictVertical)
    {
        var ray = cameraMain!.ScreenPointToRay(screen);
        if (!Runtime.Physics.Raycast(ray, out var hit, 1000, FlechaDetectorLayer)) return Over.Neither;
        if (hit.Name == "horizontal") return Over.Horizontal;
        if (strictVertical && hit.Name != "vertical") return Over.Neither;
        return Over.Vertical;
    }

    void Drag(Vector2 screen)
    {
        var v = Viewport(screen);
        switch (DirectionUnder(screen, strictVertical: false))
        {
            case Over.Neither:
                if (_currentColor != 1)
                {
                    _currentColor = 1;
                    SetArrowColour(fleclaColorNo);
                    SetArrowAlpha(_currentAlpha);
                }
                _currentAlpha = FLECHA_ALPHA_NO;
                SetArrowAlpha(_currentAlpha);
                return;
            case Over.Vertical:
                SetArrowScale(new Vector2(1, v.Y - _pressPosition.Y > 0 ? 2 : -2));
                if (_currentFlecha != 1)
                {
                    ShowArrows(true);
                    _currentFlecha = 1;
                    _currentAlpha = 0;
                    SetArrowAlpha(0);
                    if (flechas != null && _planePressXX is >= 1 and <= 6)
                    {
                        var t = flechas.Transform;
                        t.LocalPosition = _planePressXX switch
                        {
                            1 => new Vector3(0, 0, -2),
                            2 => new Vector3(0, 0, -1),
                            4 => new Vector3(2, 0, 0),
                            5 => new Vector3(1, 0, 0),
                            _ => Vector3.Zero,
                        };
                        t.LocalEulerAngles = _planePressXX <= 3 ? new Vector3(0, 90, 90) : new Vector3(0, 0, 90);
                    }
                }
                break;
            default:
                SetArrowScale(new Vector2(1, v.X - _pressPosition.X < 0 ? 2 : -2));
                if (_currentFlecha != 2)
                {
                    ShowArrows(true);
                    _currentFlecha = 2;
                    _currentAlpha = 0;
                    SetArrowAlpha(0);
                    if (flechas != null && _planePressYY is >= 1 and <= 3)
                    {
                        flechas.Transform.LocalPosition = new Vector3(0, 1 - _planePressYY, 0);
                        flechas.Transform.LocalEulerAngles = Vector3.Zero;
                    }
                }
                break;
        }

        if (_currentColor != 2)
        {
            _currentColor = 2;
            _currentAlpha = FLECHA_ALPHA_NO;
            SetArrowColour(fleclaColorSi with { A = FLECHA_ALPHA_NO });
        }
        if (_currentAlpha < FLECHA_ALPHA_SI)
        {
            _currentAlpha += Time.DeltaTime * flechaColorSmooth;
            SetArrowAlpha(_currentAlpha);
        }
    }

    void Release(Vector2 screen)
    {
        var over = DirectionUnder(screen, strictVertical: true);
        ShowMarker(false);
        _currentColor = 0;
        _currentFlecha = 0;
        _currentAlpha = 0;
        ShowArrows(false);
        _press = false;

        var v = Viewport(screen);
        // A drag of exactly the smallest distance comes out a hair short in single precision; it still turns.
        if ((v - _pressPosition).Length() < FLECHA_DIST_DETEC - 1e-6f) return;
        bool horizontal;
        float dif;
        switch (over)
        {
            case Over.Horizontal: horizontal = true; dif = v.X - _pressPosition.X; break;
            case Over.Vertical: horizontal = false; dif = v.Y - _pressPosition.Y; break;
            default: return;
        }
        ChooseTurn(_pressNormal, dif, horizontal);
    }

    void ShowArrows(bool on)
    {
        if (flechasMeshRenderer1 != null) flechasMeshRenderer1.Enabled = on;
        if (flechasMeshRenderer2 != null) flechasMeshRenderer2.Enabled = on;
    }

    IEnumerable<Material> ArrowMaterials()
    {
        if (flechasMeshRenderer1?.Material is { } a) yield return a;
        if (flechasMeshRenderer2?.Material is { } b) yield return b;
    }

    void SetArrowColour(Color c) { foreach (var m in ArrowMaterials()) m.SetColor("_Color", c); }

    void SetArrowAlpha(float a) { foreach (var m in ArrowMaterials()) m.SetColor("_Color", m.GetColor("_Color") with { A = a }); }

    void SetArrowScale(Vector2 s) { foreach (var m in ArrowMaterials()) m.SetTextureScale("_MainTex", s); }

    // Turn choice ---------------------------------------------------------------------------------

    static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    enum Axis { R, U, F }

    // Per side: the group tests Up, Fo, Ri (which pivot axis must equal the side, which axis gives
    // the index) and the four index directions.
    static readonly (Vector3 side, string colour, (Axis test, Axis index)[] groups, Vector3[] index)[] TurnTable =
    {
        (Vector3.UnitY, "White", new[] { (Axis.U, Axis.F), (Axis.F, Axis.U), (Axis.R, Axis.F) }, new[] { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ }),
        (Vector3.UnitZ, "Orange", new[] { (Axis.F, Axis.U), (Axis.R, Axis.U), (Axis.U, Axis.F) }, new[] { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitY }),
        (Vector3.UnitX, "Blue", new[] { (Axis.U, Axis.F), (Axis.F, Axis.U), (Axis.R, Axis.U) }, new[] { Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitY, -Vector3.UnitZ }),
        (-Vector3.UnitY, "Yellow", new[] { (Axis.U, Axis.F), (Axis.F, Axis.U), (Axis.R, Axis.F) }, new[] { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ }),
        (-Vector3.UnitZ, "Red", new[] { (Axis.U, Axis.F), (Axis.F, Axis.U), (Axis.R, Axis.F) }, new[] { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitY }),
        (-Vector3.UnitX, "Green", new[] { (Axis.U, Axis.F), (Axis.F, Axis.U), (Axis.R, Axis.F) }, new[] { Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitY, -Vector3.UnitZ }),
    };

    static readonly string[] GroupNames = { "Up", "Fo", "Ri" };

    /// <summary>
    /// The name of the turn operation a gesture on a side with world normal <paramref name="normal"/>
    /// gives for the camera pivot's axes, or null when none applies.
    /// </summary>
    public static string? TurnName(Vector3 normal, Vector3 r, Vector3 u, Vector3 f)
    {
        Vector3 Of(Axis a) => a switch { Axis.R => r, Axis.U => u, _ => f };
        foreach (var (side, colour, groups, index) in TurnTable)
        {
            if (!Same(normal, side)) continue;
            for (int g = 0; g < groups.Length; g++)
            {
                if (!Same(Of(groups[g].test), side)) continue;
                var by = Of(groups[g].index);
                for (int i = 0; i < index.Length; i++)
                    if (Same(by, index[i])) return colour + GroupNames[g] + i;
                return null;
            }
            return null;
        }
        return null;
    }

    Dictionary<string, Action<float, bool>>? _turns;

    /// <summary>Runs the turn operation the pressed side and the camera's view call for.</summary>
    protected void ChooseTurn(Vector3 normal, float dif, bool horizontal)
    {
        var pivot = cameraPivot?.Transform;
        if (pivot == null) return;
        Vector3 r = pivot.Right, u = pivot.Up, f = pivot.Forward;
        if (GameManager.DEBUG && Same(normal, Vector3.UnitY)) Runtime.Log.Info("cameraPivot r:" + r + " u:" + u + " f:" + f);
        var name = TurnName(normal, r, u, f);
        if (name == null) return;
        _turns ??= BuildTurns();
        _turns[name](dif, horizontal);
    }

    Dictionary<string, Action<float, bool>> BuildTurns()
    {
        var map = new Dictionary<string, Action<float, bool>>(StringComparer.Ordinal);
        foreach (var m in typeof(CubeControllerBase).GetMethods())
        {
            if (!m.Name.StartsWith("RotateCube", StringComparison.Ordinal) || m.Name.Length <= "RotateCube".Length) continue;
            var p = m.GetParameters();
            if (p.Length != 2 || p[0].ParameterType != typeof(float) || p[1].ParameterType != typeof(bool)) continue;
            map[m.Name["RotateCube".Length..]] = m.CreateDelegate<Action<float, bool>>(this);
        }
        return map;
    }

    // Camera orbit --------------------------------------------------------------------------------

    void CameraPress(Vector2 screen)
    {
        _cameraPress = true;
        _cameraPosition = Viewport(screen);
        if (_cameraPosition.X < 0.3f || _cameraPosition.X > 0.7f) _showCameraVertical = true;
        else _showCameraHorizontal = true;
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        // Centred on the press, but whole: a press near the edge keeps its circle inside the window.
        _cameraRect = GUIManager.KeepInside(new Rect(_cameraPosition.X * w - CAMERAMIDSIZE, h - _cameraPosition.Y * h - CAMERAMIDSIZE, CAMERASIZE, CAMERASIZE), w, h);
    }

    /// <summary>The end of a swipe beside the cube: orbits the camera if the swipe was long enough.</summary>
    protected void CameraReleaseStep()
    {
        if (!_cameraPress || Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Ended) return;
        _cameraPress = false;
        var v = Viewport(touch.Position);
        var d = v - _cameraPosition;
        if (d.Length() >= CAMERA_DIST_DETEC - 1e-6f)
        {
            float dx = d.X, dy = d.Y;
            if (MathF.Abs(dx) > MathF.Abs(dy)) RotateCamera('x', dx);
            else if (_showCameraVertical) RotateCamera('y', dy);
        }
        _showCameraHorizontal = false;
        _showCameraVertical = false;
    }

    /// <summary>Starts a quarter orbit: 'x' about the pivot's up axis, 'y' about its forward or right axis.</summary>
    public void RotateCamera(char axi, float dif)
    {
        if (_cameraRotating || cameraPivot == null) return;
        float angle = dif < 0 ? -90 : 90;
        Vector3 axis;
        switch (axi)
        {
            case 'x': axis = Vector3.UnitY; break;
            case 'y' when _cameraPosition.X < 0.5f: axis = Vector3.UnitZ; angle = dif > 0 ? -90 : 90; break;
            case 'y': axis = Vector3.UnitX; break;
            default:
                Runtime.Log.Error("Error Axi " + axi);
                return;
        }
        _cameraRotating = true;
        _rotation_t = 0;
        _rotationCamera_org = cameraPivot.Transform.Rotation;
        _rotationCamera_dst = _rotationCamera_org * Euler.ToQuaternion(axis * angle);
    }

    /// <summary>Moves a camera orbit on; returns true while one is under way (the frame step ends here).</summary>
    protected bool CameraTurnStep()
    {
        if (!_cameraRotating) return false;
        var pivot = cameraPivot!.Transform;
        _rotation_t += rotationCameraSpeed * Time.DeltaTime;
        pivot.LocalRotation = VectorX.Nlerp(_rotationCamera_org, _rotationCamera_dst, Math.Clamp(_rotation_t, 0, 1));
        if (_rotation_t > 1)
        {
            _cameraRotating = false;
            var e = pivot.EulerAngles;
            pivot.LocalRotation = Euler.ToQuaternion(MathF.Round(e.X), MathF.Round(e.Y), MathF.Round(e.Z));
        }
        return true;
    }

    /// <summary>Draws the orbit indicator under the finger while a swipe beside the cube is open.</summary>
    protected void DrawCameraIndicator()
    {
        if (_showCameraHorizontal && cameraHorizontal != null) Gui.DrawTexture(_cameraRect, cameraHorizontal);
        if (_showCameraVertical && cameraVertical != null) Gui.DrawTexture(_cameraRect, cameraVertical);
    }
}
