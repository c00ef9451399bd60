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
            if (server != null) server.SetSaveGameOnlie(level.level, record.timeTotalMilliseconds, level.OnSaveGameOnline, level.OnSaveGameOnlineFailed);
            else level.OnSaveGameOnlineFailed("no game server");
        }
        else if (level.hudEndController != null) level.hudEndController.notSaved = true;
    }

    public override string ToString() => "sent online under " + clock.LimitSeconds + " s";
}
