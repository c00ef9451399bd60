namespace Torvex.Game.Online;

/// <summary>
/// The game server client, reduced for now to what the director and the level records use. Until
/// the call channel exists there is nothing to send over, so a new best stays on the device.
/// </summary>
public class GameServer
{
    public GameData_online gameDataOnline { get; } = new();

    /// <summary>Starts the channel to the server; nothing to start yet.</summary>
    public virtual void Init(bool debug) { }

    /// <summary>Sends a level's new best: level number, stars and the time in milliseconds.</summary>
    public virtual void SetSaveGame(int num, int stars, double time) { }
}
