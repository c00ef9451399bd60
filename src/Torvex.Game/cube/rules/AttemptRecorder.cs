using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// Takes down one attempt as it is played: every layer turn as it starts (by whatever made it),
/// every orbit as it settles, the hints, the player's pauses, and the end. Times are milliseconds
/// of the attempt's own clock, which runs when the level's clock runs; a pause is kept with its
/// length in the player's time. It costs a few list entries a move and nothing a frame.
/// </summary>
public sealed class AttemptRecorder
{
    readonly CubeControllerBase _cube;
    readonly Func<int> _hints;
    readonly Action<Attempt> _keep;
    readonly List<AttemptEvent> _events = new();
    TurnRequest? _turning;
    int _turnMs;
    double _ms;
    bool _running, _clockStarted;
    int _hintsSeen;
    double _pausedFor = -1;
    Attempt _attempt = new();

    /// <param name="hints">The hint counter of the level, read once a frame.</param>
    /// <param name="keep">Where an ended attempt goes (the history).</param>
    public AttemptRecorder(CubeControllerBase cube, Func<int> hints, Action<Attempt> keep)
    {
        _cube = cube;
        _hints = hints;
        _keep = keep;
        cube.TurnStarted += OnTurnStarted;
        cube.TurnEnded += OnTurnEnded;
        cube.CameraTurnEnded += OnOrbitEnded;
    }

    /// <summary>An attempt is under way: begun and not yet ended.</summary>
    public bool Running => _running;

    /// <summary>The attempt's clock, in milliseconds.</summary>
    public int Ms => (int)_ms;

    /// <summary>The attempt kept last, if any (the win panel's replay).</summary>
    public Attempt? Last { get; private set; }

    /// <summary>The events so far.</summary>
    public IReadOnlyList<AttemptEvent> Events => _events;

    /// <summary>A new attempt on the cube as it stands now; one still running is left first.</summary>
    public void Begin(int level, int difficulty, DateTime startedUtc, string scramble = "")
    {
        _events.Clear();
        _ms = 0;
        _clockStarted = false;
        _pausedFor = -1;
        _turning = null;
        _hintsSeen = _hints();
        _attempt = new Attempt
        {
            Level = level, Difficulty = difficulty, StartedUtc = startedUtc, Scramble = scramble,
            Start = PlacementCode.Of(_cube) ?? "", View = PlacementCode.View(_cube.cameraPivot?.Transform),
        };
        _running = _attempt.Start.Length > 0;
    }

    /// <summary>One frame of the running clock.</summary>
    public void ClockTick(float dt)
    {
        if (!_running) return;
        _clockStarted = true;
        // Counted as the level's own clock counts (each frame to the nearest millisecond), so the
        // last turn's time and the time the level shows and sends agree however long the solve.
        _ms += Math.Round(dt * 1000f, MidpointRounding.ToEven);
        int hints = _hints();
        for (; _hintsSeen < hints; _hintsSeen++) _events.Add(AttemptEvent.HintAt(Ms));
    }

    /// <summary>One frame of any kind: a pause by the player is measured while it lasts and kept when it ends.</summary>
    public void Watch(bool pausedByPlayer, float realDt)
    {
        if (!_running) return;
        if (pausedByPlayer) _pausedFor = Math.Max(0, _pausedFor) + realDt * 1000.0;
        else if (_pausedFor >= 0)
        {
            _events.Add(AttemptEvent.PauseOf(Ms, (int)_pausedFor));
            _pausedFor = -1;
        }
    }

    /// <summary>
    /// Ends the attempt and hands it on; an attempt whose clock never started (left during the
    /// intro) is no attempt and is dropped. Returns what was kept.
    /// </summary>
    public Attempt? End(AttemptResult result, int moves)
    {
        if (!_running) return null;
        _running = false;
        if (!_clockStarted && _events.Count == 0 && _pausedFor < 0) return null;
        Watch(false, 0);
        var a = _attempt with { Result = result, TimeMs = Ms, Moves = moves, Hints = _hints(), Events = _events.ToArray() };
        // Left half-way through a turn, the cube stands between places: its end is where its turns lead.
        a = a with { End = (_cube.IsTurning ? null : PlacementCode.Of(_cube)) ?? a.Replayed() ?? a.Start };
        Last = a;
        _keep(a);
        return a;
    }

    /// <summary>Stops listening to the cube.</summary>
    public void Detach()
    {
        _cube.TurnStarted -= OnTurnStarted;
        _cube.TurnEnded -= OnTurnEnded;
        _cube.CameraTurnEnded -= OnOrbitEnded;
    }

    void OnTurnStarted(TurnRequest turn)
    {
        _turning = turn;
        _turnMs = Ms;
    }

    void OnTurnEnded(TurnRequest turn, TurnEnd end)
    {
        if (!_running || turn.Move is not { } move) return;
        // A hint shown while the turn ran is kept before it; times never go back.
        int ms = Math.Max(turn == _turning ? _turnMs : Ms, _events.Count > 0 ? _events[^1].Ms : 0);
        _events.Add(AttemptEvent.TurnOf(ms, move, turn.Origin));
        _turning = null;
    }

    void OnOrbitEnded()
    {
        if (_running) _events.Add(AttemptEvent.OrbitTo(Ms, PlacementCode.View(_cube.cameraPivot?.Transform)));
    }
}
