using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// How a level's clock runs: what the record's time starts from, which way it moves each frame,
/// whether it can run out, and what one grant of more time adds.
/// </summary>
public abstract record PlayClock
{
    /// <summary>The allowance a level is measured against, in seconds (its <c>_maxTimeSeconds</c>).</summary>
    public abstract int AllowanceSeconds { get; }

    /// <summary>The seconds one grant of more time adds; none where no time is ever granted.</summary>
    public abstract int? MoreTimeSeconds { get; }

    /// <summary>Sets the record's clock where an attempt starts.</summary>
    public abstract void Reset(Level_Data record);

    /// <summary>Moves the record's clock by one frame; true when the time has run out.</summary>
    public abstract bool Tick(Level_Data record, float deltaTime, bool authoring);

    /// <summary>No clock at all: the tutorial's "Try it" waits for the player as long as it takes.</summary>
    public static readonly PlayClock None = new NoClock();

    sealed record NoClock : PlayClock
    {
        public override int AllowanceSeconds => 0;
        public override int? MoreTimeSeconds => null;
        public override void Reset(Level_Data record) { }
        public override bool Tick(Level_Data record, float deltaTime, bool authoring) => false;
        public override string ToString() => "no clock";
    }
}

/// <summary>
/// Counts an allowance down to nothing, which ends the attempt (not in an authoring session, where
/// the clock still runs); each grant of more time is one allowance again.
/// </summary>
public sealed record CountdownClock(int Allowance) : PlayClock
{
    public override int AllowanceSeconds => Allowance;
    public override int? MoreTimeSeconds => Allowance;

    /// <summary>A line the log gets at every grant (the challenge names itself there).</summary>
    public string? GrantNote { get; init; }

    public override void Reset(Level_Data record) => record.TimeReset(Allowance);

    public override bool Tick(Level_Data record, float deltaTime, bool authoring)
    {
        record.TimeUpdate(-deltaTime);
        return !authoring && record.timeTotalMilliseconds < 1;
    }
}

/// <summary>
/// Counts the time taken up from nothing and never runs out; a solve counts only under the limit.
/// <paramref name="Allowance"/> is the nominal allowance the record carries, which plays no part.
/// </summary>
public sealed record CountUpClock(int LimitSeconds, int Allowance) : PlayClock
{
    public override int AllowanceSeconds => Allowance;
    public override int? MoreTimeSeconds => null;

    public override void Reset(Level_Data record) => record.TimeReset(0);

    public override bool Tick(Level_Data record, float deltaTime, bool authoring)
    {
        record.TimeUpdate(deltaTime);
        return false;
    }

    /// <summary>The record's time, in whole seconds, is under the limit.</summary>
    public bool Counts(Level_Data record) => record.timeTotalSeconds < LimitSeconds;
}
