using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;

namespace Torvex.Game.Tutorial;

// "Try it": instead of playing a case's turn, the cube shows it — the marker on the sticker to
// press and the arrows the way to drag — and waits for the player to make it. The right turn moves
// the tutorial on; any other turn is played and then taken back, with a hint.
public partial class CaseSolution
{
    /// <summary>The marker that shows the sticker to press (scene setting).</summary>
    public GameObject? flechaButton;
    /// <summary>The touch planes, to put the marker where the player presses.</summary>
    public PlaneDetection[] planes = Array.Empty<PlaneDetection>();

    bool _tryIt;
    CubeMove? _awaiting;
    QuarterTurn? _undoAfter;
    bool _advanceAfter;

    /// <summary>A turn the player made in "Try it" mode was not the case's turn; it is being taken back.</summary>
    public event Action? WrongTurn;
    /// <summary>The player made the case's turn in "Try it" mode and it has ended.</summary>
    public event Action? RightTurn;

    /// <summary>The entry waiting for the player, if any.</summary>
    public CubeMove? Awaiting => _awaiting;

    /// <summary>Where the tutorial's ways out lead: its menu button and Escape back to the world's level list; no help, for this is the help.</summary>
    public static readonly PlayExits TryItExits = new(Menu: Leads.WorldLevels, Escape: Leads.WorldLevels, Reset: Leads.Nowhere, Retry: Leads.Nowhere, Help: Leads.Nowhere);

    PlayRules? _tryItRules;

    /// <summary>
    /// The parts "Try it" plays by: no clock, the case's turn moves the tutorial on, the tutorial's
    /// own panel instead of a level's HUDs, and neither hints nor undo (a wrong turn is taken back
    /// for the player).
    /// </summary>
    public PlayRules TryItRules => _tryItRules ??= new PlayRules(PlayClock.None, new NextCase(() => solutionManager?.Next()), HudSet.None, TryItExits)
    {
        OffersHints = false,
        OffersUndo = false,
    };

    public bool TryIt
    {
        get => _tryIt;
        set
        {
            if (_tryIt == value) return;
            _tryIt = value;
            if (!value && _awaiting != null)
            {
                // Back to watching: the waiting entry plays as it would have.
                var move = _awaiting;
                ClearAwaiting();
                PlayEntry(move);
            }
        }
    }

    /// <summary>
    /// The quarter turn a drag of (difX, difY) on the side with world normal <paramref name="normal"/>
    /// of <paramref name="piece"/> makes in the current view, or none when it makes none.
    /// </summary>
    public QuarterTurn? TurnOf(Cube piece, Vector3 normal, float difX, float difY)
    {
        if (OperationFor(normal) is not { } op) return null;
        var (horizontal, dif) = TurnTable.Split(op, difX, difY);
        var (axis, signed) = TurnTable.Call(op, dif, horizontal);
        var at = Transform.InverseTransformPoint(piece.Transform.Position);
        int layer = (int)MathF.Round(axis switch { 'x' => at.X, 'y' => at.Y, _ => at.Z });
        return new QuarterTurn(axis, layer, signed > 0 ? 1 : -1);
    }

    /// <summary>The turn an entry of the script makes on the cube as it stands, or none.</summary>
    public QuarterTurn? TurnOf(CubeMove move) =>
        move.pressCubeId >= 0 && move.pressCubeId < _cube.Length ? TurnOf(_cube[move.pressCubeId], Normal(move), move.difX, move.difY) : null;

    bool _anyTurn;

    /// <summary>
    /// Waits for the player to make <paramref name="move"/>, marked as a case's turn is (the course
    /// asks this of a cube it guides). With <paramref name="anyTurn"/> whatever turn the player
    /// makes is kept and reported as right, and a move that presses no piece marks nothing: the
    /// player solves their own way.
    /// </summary>
    public void Await(CubeMove move, bool anyTurn = false)
    {
        ClearAwaiting();
        _anyTurn = anyTurn;
        _awaiting = move;
        ShowExpected(move);
    }

    /// <summary>Stops waiting: the marker and arrows go.</summary>
    public void StopAwaiting() => ClearAwaiting();

    /// <summary>In "Try it" mode a turn entry waits for the player instead of playing.</summary>
    bool WaitsForPlayer(CubeMove move)
    {
        if (!_tryIt || _pruebas) return false;
        _awaiting = move;
        ShowExpected(move);
        return true;
    }

    void PlayEntry(CubeMove move)
    {
        _gameManager?.soundControlelr?.Play(TURN_SOUND);
        _pressCube = _cube[move.pressCubeId];
        RotateFaceOrder(Normal(move), move.difX, move.difY);
    }

    /// <summary>
    /// Before another entry is played: a turn still waiting for the player is made now, and a
    /// wrong turn still being taken back is taken back now, so the cube shows the script's state.
    /// </summary>
    void SettleTryIt()
    {
        if (_awaiting is { } move)
        {
            ClearAwaiting();
            _advanceAfter = false;
            PlayEntry(move);
        }
        FinishTurns();
    }

