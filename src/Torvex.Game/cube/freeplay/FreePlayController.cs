using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// The practice cube: a random-state scramble, an inspection time before the clock (switchable),
/// a clock started by the first turn, undo held back while it runs, and each solve kept in the
/// history and in this run's session. Unlike a level it has no allowance, no stars and no intro:
/// it is a kind of its own on the same cube, the same gesture and the same keys.
/// </summary>
public sealed class FreePlayController : PlayableCubeController
{
    public const float INSPECTION = 15f;
    public enum Phase { Inspecting, Solving, Solved }

    /// <summary>The directions the camera shows on the right, on top and in front (as in a level).</summary>
    public Vector3 viewRight = Vector3.UnitZ, viewUp = Vector3.UnitY, viewFront = Vector3.UnitX;
    /// <summary>An inspection time comes before each solve.</summary>
    public bool inspection = true;
    /// <summary>
    /// Positions the search for the shortest solution may visit (scene setting): about seven
    /// seconds of one core, spent while the player inspects and solves. Bounded by positions, not
    /// time, so the same scramble gets the same answer on every machine.
    /// </summary>
    public long shortestSearchNodes = 50_000_000;
    /// <summary>Where scrambles come from (scene setting): a random state by default.</summary>
    public Func<IRandom, CubeModel> scrambler = FreePlayScramble.RandomState;

    PlayerKeys? _keys;
    AttemptRecorder? _recorder;
    CubeModel? _scrambled;
    float _inspectionLeft;
    // A layer turn ended: once the cube is at rest, is it solved?
    bool _turned;
    double _ms;

    public Phase phase { get; private set; }
    public float inspectionLeft => _inspectionLeft;
    public int timeMs => (int)_ms;
    /// <summary>The scramble in notation, once the solver has found it (empty before).</summary>
    public string scramble { get; private set; } = "";
    /// <summary>
    /// The solver's solution of the scramble, in notation with its length, shown after the solve:
    /// the quick one first, then the shortest the longer search finds (said when it is the fewest
    /// turns possible).
    /// </summary>
    public string solverSolution { get; private set; } = "";
    /// <summary>The face turns of the shortest solution found so far (0 before any).</summary>
    public int solverLength { get; private set; }
    /// <summary>The search has proved no shorter solution exists.</summary>
    public bool solverProven { get; private set; }
    CancellationTokenSource? _search;
    /// <summary>The solves of this run, oldest first.</summary>
    public List<Attempt> session { get; } = new();
    public AttemptRecorder? recorder => _recorder;

    PlayerKeys Keys => _keys ??= new PlayerKeys(Input);

    protected override void Awake()
    {
        WakeGesture();
        var history = GameData.GetInstance()?.history;
        _recorder = new AttemptRecorder(this, () => 0, a => { if (a.Won) session.Add(a); history?.Add(a); });
        TurnStarted += _ => { if (phase == Phase.Inspecting) StartClock(); };
        TurnEnded += (_, _) => _turned = true;
    }

    protected override void Start()
    {
        MakePiecesKinematic();
        ShowMarker(false);
        NewScramble();
    }

    /// <summary>A new random-state scramble on the cube; a solve under way is left.</summary>
    public void NewScramble()
    {
        if (phase == Phase.Solving) _recorder?.End(AttemptResult.Left, Moves.Count);
        var model = scrambler(Runtime.Services.Random);
        _scrambled = model.Clone();
        ResetCamera();
        CuveSetSol(model.ToCubeSol());
        scramble = solverSolution = "";
        solverLength = 0;
        solverProven = false;
        StopSearch();
        phase = Phase.Inspecting;
        _inspectionLeft = INSPECTION;
        _ms = 0;
        _recorder?.Begin(Attempt.FreePlay, 0, Runtime.Services.WallClock.UtcNow);
        FindScramble(model);
    }

