using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// An attempt's events as the steps a viewer shows and steps through: one step an event, except
/// that the three layers of a whole-cube turn are one step. Each step is named in notation as the
/// player held the cube at that moment, with the move counter and the view after it.
/// </summary>
public sealed class ReplaySteps
{
    public readonly record struct Step(int First, int Last, int Ms, string Text, int MovesAfter, (int x, int y, int z) ViewAfter);

    public IReadOnlyList<Step> Items { get; }

    public ReplaySteps(Attempt attempt, Vector3 right, Vector3 up, Vector3 front)
    {
        var items = new List<Step>();
        var ev = attempt.Events;
        var moves = new MoveHistory();
        var view = attempt.View;
        for (int i = 0; i < ev.Count; i++)
        {
            var e = ev[i];
            var frame = Frame(view, right, up, front);
            int last = i;
            string text;
            switch (e.Kind)
            {
                case AttemptEventKind.Turn when e.Origin == TurnOrigin.View && i + 2 < ev.Count && Whole(ev, i, frame) is { } whole:
                    last = i + 2;
                    text = whole.ToString();
                    // As the runner does: the remembered moves take the names of the layers they now are.
                    moves.Reframe(ev[last].Turn.Axis, ev[last].Turn.Sign);
                    break;
                case AttemptEventKind.Turn:
                    text = Name(e.Turn, frame)?.ToString() ?? e.Turn.ToString();
                    if (e.Origin == TurnOrigin.Undo) text += " (" + LanguageData.Get("undo") + ")";
                    else if (e.Origin == TurnOrigin.Redo) text += " (" + LanguageData.Get("redo") + ")";
                    moves.Record(e.Turn, e.Origin);
                    break;
                case AttemptEventKind.Orbit:
                    view = e.View;
                    text = LanguageData.Get("replayOrbit");
                    break;
                case AttemptEventKind.Hint:
                    text = LanguageData.Get("hint");
                    break;
                default:
                    text = "II " + (e.Pause / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
                    break;
            }
            items.Add(new Step(i, last, e.Ms, text, moves.Count, view));
            i = last;
        }
        Items = items;
    }

    /// <summary>How the player held the cube with the pivot turned as <paramref name="view"/> says.</summary>
    public static ViewFrame Frame((int x, int y, int z) view, Vector3 right, Vector3 up, Vector3 front)
    {
        var q = PlacementCode.ViewRotation(view);
        return ViewFrame.Nearest(Vector3.Transform(right, q), Vector3.Transform(up, q), Vector3.Transform(front, q));
    }

    /// <summary>The face or slice move a quarter turn is, for a player holding the cube as <paramref name="frame"/> says.</summary>
    public static Move? Name(QuarterTurn turn, ViewFrame frame)
    {
        foreach (var letter in "RLUDFBMES")
        {
            var cw = CubeNotation.Clockwise(letter, frame)[0];
            if (cw.Axis == turn.Axis && cw.Layer == turn.Layer) return new Move(letter, cw.Sign == turn.Sign ? 1 : 3);
        }
        return null;
    }

    static Move? Whole(IReadOnlyList<AttemptEvent> ev, int i, ViewFrame frame)
    {
        foreach (var letter in "xyz")
            foreach (var turns in new[] { 1, 3 })
            {
                var m = new Move(letter, turns);
                var q = CubeNotation.QuarterTurns(m, frame).ToArray();
                bool all = true;
                for (int k = 0; k < 3 && all; k++) all = ev[i + k].Kind == AttemptEventKind.Turn && ev[i + k].Origin == TurnOrigin.View && ev[i + k].Turn == q[k];
                if (all) return m;
            }
        return null;
    }
}
