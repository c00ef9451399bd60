namespace Torvex.Game.Cubes;

/// <summary>
/// What a won attempt leaves behind: kept on the device with its stars, sent to the server, or
/// (in the tutorial) the next case. Each outcome is made for the level it serves, so keeping it
/// needs nothing more.
/// </summary>
public abstract class WinOutcome
{
    /// <summary>Keeps the result of the attempt just won.</summary>
    public abstract void Keep();
}

/// <summary>
/// The record keeps the time and, when it is a best, its stars (measured against
/// <see cref="StarsAgainst"/> plus the extra time granted), and the move and hint counts.
/// </summary>
public sealed class SaveLocally(PlayCycleController level, int starsAgainst) : WinOutcome
{
    /// <summary>The allowance the stars are measured against.</summary>
    public int StarsAgainst => starsAgainst;

    public override void Keep()
    {
        if (Flow.GameManager.DEBUG) level.Runtime.Log.Info("LevelController::Win");
        if (level.levelData is not { } record) return;
        record.Save(level.acumulatedTime, starsAgainst);
        record.SaveMoves(level.Moves.Count, level.hintsUsed);
    }

    public override string ToString() => "saved locally, stars against " + starsAgainst + " s";
}

/// <summary>The right turn moves the tutorial on to its next case.</summary>
public sealed class NextCase(Action next) : WinOutcome
{
    public override void Keep() => next();

    public override string ToString() => "the next case";
}
