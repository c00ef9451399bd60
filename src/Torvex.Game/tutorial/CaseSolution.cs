using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Tutorial;

/// <summary>
/// The cube stage of a tutorial: the level's cube in the case's start placement, which plays one
/// entry of the case's move script each time the tutorial asks, animated exactly as in a level.
/// Outside test mode the player's hands never reach it (the "Try it" mode aside, which waits for
/// the player to make the entry's turn); in test mode it is also the author's recorder.
/// </summary>
public partial class CaseSolution : CubeControllerBase
{
    // Scene settings ----------------------------------------------------------------------------
    public SolutionManager? solutionManager;
    /// <summary>The case's start placement (a CUBESOL text).</summary>
    public string? xmlLevel;
    /// <summary>The case's move script (a SOLUTIONMOVES text).</summary>
    public string? xmlSolutionMoves;
    public GameObject? theCube;
    public Camera? cameraMain;
    /// <summary>Held for the scene; nothing waits on it.</summary>
    public float waitTimeEnd = 2;
    public bool _endPlay;

    // Run-time state ----------------------------------------------------------------------------
    protected internal Level_Data? _levelData;
    protected internal bool _pruebas;
    public CubeSol? cubeStarPositions;
    public SolutionMoves? solutionMoves;
    /// <summary>Recording is on (test mode only).</summary>
    public bool saveSolutionMoves;
    protected internal Quaternion _camPivotOrgRot = Quaternion.Identity;
    protected internal int _showHelpid;
    protected internal float _rotatingAngle;
    GameManager? _gameManager;

    /// <summary>The case counter the script is indexed with.</summary>
    int CurrentCase => _levelData?.solData?.currentCase ?? 0;

    /// <summary>How many entries the script holds.</summary>
    public int EntryCount => solutionMoves?.cubeMove?.Count ?? 0;

    static void Debug(string line) { if (GameManager.DEBUG) Platform.Log.Info(line); }

    protected override void Awake()
    {
        _gameManager = GameManager.GetInstance();
        RememberCamera();
        TurnStarted += t => Debug("RotateCube axi:" + t.Axis + " dif:" + t.Dif);
        TurnEnded += OnTryTurnEnded;
    }

    // Entries sound as they are played; the author's own gestures stay silent.
    protected override void PlayTurnSound() { }

    protected override void OnTurnPivot(Cube pivot) => _rotatingAngle = 0;

    /// <summary>Reads the case's texts and shows the case: in test mode only its start, otherwise its current entry played.</summary>
    public void Init(Level_Data levelData, bool pruebas)
    {
        _levelData = levelData;
        _pruebas = pruebas;
        if (cameraPivot != null) _camPivotOrgRot = cameraPivot.Transform.LocalRotation;
        _rotatingAngle = 0;
        if (!string.IsNullOrEmpty(xmlLevel))
        {
            cubeStarPositions = XMLOADER.DeserializeObject(xmlLevel, typeof(CubeSol)) as CubeSol;
            Debug(" cubeStart:" + (cubeStarPositions?.cube?.Count ?? 0));
        }
        if (!string.IsNullOrEmpty(xmlSolutionMoves))
        {
            solutionMoves = XMLOADER.DeserializeObject(xmlSolutionMoves, typeof(SolutionMoves)) as SolutionMoves;
            Debug(" solutionMoves:" + EntryCount);
        }
        MakePiecesKinematic();
        if (pruebas)
        {
            if (cubeStarPositions != null) CuveSetSol(cubeStarPositions);
        }
        else Play();
    }

    /// <summary>Restarts the case: camera and cube back to the start, the earlier entries made at once, then the current entry played.</summary>
    public void Play()
    {
        Debug("CaseSolution:Play playId:" + CurrentCase + " elvelNum:" + _levelData?.levelNum);
        // The start placement replaces the cube whole; an orbit still under way must not go on
        // turning the restored camera.
        CancelTurns();
        ClearAwaiting();
        _undoAfter = null;
        _advanceAfter = false;
        if (cameraPivot != null) cameraPivot.Transform.LocalRotation = _camPivotOrgRot;
        if (cubeStarPositions != null) CuveSetSol(cubeStarPositions);
        MakeEarlierEntries(CurrentCase);
        PlaySolution();
    }

