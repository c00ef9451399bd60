using System.Globalization;
using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;

namespace Torvex.Game.Tutorial;

// Test mode: the author drags on the cube and swipes beside it by hand; while recording, every
// gesture is performed and appended to a new script, which a key writes as a move-script file.
// The same hand gesture serves the "Try it" mode, which judges the drag instead of recording it.
public partial class CaseSolution
{
    /// <summary>Smallest drag or swipe, in viewport units, that counts.</summary>
    public const float DRAG_MIN = 0.1f;
    /// <summary>Seconds a test key stays deaf after it was taken.</summary>
    public const float KEY_GUARD = 0.5f;

    // Scene settings used by the hand gesture -------------------------------------------------------
    public int layerHit, SecondlayerHit;
    public GameObject? flechas;
    public MeshRenderer? flechasMeshRenderer1, flechasMeshRenderer2;
    public Color fleclaColorSi = new(1f, 0.85f, 0.2f);
    public Color fleclaColorNo = new(1f, 1f, 1f);
    public float flechaColorSmooth = 1f;

    // Hand gesture state ------------------------------------------------------------------------------
    protected internal float _press_pruebas = float.NegativeInfinity;
    protected internal bool _press;
    protected internal Vector3 _pressPosition;
    protected internal Vector3 _pressNormal;
    protected internal int _planePressXX, _planePressYY;
    protected internal bool _cameraPress;
    /// <summary>Where the author's swipe began (the orbit itself ignores it, see <see cref="RotateCamera"/>).</summary>
    protected internal Vector3 _swipeStart;
    protected internal int _currentColor, _currentFlecha;
    protected internal float _currentAlpha;
    // Whether the open drag or swipe began with the pointer button rather than a touch: it ends
    // when that same input lets go, so a finger that rests a moment does not end it early.
    bool _byButton;

    /// <summary>A finished drag on the cube: the pressed piece, its side's normal and the drag in viewport units.</summary>
    protected readonly record struct HandDrag(Cube Piece, Vector3 Normal, float DifX, float DifY);

    void AuthorInputStep()
    {
        if (Key("Return"))
        {
            Debug("Return");
            var sol = _levelData?.solData;
            if (sol != null && sol.currentCase + 1 < EntryCount)
            {
                sol.currentCase = sol.currentCase + 1;
                PlaySolution();
            }
        }
        else if (Key("Jump"))
        {
            Debug("Jump");
            SaveMove();
        }
        else if (Key("Fire3") && saveSolutionMoves)
        {
            Debug("Movimiento en blanco");
            solutionMoves?.cubeMove?.Add(new CubeMove { pressCubeId = -1 });
        }
        if (HandStep(allowSwipe: true) is { } drag)
        {
            _pressCube = drag.Piece;
            RotateFaceOrder(drag.Normal, drag.DifX, drag.DifY);
        }
    }

    /// <summary>A test key, taken only once the guard time since the last one has passed.</summary>
    bool Key(string button)
    {
        if (!Input.GetButton(button) || !(Time.Time > _press_pruebas + KEY_GUARD)) return false;
        _press_pruebas = Time.Time;
        return true;
    }

    Vector2 Pointer() => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    Vector3 Viewport(Vector2 screen) => cameraMain != null ? cameraMain.ScreenToViewportPoint(screen) with { Z = 0 } : Vector3.Zero;

    bool Began() => Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began;
    bool Moved() => Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Moved;
    bool Ended() => Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Ended;

    bool LetGo() => _byButton ? !Input.GetButton("Fire2") : Ended();

