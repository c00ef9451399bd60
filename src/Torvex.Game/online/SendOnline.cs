using Torvex.Game.Cubes;

namespace Torvex.Game.Online;

/// <summary>
/// An online win: a time under the clock's limit goes to the server, whose reply the end panel
/// then shows; a slower one is not sent and the panel says so. Nothing is kept on the device.
/// </summary>
public sealed class SendOnline(NetLevelController level, CountUpClock clock) : WinOutcome
{
    public override void Keep()
    {
        if (level.levelData is not { } record) return;
        var log = level.Runtime.Log;
        if (Flow.GameManager.DEBUG) log.Info("NetLevelController total seconds " + record.timeTotalSeconds);
        if (clock.Counts(record))
        {
            log.Info("<<< SAVING ONLINE >>>");
            var server = level._gameManager?.gameServer;
            if (server != null) server.SetSaveGameOnlie(level.level, record.timeTotalMilliseconds, Moves(level.recorder?.Last), level.OnSaveGameOnline, level.OnSaveGameOnlineFailed);
            else level.OnSaveGameOnlineFailed("no game server");
        }
        else if (level.hudEndController != null) level.hudEndController.notSaved = true;
    }

    /// <summary>
    /// The won attempt's layer turns with the times they began, for the server to replay: every
    /// turn that changed the cube, undo and redo and whole-cube turns included, since the server
    /// plays them all on the level's start. None when there is no won attempt to send.
    /// </summary>
    public static string? Moves(Progress.Attempt? won)
    {
        if (won is not { Won: true }) return null;
        var moves = won.Events.Where(e => e.Kind == Progress.AttemptEventKind.Turn)
            .Select(e => new Torvex.Protocol.SolveMove(e.Ms, e.Turn.Axis, e.Turn.Layer, e.Turn.Sign)).ToList();
        if (moves.Count == 0 || moves.Count > Torvex.Protocol.SolveMoves.MaxMoves) return null;
        var text = Torvex.Protocol.SolveMoves.Format(moves);
        return text.Length <= Torvex.Protocol.SolveMoves.MaxTextChars ? text : null;
    }

    public override string ToString() => "sent online under " + clock.LimitSeconds + " s";
}