    /// <summary>
    /// Each entry was made for the cube its predecessors leave behind, so a tutorial that opens past
    /// its first case (at Normal and Hard it opens on its last) first makes every earlier entry at
    /// once and silently: the caption then always describes the cube shown, and "Solved!" stands
    /// only over a solved cube. In "Try it" mode too, only the case shown waits for the player.
    /// </summary>
    void MakeEarlierEntries(int count)
    {
        for (int k = 0; k < count && k < EntryCount; k++)
        {
            switch (solutionMoves!.cubeMove![k])
            {
                case CubeMove { pressCubeId: >= 0 } move when move.pressCubeId < _cube.Length:
                    _pressCube = _cube[move.pressCubeId];
                    RotateFaceOrder(Normal(move), move.difX, move.difY);
                    break;
                case CamMove { axi.Length: > 0 } cam:
                    RotateCamera(cam.axi[0], cam.dif);
                    break;
            }
            FinishTurns();
        }
    }

    /// <summary>Plays the entry the case counter selects on the cube as it stands.</summary>
    public void PlaySolution()
    {
        // Each entry was made for the cube its predecessors leave behind: a turn or orbit still
        // running is finished at once, so the entry never meets a half-turned cube and is never dropped.
        FinishTurns();
        SettleTryIt();
        int current = CurrentCase;
        int count = EntryCount;
        Debug("PlaySolution :" + current + "/" + count);
        if (current >= count - 1) solutionManager?.OnLastSolution();
        if (current < 0 || current >= count) return;
        switch (solutionMoves!.cubeMove![current])
        {
            case CubeMove move:
                Debug("PlaySolutionMoves _levelData.solData.currentCase:" + current + " " + count + " pressCubeId:" + move.pressCubeId);
                if (move.pressCubeId < 0) return;
                if (move.pressCubeId >= _cube.Length)
                {
                    Runtime.Log.Error("PlaySolution: entry " + current + " presses piece " + move.pressCubeId + ", which the cube does not have");
                    return;
                }
                if (WaitsForPlayer(move)) return;
                _gameManager?.soundControlelr?.Play(TURN_SOUND);
                _pressCube = _cube[move.pressCubeId];
                Debug("_pressCube " + move.pressCubeId);
                RotateFaceOrder(Normal(move), move.difX, move.difY);
                break;
            case CamMove cam:
                if (string.IsNullOrEmpty(cam.axi))
                {
                    Runtime.Log.Error("PlaySolution: entry " + current + " is a camera turn without an axis");
                    return;
                }
                RotateCamera(cam.axi[0], cam.dif);
                break;
        }
    }

    internal static Vector3 Normal(CubeMove m) => new(m.pressNormal_x, m.pressNormal_y, m.pressNormal_z);

    /// <summary>Stores the help id a scene button gives; nothing reads it.</summary>
    public void ShowHelp(int playId) => _showHelpid = playId;

    protected override void Update()
    {
        bool busy = RunTurns();
        // The author's hands are read every frame, even while a turn runs (a gesture then is
        // recorded, and its own turn dropped); the player trying a case waits for the cube to settle.
        if (_pruebas) AuthorInputStep();
        else if (!busy) TryItStep();
    }

    protected override void OnGUI()
    {
        if (_pruebas) DrawAuthorHelp();
    }

    // Camera ---------------------------------------------------------------------------------------