    // The scramble shown is the inverse of the solver's solution: it makes exactly this cube.
    void FindScramble(CubeModel model)
    {
        if (FreePlayScramble.State(model) is not { } state) return;
        var frame = FreePlayScramble.StartFrame(viewRight, viewUp, viewFront);
        HintSolver.Current.WhenReady(solver => Runtime.RunInBackground(() => solver.Solve(state), solution =>
        {
            if (!IsAlive || _scrambled == null || !SameCube(model, _scrambled) || !solution.Found) return;
            var turns = SolverAdapter.QuarterTurns(solution.Moves);
            Offer(solution, frame);
            scramble = FreePlayScramble.Notation(FreePlayScramble.Undoing(turns), frame);
            // Then, while the player inspects and solves, a search for the shortest.
            var search = _search = new CancellationTokenSource();
            var options = Torvex.Solver.SolveOptions.Shortest with { MaxNodes = shortestSearchNodes, Cancellation = search.Token };
            Runtime.RunInBackground(() => solver.Solve(state, options), shortest =>
            {
                if (IsAlive && _search == search && shortest.Found) Offer(shortest, frame);
            }, e => Runtime.Log.Warn("Free play: the search for the shortest solution failed (" + e.Message + ")"));
        }, e => Runtime.Log.Warn("Free play: the scramble's notation could not be found (" + e.Message + ")")));
    }

    /// <summary>Shows <paramref name="solution"/> after the solve when it is shorter than what is shown (or proves it).</summary>
    void Offer(Torvex.Solver.Solution solution, ViewFrame frame)
    {
        if (solverLength > 0 && (solution.Length > solverLength || solution.Length == solverLength && !solution.Proven)) return;
        solverLength = solution.Length;
        solverProven = solution.Proven;
        solverSolution = FreePlayScramble.Notation(SolverAdapter.QuarterTurns(solution.Moves), frame) + " ("
            + solution.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + (solution.Proven ? ", " + LanguageData.Get("freeFewest") : "") + ")";
    }

    void StopSearch()
    {
        _search?.Cancel();
        _search = null;
    }

    static bool SameCube(CubeModel a, CubeModel b) => PlacementCode.Of(a) == PlacementCode.Of(b);

    void StartClock()
    {
        phase = Phase.Solving;
        _recorder?.ClockTick(0);
    }

    void Solved()
    {
        if (phase != Phase.Solving || PlacementCode.ToModel(PlacementCode.Of(this)) is not { } now || !FreePlayScramble.LooksSolved(now)) return;
        phase = Phase.Solved;
        var a = _recorder?.End(AttemptResult.Won, Moves.Count);
        if (a != null && scramble.Length > 0 && session.Count > 0 && session[^1] == a) session[^1] = a with { Scramble = scramble };
    }

    /// <summary>The inspection time before each solve, on or off.</summary>
    public void ToggleInspection()
    {
        inspection = !inspection;
        if (phase == Phase.Inspecting) _inspectionLeft = INSPECTION;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (phase == Phase.Inspecting && inspection)
        {
            _inspectionLeft -= dt;
            // Inspection over: the clock starts whether the player has turned or not.
            if (_inspectionLeft <= 0) StartClock();
        }
        if (phase == Phase.Solving)
        {
            _ms += dt * 1000.0;
            _recorder?.ClockTick(dt);
        }
        KeyStep();
        bool busy = RunTurns();
        if (_turned && !IsBusy)
        {
            _turned = false;
            Solved();
        }
        if (busy) return;
        if (CubeGestureStep()) return;
        CameraReleaseStep();
    }

    void KeyStep()
    {
        var keys = Keys;
        // Undo helps only outside a timed solve.
        if (phase != Phase.Solving)
        {
            if (keys.Pressed(KeyAction.Undo)) EnqueueUndo();
            if (keys.Pressed(KeyAction.Redo)) EnqueueRedo();
        }
        if (phase == Phase.Solved && Input.GetKeyDown(Key.Space)) { NewScramble(); return; }
        var view = PlayerKeys.View(cameraPivot?.Transform, viewRight, viewUp, viewFront);
        foreach (var (move, turns) in keys.TypedTurns(view, wholeCube: true)) Enqueue(turns, move.IsWholeCube ? TurnOrigin.View : TurnOrigin.Play);
        if (IsBusy || _press || _cameraPress || keys.Orbit() is not var (axi, dif)) return;
        if (axi == 'y') _cameraPosition = new Vector3(0.85f, 0.5f, 0);
        RotateCamera(axi, dif);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopSearch();
        if (phase == Phase.Solving) _recorder?.End(AttemptResult.Left, Moves.Count);
        _recorder?.Detach();
    }

    protected override void OnGUI() => DrawCameraIndicator();
}
