namespace Torvex.Game.Online;

/// <summary>
/// The game server client, reduced for now to the one call the level records make. Until the
/// call channel exists there is nothing to send over, so a new best stays on the device.
/// </summary>
public class GameServer
{
    /// <summary>Sends a level's new best: level number, stars and the time in milliseconds.</summary>
    public virtual void SetSaveGame(int num, int stars, double time) { }
}