    /// <summary>
    /// The orbit of a level, recorded first while recording is on. A vertical orbit always turns
    /// about the pivot's forward axis, the way a replayed entry turns: a script holds only the axis
    /// and the sign, so the author's orbit and its replay must not depend on where a swipe began.
    /// One asked for while the cube is busy is recorded only, as a drag then is.
    /// </summary>
    public new void RotateCamera(char axi, float dif)
    {
        if (saveSolutionMoves)
        {
            solutionMoves?.cubeMove?.Add(new CamMove { axi = axi.ToString(), dif = dif });
        }
        Debug("RotateCamera " + axi + " dif:" + dif);
        _cameraPosition = Vector3.Zero;
        base.RotateCamera(axi, dif);
    }

    // Turn choice ------------------------------------------------------------------------------------

    static readonly string[] FaceNames = { "WHITE", "ORANGE", "BLUE", "YELLOW", "RED", "GREEN" };
    static readonly string[] GroupLines = { " FACE UP", " FACE FORDWARD", " FACE RIGHT" };

    /// <summary>
    /// Turns the layer of the remembered pressed piece for a drag of (difX, difY) on the side with
    /// world normal <paramref name="pressNormal"/>, as the current view decides. Returns the turn
    /// function it called, or none when the normal is no side or the view matches no group.
    /// </summary>
    public TurnOperation? RotateFaceOrder(Vector3 pressNormal, float difX, float difY)
    {
        if (saveSolutionMoves) RecordDrag(pressNormal, difX, difY);
        var face = TurnTable.FaceOf(pressNormal);
        if (face is null)
        {
            Runtime.Log.Error("NORMAL FACE ERROR " + pressNormal);
            return null;
        }
        var pivot = cameraPivot?.Transform;
        if (pivot == null) return null;
        string name = FaceNames[(int)face];
        if (GameManager.DEBUG)
        {
            string prefix = face is TurnFace.White or TurnFace.Orange ? "" : name + " ";
            Platform.Log.Info(prefix + "cameraPivot r:" + pivot.Right + " u:" + pivot.Up + " f:" + pivot.Forward);
        }
        var op = TurnTable.Choose(pressNormal, pivot.Right, pivot.Up, pivot.Forward);
        if (op is not { } chosen)
        {
            if (GameManager.DEBUG) Platform.Log.Info(NoMatchLine(face.Value, pressNormal, pivot));
            return null;
        }
        Debug(name + GroupLines[(int)chosen.Group]);
        DragOperations[chosen.Code](this, difX, difY);
        return chosen;
    }

    // Which pivot axis each group of a face compares with the pressed side, in the order Up, Fo, Ri
    // (the Orange face tests them in its own order).
    static readonly string[] GroupAxes = { "UFR", "FRU", "UFR", "UFR", "UFR", "UFR" };

    /// <summary>The debug line of a drag the view matches with no turn: the group whose index failed, or the face with no group.</summary>
    static string NoMatchLine(TurnFace face, Vector3 side, Transform pivot)
    {
        string name = FaceNames[(int)face];
        for (int g = 0; g < 3; g++)
        {
            var axis = GroupAxes[(int)face][g] switch { 'U' => pivot.Up, 'F' => pivot.Forward, _ => pivot.Right };
            if (TurnTable.Same(axis, side)) return name + GroupLines[g] + " ERROR:" + pivot.Forward;
        }
        return name + " FACE " + pivot.Up;
    }

    /// <summary>One turn function: the operation's own test decides between the drag's two sizes.</summary>
    void DragTurn(TurnOperation op, float difX, float difY)
    {
        var (horizontal, dif) = TurnTable.Split(op, difX, difY);
        if (GameManager.DEBUG) Platform.Log.Info(ShortCode(op) + (horizontal ? "_X" : "_Y"));
        RunOperation(op, dif, horizontal);
    }

    // The debug code of a turn function: the face, the group and the compared direction's initials.
    static readonly string[] IndexLetters = { "RFLB", "RULD", "UFDB", "RFLB", "RULD", "UFDB" };
    static string ShortCode(TurnOperation op) =>
        op.Face.ToString()[0].ToString() + op.Group.ToString()[0] + IndexLetters[(int)op.Face][op.Index];
}
