using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

// Hints: the next turn of a good solution from the cube as it stands, shown as the gesture would
// show it — the marker on the sticker to press and the arrows the way to drag — until the player
// turns or asks again; asking again at once plays the turn. The solution is kept while the player
// follows it, so only a turn off the path costs a new search.
public abstract partial class PlayCycleController
{
    /// <summary>The turn a hint shows (none when no hint is shown).</summary>
    QuarterTurn? _hintShown;
    /// <summary>The rest of the solution the last hint came from, first turn next.</summary>
    List<QuarterTurn>? _hintPlan;
    /// <summary>Counts every turn start and placement, so a search that finishes late knows the cube moved on.</summary>
    int _hintSerial;
    bool _hintSearching;
    bool _hintsHooked;
    int _hintsUsed;

    /// <summary>Hints shown in this attempt.</summary>
    public int hintsUsed => _hintsUsed;

    /// <summary>The turn the shown hint asks for, if one is shown.</summary>
    public QuarterTurn? hintShown => _hintShown;

    /// <summary>A hint's search is under way.</summary>
    public bool hintSearching => _hintSearching;

    /// <summary>Which of the level's start texts this attempt began from (0 for a level with one).</summary>
    public int startIndex => xmlLevels is { Count: > 0 } list && xmlLevel != null ? Math.Max(0, list.IndexOf(xmlLevel)) : 0;

    /// <summary>The par of the start played, if the par table has it.</summary>
    public Par? par => LevelPar.Of(levelNum, startIndex);

    /// <summary>Whether this attempt, as it stands, earns the par badge.</summary>
    public bool parBadge => LevelPar.Earned(Moves.Count, _hintsUsed, par);

    /// <summary>The count of hints used has changed.</summary>
    public event Action? HintsChanged;

    /// <summary>Whether this level offers hints: as its kind chooses, and never in an authoring session.</summary>
    public bool offersHints => !pruebas && _rules?.OffersHints == true;

    /// <summary>
    /// Follows the turns for the hints as the level starts. The solver's tables wait for the first
    /// hint: a level played without one never holds them.
    /// </summary>
    protected void PrepareHints()
    {
        if (!offersHints) return;
        HookHints();
    }

    void HookHints()
    {
        if (_hintsHooked) return;
        _hintsHooked = true;
        TurnStarted += OnTurnStartedForHint;
    }

    /// <summary>A new attempt (start, retry in place): no hint shown, none used, no plan.</summary>
    protected void ForgetHints()
    {
        HideHint();
        _hintPlan = null;
        _hintSerial++;
        if (_hintsUsed != 0)
        {
            _hintsUsed = 0;
            HintsChanged?.Invoke();
        }
    }

    void OnTurnStartedForHint(TurnRequest request)
    {
        _hintSerial++;
        HideHint();
        // Following the plan keeps it; any other turn (a whole-cube turn too) leaves it behind.
        if (_hintPlan is { Count: > 0 } plan && request.Move is { } m && m == plan[0]) plan.RemoveAt(0);
        else _hintPlan = null;
    }

    /// <summary>
    /// The Hint button and key: the first press shows the next turn, a second one in a row plays it.
    /// Nothing while paused, while the play keys are not the player's, or in a level without hints.
    /// </summary>
    public void Hint()
    {
        if (!offersHints || _paused || _levelData == null) return;
        HookHints();
        if (_hintShown is { } shown)
        {
            HideHint();
            Ask(() => Enqueue(new[] { shown }, TurnOrigin.Play));
            return;
        }
        if (_hintSearching) return;
        if (IsBusy || _press)
        {
            // The cube is moving; the hint is for where it stops. Asking again then shows it.
            return;
        }
        if (_hintPlan is { Count: > 0 } plan)
        {
            ShowHint(plan[0]);
            return;
        }
        if (SolverAdapter.State(this, out var why) is not { } state)
        {
            Runtime.Log.Warn("No hint: " + why);
            return;
        }
        var goals = SolverAdapter.Goals(levelSol);
        int serial = _hintSerial;
        _hintSearching = true;
        HintSolver.Current.Plan(state, goals, SolverAdapter.Model(this), ModelGoals.Of(levelSol), turns =>
        {
            _hintSearching = false;
            if (!IsAlive || serial != _hintSerial || _paused) return;
            if (turns is null)
            {
                Runtime.Log.Warn("No hint: the solver found no way to an accepted placement");
                return;
            }
            _hintPlan = turns.ToList();
            if (_hintPlan.Count > 0 && !IsBusy && !_press) ShowHint(_hintPlan[0]);
        });
    }

    /// <summary>The frame's part of the hints: the H key, and a hint put away once the player presses the cube.</summary>
    protected void HintStep()
    {
        if (Pressed(KeyAction.Hint, Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))) Hint();
        if (_hintShown != null && (_press || _cameraPress || _cameraRotating))
        {
            // The player's own gesture takes the marker over; only the hint's arrows go.
            _hintShown = null;
            if (!_press) ShowMarker(false);
            ShowArrows(false);
        }
    }

    void ShowHint(QuarterTurn turn)
    {
        if (HintGesture(turn) is not { } g)
        {
            Runtime.Log.Warn($"No sticker in view turns {turn}");
            return;
        }
        _hintShown = turn;
        _hintsUsed++;
        HintsChanged?.Invoke();
        PlaceMarker(g.detector.Transform, g.detector.xx, g.detector.yy);
        PlaceArrows(g.vertical, g.detector.xx, g.detector.yy);
        SetArrowScale(ArrowScale(g.vertical, g.dif));
        SetArrowColour(fleclaColorSi with { A = FLECHA_ALPHA_SI });
    }

    void HideHint()
    {
        if (_hintShown == null) return;
        _hintShown = null;
        if (_press) return;
        ShowMarker(false);
        ShowArrows(false);
    }

    /// <summary>
    /// The press detector and drag that make <paramref name="turn"/> in the current view, found by
    /// asking the gesture's own choice for every detector and direction; none when no detector in
    /// view reaches it.
    /// </summary>
    public (PlaneDetection detector, bool vertical, float dif)? HintGesture(QuarterTurn turn)
    {
        if (cameraMain == null) return null;
        var from = cameraMain.Transform.Position;
        (PlaneDetection, bool, float)? best = null;
        int bestRank = int.MaxValue;
        foreach (var d in Runtime.FindObjectsOfType<PlaneDetection>())
        {
            if (!d.IsAlive || !d.GameObject.ActiveInHierarchy || (layerHit & (1 << d.GameObject.Layer)) == 0) continue;
            if (!Runtime.Physics.Raycast(new Ray(from, d.Transform.Position - from), out var hit, 100, SecondlayerHit)) continue;
            if (hit.GameObject.GetComponent<Cube>() is not { } piece || OperationFor(hit.Normal) is not { } op) continue;
            var at = Transform.InverseTransformPoint(piece.Transform.Position);
            foreach (bool vertical in new[] { true, false })
            {
                foreach (float dif in new[] { 1f, -1f })
                {
                    var (axis, signed) = TurnTable.Call(op, dif, !vertical);
                    int layer = (int)MathF.Round(axis switch { 'x' => at.X, 'y' => at.Y, _ => at.Z });
                    if (new QuarterTurn(axis, layer, signed > 0 ? 1 : -1) != turn) continue;
                    // The middle sticker of a row or column reads best: the arrows then run through it.
                    int rank = Math.Abs(vertical ? d.yy - 2 : (d.xx - 1) % 3 - 1);
                    if (rank < bestRank) (best, bestRank) = ((d, vertical, dif), rank);
                }
            }
        }
        return best;
    }
}
