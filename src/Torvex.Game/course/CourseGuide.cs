using Torvex.Game.Cubes;

namespace Torvex.Game.Course;

/// <summary>
/// The course's guidance on a cube: which stage it is at, which case of that stage it shows, and
/// the turns of that case's algorithm as the world's quarter turns, one at a time. A plan, once
/// made, is followed to its end before the cube is looked at again (half-way through an algorithm
/// a cube shows some other case); a turn other than the planned one drops the plan, so a player
/// who solves their own way is guided again from wherever they got to.
/// </summary>
public sealed class CourseGuide
{
    readonly CourseCases _cases;
    readonly Queue<QuarterTurn> _plan = new();

    public CourseGuide(CourseCases cases) => _cases = cases;

    /// <summary>The stage the plan belongs to (0-based), its case's code and its algorithm, once a plan is made.</summary>
    public int Stage { get; private set; } = -1;
    public string? Case { get; private set; }
    public Move[]? Algorithm { get; private set; }
    /// <summary>The slot the plan works on, for the first three stages (−1 for the top layer's).</summary>
    public int Slot { get; private set; } = -1;
    /// <summary>The case the cube showed had no algorithm in the data.</summary>
    public bool Lost { get; private set; }

    /// <summary>The next turn to make on <paramref name="cube"/>, or none when it is solved (or shows a case the data lacks).</summary>
    public QuarterTurn? Next(CubeModel cube)
    {
        if (_plan.Count == 0) MakePlan(cube);
        return _plan.Count > 0 ? _plan.Peek() : null;
    }

    /// <summary>Turns left of the plan, the next one first.</summary>
    public IReadOnlyCollection<QuarterTurn> Left => _plan;

    /// <summary>The player made <paramref name="turn"/>: the planned one moves the plan on, any other drops it.</summary>
    public void Made(QuarterTurn turn)
    {
        if (_plan.Count > 0 && _plan.Peek() == turn) _plan.Dequeue();
        else Forget();
    }

    public void Forget() => _plan.Clear();

    void MakePlan(CubeModel cube)
    {
        Lost = false;
        int stage = CourseMethod.StageOf(cube);
        Stage = stage;
        Case = null;
        Algorithm = null;
        Slot = -1;
        if (stage >= CourseMethod.Stages) return;
        var (slot, code) = CourseMethod.CaseOf(cube, stage);
        Case = code;
        Slot = slot;
        var moves = _cases.Algorithm(stage, code);
        if (moves == null || moves.Length == 0)
        {
            Lost = true;
            return;
        }
        Algorithm = moves;
        var view = CourseMethod.ViewFor(new CourseMethod.Seen(cube).Frame, slot);
        foreach (var q in CubeNotation.QuarterTurns(moves, view)) _plan.Enqueue(q);
    }
}
