using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Flow;

namespace Torvex.Game.Cubes;

/// <summary>
/// A cube the player handles: pressing a sticker and dragging turns its layer, swiping beside the
/// cube orbits the camera in quarter turns. This is the player's gesture only: the orbit and the
/// turn choice it ends in belong to the cube base, which controllers without the player's hands
/// share. Each controller calls <see cref="CubeGestureStep"/> and <see cref="CameraReleaseStep"/>
/// at the right places of its own frame step.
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
    /// <summary>Layer masks of the press detectors, the pieces and the direction detectors.</summary>
    public int layerHit, SecondlayerHit, FlechaDetectorLayer;
    public GameObject? flechaButton;
    public GameObject? flechas;
    /// <summary>
    /// The holder of the direction detectors: on a press it stands at the pressed point, square to
    /// the view (a child of the camera), so its detectors cover the whole window whatever the view.
    /// </summary>
    public GameObject? flechaDetectors;
    public MeshRenderer? flechasMeshRenderer1, flechasMeshRenderer2;
    public Color fleclaColorSi = new(1f, 0.85f, 0.2f);
    public Color fleclaColorNo = new(1f, 1f, 1f);
    public float flechaColorSmooth = 1f;
    public Texture? cameraHorizontal, cameraVertical;
    public float CAMERASIZE = 300f;
    public float CAMERAMIDSIZE = 150f;

    // Cube gesture state ----------------------------------------------------------------------
    bool _pressed;
    Vector3 _pressPosition;
    Vector3 _pressedNormal;
    int _pressedXX, _pressedYY;
    int _arrowsShown;
    int _currentColor;
    float _currentAlpha;
    FlechaButton? _marker;

    /// <summary>A cube gesture is in progress.</summary>
    public bool _press => _pressed;
    /// <summary>World normal of the piece face the gesture pressed.</summary>
    public Vector3 _pressNormal => _pressedNormal;
    /// <summary>The pressed detector's numbers.</summary>
    public int _planePressXX => _pressedXX;
    public int _planePressYY => _pressedYY;
    /// <summary>Arrows shown: 0 none, 1 vertical, 2 horizontal.</summary>
    public int _currentFlecha => _arrowsShown;
    /// <summary>The pressed-sticker marker's component.</summary>
    public FlechaButton? _flechaButton => _marker;

    // Camera orbit state ----------------------------------------------------------------------
    bool _swiping;
    bool _showCameraHorizontal, _showCameraVertical;
    Rect _cameraRect;
    float _scaleFactor = 1f;

    /// <summary>A camera gesture (a swipe beside the cube) is open.</summary>
    public bool _cameraPress => _swiping;

    /// <summary>Remembers the pivot's starting rotation and finds the marker's component; call from the wake step.</summary>
    protected void WakeGesture()
    {
        RememberCamera();
        _marker = flechaButton?.GetComponent<FlechaButton>();
    }

    /// <summary>Sizes the camera indicator for the screen: the sizes are reference pixels until now.</summary>
    protected void ScaleCameraIndicator(float scaleFactor)
    {
        _scaleFactor = scaleFactor;
        CAMERASIZE *= _scaleFactor;
        CAMERAMIDSIZE *= _scaleFactor;
    }

    /// <summary>Switches the pressed-sticker marker's renderer on or off.</summary>
    protected internal void ShowMarker(bool on)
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

        if (!_pressed && !_swiping && touch.Phase == TouchPhase.Began)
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
        if (_pressed && !_swiping && touch.Phase == TouchPhase.Moved)
        {
            Drag(touch.Position);
            return true;
        }
        if (_pressed && !_swiping && touch.Phase == TouchPhase.Ended)
        {
            Release(touch.Position);
            return true;
        }
        return false;
    }

    void Press(Vector2 screen, RaycastHit hit)
    {
        _pressed = true;
        _pressPosition = Viewport(screen);
        var detector = hit.GameObject.GetComponent<PlaneDetection>();
        if (detector == null) Runtime.Log.Error("The press hit " + hit.Name + ", which is no press detector");
        _pressedXX = detector?.xx ?? 0;
        _pressedYY = detector?.yy ?? 0;

        PlaceMarker(hit.Transform, _pressedXX, _pressedYY);
        PlaceDirectionDetectors(hit);

        // The sticker behind the detector: its piece and the side it shows.
        var from = cameraMain!.Transform.Position;
        var towards = hit.Transform.Position - from;
        if (Runtime.Physics.Raycast(new Ray(from, towards), out var piece, 100, SecondlayerHit))
        {
            _pressedNormal = piece.Normal;
            _pressCube = piece.GameObject.GetComponent<Cube>();
        }
    }

    /// <summary>Shows the marker on the press detector <paramref name="detector"/> numbered (<paramref name="xx"/>, <paramref name="yy"/>).</summary>
    protected internal void PlaceMarker(Transform detector, int xx, int yy)
    {
        if (flechaButton == null) return;
        ShowMarker(true);
        flechaButton.Transform.Position = detector.Position;
        flechaButton.Transform.Rotation = detector.Rotation;
        if (MarkerFor(xx, yy) is var (sprite, scale))
        {
            flechaButton.Transform.LocalScale = new Vector3(scale);
            _marker?.SetFlecha(sprite);
        }
    }

    /// <summary>Columns 1–3 are the left side's, 4–6 the right side's, 7–9 the top's.</summary>
    public const int SIDE_COLUMNS = 6, TOP_COLUMNS = 3;

    /// <summary>The marker's hint sprite and scale for a detector, or none for numbers off the grid.</summary>
    public static (int sprite, float scale)? MarkerFor(int xx, int yy)
    {
        if (xx is < 1 or > SIDE_COLUMNS + TOP_COLUMNS || yy is < 1 or > 3) return null;
        // The top has a sprite per column of its own, after the twelve of the sides.
        if (xx > SIDE_COLUMNS) return (12 + xx - SIDE_COLUMNS, 0.51f);
        // The left side's sprites were drawn from the corner outwards, the right side's from the corner on.
        int first = xx switch { 1 => 5, 2 => 3, 3 => 1, _ => 2 * xx - 1 };
        int sprite = first + (yy == 3 ? 1 : 0);
        float scale = xx == 3 && yy == 2 ? 0.6f : 0.51f;
        return (sprite, scale);
    }

    /// <summary>
    /// Where the arrows stand (local position and Euler angles of <see cref="flechas"/>) for a
    /// vertical or a horizontal drag from detector (xx, yy), or none off the grid. On a side the
    /// vertical arrows follow the column, the horizontal ones the row. A top column continues a
    /// column of the left side over the top, and a top row one of the right side, so the top's
    /// arrows are those of the side column its layer turns through.
    /// </summary>
    public static (Vector3 position, Vector3 euler)? ArrowsFor(int xx, int yy, bool vertical)
    {
        if (xx > SIDE_COLUMNS && xx <= SIDE_COLUMNS + TOP_COLUMNS && yy is >= 1 and <= 3)
            return ArrowsFor(vertical ? xx - SIDE_COLUMNS : 7 - yy, 1, vertical: true);
        if (vertical)
        {
            if (xx is < 1 or > SIDE_COLUMNS) return null;
            var position = xx switch
            {
                1 => new Vector3(0, 0, -2),
                2 => new Vector3(0, 0, -1),
                4 => new Vector3(2, 0, 0),
                5 => new Vector3(1, 0, 0),
                _ => Vector3.Zero,
            };
            return (position, xx <= 3 ? new Vector3(0, 90, 90) : new Vector3(0, 0, 90));
        }
        if (yy is < 1 or > 3) return null;
        return (new Vector3(0, 1 - yy, 0), Vector3.Zero);
    }

    /// <summary>
    /// Stands the direction detectors at the pressed point, square to the view, turned so that the
    /// middle of their "horizontal" quarters lies half-way between the pressed side's row and the
    /// perpendicular of its column as they show on the screen: a drag is read along whichever of
    /// the two it follows more. The turn's direction is the sign of the drag's screen x or y, so
    /// the quarters are kept at least 15 degrees off the screen's axes, where that sign is sure.
    /// </summary>
    void PlaceDirectionDetectors(RaycastHit hit)
    {
        if (flechaDetectors == null || cameraMain == null) return;
        var cam = cameraMain.Transform;
        Vector2 OnScreen(Vector3 d) => new(Vector3.Dot(d, cam.Right), Vector3.Dot(d, cam.Up));
        var row = OnScreen(hit.Transform.Right);
        var column = OnScreen(hit.Transform.Up);
        if (row.X < 0) row = -row;
        if (column.Y < 0) column = -column;
        float rowAngle = MathF.Atan2(row.Y, row.X), columnAngle = MathF.Atan2(column.Y, column.X);
        float middle = (rowAngle + columnAngle - MathF.PI / 2) / 2;
        float limit = MathF.PI / 6;
        middle = Math.Clamp(middle, -limit, limit);
        flechaDetectors.Transform.Position = hit.Point;
        flechaDetectors.Transform.Rotation = cam.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, middle);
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
                SetArrowScale(ArrowScale(vertical: true, v.Y - _pressPosition.Y));
                if (_arrowsShown != 1)
                {
                    ShowArrows(true);
                    _arrowsShown = 1;
                    _currentAlpha = 0;
                    SetArrowAlpha(0);
                    PlaceArrows(vertical: true, _pressedXX, _pressedYY);
                }
                break;
            default:
                SetArrowScale(ArrowScale(vertical: false, v.X - _pressPosition.X));
                if (_arrowsShown != 2)
                {
                    ShowArrows(true);
                    _arrowsShown = 2;
                    _currentAlpha = 0;
                    SetArrowAlpha(0);
                    PlaceArrows(vertical: false, _pressedXX, _pressedYY);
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

    /// <summary>
    /// The arrows' texture scale for a drag of <paramref name="d"/> viewport units: the picture
    /// points the way the finger moves (up a column, or along a row).
    /// </summary>
    protected internal static Vector2 ArrowScale(bool vertical, float d) => new(1, vertical ? (d > 0 ? 2 : -2) : (d < 0 ? 2 : -2));

    /// <summary>Switches the arrows on and lays them along the column (vertical) or the row of the detector (xx, yy).</summary>
    protected internal void PlaceArrows(bool vertical, int xx, int yy)
    {
        ShowArrows(true);
        if (flechas == null || ArrowsFor(xx, yy, vertical) is not var (position, euler)) return;
        flechas.Transform.LocalPosition = position;
        flechas.Transform.LocalEulerAngles = euler;
    }

    void Release(Vector2 screen)
    {
        var over = DirectionUnder(screen, strictVertical: true);
        ShowMarker(false);
        _currentColor = 0;
        _arrowsShown = 0;
        _currentAlpha = 0;
        ShowArrows(false);
        _pressed = false;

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
        if (_pressedXX > SIDE_COLUMNS && cameraPivot != null) TopTurn(dif, horizontal);
        else ChooseTurn(_pressedNormal, dif, horizontal);
    }

    /// <summary>
    /// A drag on the top turns the layer of one of the side columns it continues: along a top row
    /// (horizontal) the right side's column, along a top column (vertical) the left side's. So it
    /// is chosen as that column's own vertical drag: a top sticker moving towards the right side
    /// is that column's sticker moving down, one moving away from the left side its sticker moving
    /// up. The side rows of the turn table are the ones every view plays; the groups for a pressed
    /// side that faces the pivot's up axis were never reached by a press and do not all turn a
    /// layer through the pressed sticker.
    /// </summary>
    void TopTurn(float dif, bool horizontal)
    {
        var pivot = cameraPivot!.Transform;
        var side = horizontal ? pivot.Forward : pivot.Right;
        ChooseTurn(Snap(side), horizontal ? -dif : dif, horizontal: false);
    }

    static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    protected internal void ShowArrows(bool on)
    {
        if (flechasMeshRenderer1 != null) flechasMeshRenderer1.Enabled = on;
        if (flechasMeshRenderer2 != null) flechasMeshRenderer2.Enabled = on;
    }

    IEnumerable<Material> ArrowMaterials()
    {
        if (flechasMeshRenderer1?.Material is { } a) yield return a;
        if (flechasMeshRenderer2?.Material is { } b) yield return b;
    }

    protected internal void SetArrowColour(Color c) { foreach (var m in ArrowMaterials()) m.SetColor("_Color", c); }

    void SetArrowAlpha(float a) { foreach (var m in ArrowMaterials()) m.SetColor("_Color", m.GetColor("_Color") with { A = a }); }

    protected internal void SetArrowScale(Vector2 s) { foreach (var m in ArrowMaterials()) m.SetTextureScale("_MainTex", s); }

    // Camera swipe --------------------------------------------------------------------------------

    void CameraPress(Vector2 screen)
    {
        _swiping = true;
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
        if (!_swiping || Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Ended) return;
        _swiping = false;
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

    /// <summary>Draws the orbit indicator under the finger while a swipe beside the cube is open.</summary>
    protected void DrawCameraIndicator()
    {
        if (_showCameraHorizontal && cameraHorizontal != null) Gui.DrawTexture(_cameraRect, cameraHorizontal);
        if (_showCameraVertical && cameraVertical != null) Gui.DrawTexture(_cameraRect, cameraVertical);
    }
}