    /// <summary>
    /// One frame of the hand gesture: a press on the cube's touch planes opens a drag, a press beside
    /// the cube a swipe. Returns the drag when one long enough ends this frame; a swipe long enough
    /// orbits the camera (when <paramref name="allowSwipe"/>).
    /// </summary>
    protected HandDrag? HandStep(bool allowSwipe)
    {
        if (cameraMain == null) return null;
        bool button = Input.GetButton("Fire2");
        if (!_press && !_cameraPress && (button || Began()))
        {
            _byButton = button;
            var screen = Pointer();
            // A press on a panel's button belongs to the button.
            if (Runtime.Ui.HitTest(Runtime.Ui.ToCanvas(screen)) != null) return null;
            if (Runtime.Physics.Raycast(cameraMain.ScreenPointToRay(screen), out var hit, 1000, layerHit))
            {
                _press = true;
                _pressPosition = Viewport(screen);
                var plane = hit.GameObject.GetComponent<PlaneDetection>();
                _planePressXX = plane?.xx ?? 0;
                _planePressYY = plane?.yy ?? 0;
                var from = cameraMain.Transform.Position;
                if (Runtime.Physics.Raycast(new Ray(from, hit.Transform.Position - from), out var piece, 100, SecondlayerHit)
                    && piece.GameObject.GetComponent<Cube>() is { } cube)
                {
                    _pressNormal = piece.Normal;
                    _pressCube = cube;
                    Debug(cube.Name + "_pressNormal:" + _pressNormal);
                    Debug("secondRAy " + cube.Name);
                }
            }
            else if (!_cameraPress)
            {
                _cameraPress = true;
                _swipeStart = Viewport(screen);
            }
            return null;
        }
        if (_press && !_cameraPress && !LetGo())
        {
            if (_byButton || Moved()) DragFeedback(Viewport(Pointer()) - _pressPosition);
            return null;
        }
        if (_press && !_cameraPress)
        {
            _currentColor = _currentFlecha = 0;
            _currentAlpha = 0;
            ShowArrows(false);
            _press = false;
            var d = Viewport(Pointer()) - _pressPosition;
            Debug("dirTi:" + d.Length());
            if (d.Length() < DRAG_MIN - 1e-6f || _pressCube == null) return null;
            return new HandDrag(_pressCube, _pressNormal, d.X, d.Y);
        }
        if (_cameraPress && LetGo())
        {
            _cameraPress = false;
            var end = Viewport(Pointer());
            var d = end - _swipeStart;
            if (d.Length() < DRAG_MIN - 1e-6f || !allowSwipe) return null;
            Debug("_cameraPosition:" + _swipeStart + "outCameraPosition:" + end + " ... " + d);
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) RotateCamera('x', d.X);
            else RotateCamera('y', d.Y);
        }
        return null;
    }

    /// <summary>The arrows under a drag: their colour warms once the drag is long enough, and they follow its larger component.</summary>
    void DragFeedback(Vector3 d)
    {
        if (d.Length() < DRAG_MIN)
        {
            if (_currentColor != 1)
            {
                _currentColor = 1;
                SetArrowColour(fleclaColorNo with { A = _currentAlpha });
            }
            if (_currentAlpha < 0.2f) SetArrowAlpha(_currentAlpha += Time.DeltaTime * flechaColorSmooth);
        }
        else
        {
            if (_currentColor != 2)
            {
                _currentColor = 2;
                _currentAlpha = 0.2f;
                SetArrowColour(fleclaColorSi with { A = _currentAlpha });
            }
            if (_currentAlpha < 0.8f) SetArrowAlpha(_currentAlpha += Time.DeltaTime * flechaColorSmooth);
        }
        bool vertical = MathF.Abs(d.X) < MathF.Abs(d.Y);
        int kind = vertical ? 1 : 2;
        if (_currentFlecha != kind)
        {
            ShowArrows(true);
            _currentFlecha = kind;
            _currentAlpha = 0;
            SetArrowAlpha(0);
            PlaceArrows(vertical, vertical ? _planePressXX : _planePressYY);
        }
        SetArrowScale(new Vector2(1, (vertical ? d.Y > 0 : d.X < 0) ? 2 : -2));
    }

    /// <summary>Lays the arrows along the pressed column (1–6) or row (1–3); other numbers leave them where they are.</summary>
    protected void PlaceArrows(bool vertical, int line)
    {
        if (flechas == null) return;
        var t = flechas.Transform;
        if (vertical && line is >= 1 and <= 6)
        {
            t.LocalPosition = line switch
            {
                1 => new Vector3(0, 0, -2),
                2 => new Vector3(0, 0, -1),
                4 => new Vector3(2, 0, 0),
                5 => new Vector3(1, 0, 0),
                _ => Vector3.Zero,
            };
            t.LocalEulerAngles = line <= 3 ? new Vector3(0, 90, 90) : new Vector3(0, 0, 90);
        }
        else if (!vertical && line is >= 1 and <= 3)
        {
            t.LocalPosition = new Vector3(0, 1 - line, 0);
            t.LocalEulerAngles = Vector3.Zero;
        }
    }

    protected void ShowArrows(bool on)
    {
        if (flechasMeshRenderer1 != null) flechasMeshRenderer1.Enabled = on;
        if (flechasMeshRenderer2 != null) flechasMeshRenderer2.Enabled = on;
    }

    IEnumerable<Material> ArrowMaterials()
    {
        if (flechasMeshRenderer1?.Material is { } a) yield return a;
        if (flechasMeshRenderer2?.Material is { } b) yield return b;
    }

    protected void SetArrowColour(Color c) { foreach (var m in ArrowMaterials()) m.SetColor("_Color", c); }

    protected void SetArrowAlpha(float a) { foreach (var m in ArrowMaterials()) m.SetColor("_Color", m.GetColor("_Color") with { A = a }); }

    protected void SetArrowScale(Vector2 s) { foreach (var m in ArrowMaterials()) m.SetTextureScale("_MainTex", s); }

    // Recording -----------------------------------------------------------------------------------------

    void RecordDrag(Vector3 normal, float difX, float difY)
    {
        var name = _pressCube?.Name ?? "";
        // The piece number is read back from the piece's name, after its three-letter prefix.
        int id = name.Length > 3 && int.TryParse(name.AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
        Debug("jpresscubename:" + name + " pressCubeId:" + id.ToString(CultureInfo.InvariantCulture));
        solutionMoves?.cubeMove?.Add(new CubeMove
        {
            pressNormal_x = normal.X, pressNormal_y = normal.Y, pressNormal_z = normal.Z,
            difX = difX, difY = difY, pressCubeId = id,
        });
    }

    string CaseFile() => XmlAssetFiles.CaseMoveFile(_levelData?.levelName ?? "");

    /// <summary>Starts recording a new script, or stops and writes the one recorded.</summary>
    public void SaveMove()
    {
        Runtime.Log.Info("SaveMove saveSolutionMoves:" + saveSolutionMoves + " as " + CaseFile());
        if (saveSolutionMoves)
        {
            saveSolutionMoves = false;
            var text = XMLOADER.SerializeObject(solutionMoves ?? new SolutionMoves { cubeMove = new List<object>() }, typeof(SolutionMoves));
            Debug("data:" + text);
            // What the author made, to hold against a replay of the file.
            Runtime.Log.Info("SaveMove turns since the start placement: " + string.Join(" ", TurnHistory));
            try { XMLOADER.CreateXML(XmlAssetFiles.Location(Runtime.Services.Device.DataPath), CaseFile(), text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Runtime.Log.Error("Could not write " + CaseFile() + ": " + e.Message);
            }
        }
        else
        {
            solutionMoves = new SolutionMoves { cubeMove = new List<object>() };
            saveSolutionMoves = true;
        }
    }

    void DrawAuthorHelp()
    {
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        Gui.BeginArea(new Rect(w / 2, 5, w / 2, h));
        if (saveSolutionMoves)
            Gui.LayoutLabels("Fire2: saveMove", "Fire3: save empty move", "Space: Stop Save " + EntryCount.ToString(CultureInfo.InvariantCulture));
        else
            Gui.LayoutLabels("Intro: Play", "Space: Start Save");
        Gui.EndArea();
    }
}