    void ClearAwaiting()
    {
        _awaiting = null;
        _anyTurn = false;
        ShowArrows(false);
        ShowMarker(false);
    }

    /// <summary>
    /// The directions, in the camera pivot's frame, of the sides the camera shows on the player's
    /// right, on top and in front: the keys name layers as the player sees them (scene settings,
    /// the level's corner view by default).
    /// </summary>
    public Vector3 viewRight = Vector3.UnitZ, viewUp = Vector3.UnitY, viewFront = Vector3.UnitX;

    /// <summary>A swipe beside the cube orbits the camera while a turn is awaited (scene setting; off for tutorials).</summary>
    public bool orbitInTryIt;

    void TryItStep()
    {
        if (_awaiting == null || _undoAfter != null) return;
        if (KeyTurn() is { } keyed)
        {
            Judge(keyed, () => StartTurn(keyed));
            return;
        }
        // A script's later entries were made for the camera it leaves, so a tutorial takes no
        // orbit; the course judges turns on the cube itself and lets the player look round.
        if (HandStep(allowSwipe: orbitInTryIt) is not { } drag)
        {
            if (!_press) ShowExpected(_awaiting);
            return;
        }
        var made = TurnOf(drag.Piece, drag.Normal, drag.DifX, drag.DifY);
        if (made is null)
        {
            WrongTurn?.Invoke();
            ShowExpected(_awaiting);
            return;
        }
        Judge(made.Value, () => TurnFromDrag(drag.Piece, drag.Normal, drag.DifX, drag.DifY));
    }

    /// <summary>Makes the player's turn; the case's own moves the tutorial on, any other is taken back after it.</summary>
    void Judge(QuarterTurn made, Action turn)
    {
        _gameManager?.soundControlelr?.Play(TURN_SOUND);
        if (_anyTurn || made == TurnOf(_awaiting!))
        {
            ClearAwaiting();
            _advanceAfter = true;
        }
        else
        {
            _undoAfter = made.Inverse;
            WrongTurn?.Invoke();
        }
        turn();
    }

    PlayerKeys? _keys;

    /// <summary>A layer key of this frame (a face or a slice, with the counter-clockwise modifier), as the quarter turn it makes in this view.</summary>
    QuarterTurn? KeyTurn()
    {
        _keys ??= new PlayerKeys(Input);
        var view = PlayerKeys.View(cameraPivot?.Transform, viewRight, viewUp, viewFront);
        foreach (var (_, turns) in _keys.TypedTurns(view, wholeCube: false)) return turns.Single();
        return null;
    }

    void OnTryTurnEnded(TurnRequest request, TurnEnd end)
    {
        if (_undoAfter is { } undo)
        {
            _undoAfter = null;
            StartTurn(undo, TurnOrigin.Undo);
            return;
        }
        if (_advanceAfter)
        {
            _advanceAfter = false;
            RightTurn?.Invoke();
        }
    }

    void ShowExpected(CubeMove move)
    {
        var pivot = cameraPivot?.Transform;
        if (pivot == null || move.pressCubeId < 0 || move.pressCubeId >= _cube.Length) return;
        var piece = Transform.InverseTransformPoint(_cube[move.pressCubeId].Transform.Position);
        var local = Vector3.Transform(piece, Quaternion.Inverse(pivot.Rotation));
        var side = Vector3.Transform(Normal(move), Quaternion.Inverse(pivot.Rotation));
        int xx, yy = 2 - (int)MathF.Round(local.Y);
        if ((side - Vector3.UnitX).LengthSquared() < 1e-4f) xx = (int)MathF.Round(local.Z) + 2;
        else if ((side - Vector3.UnitZ).LengthSquared() < 1e-4f) xx = 5 - (int)MathF.Round(local.X);
        else return;
        var plane = planes.FirstOrDefault(p => p.xx == xx && p.yy == yy);
        if (flechaButton != null && plane != null)
        {
            flechaButton.Transform.Position = plane.Transform.Position;
            flechaButton.Transform.Rotation = plane.Transform.Rotation;
            if (PlayableCubeController.MarkerFor(xx, yy) is var (sprite, scale))
            {
                flechaButton.Transform.LocalScale = new Vector3(scale);
                flechaButton.GetComponent<FlechaButton>()?.SetFlecha(sprite);
            }
            ShowMarker(true);
        }
        bool vertical = MathF.Abs(move.difX) < MathF.Abs(move.difY);
        PlaceArrows(vertical, vertical ? xx : yy);
        SetArrowColour(fleclaColorSi with { A = 0.8f });
        SetArrowScale(new Vector2(1, (vertical ? move.difY > 0 : move.difX < 0) ? 2 : -2));
        ShowArrows(true);
    }

    void ShowMarker(bool on)
    {
        if (flechaButton?.GetComponent<MeshRenderer>() is { } r) r.Enabled = on;
    }
}
