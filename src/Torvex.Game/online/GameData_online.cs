using Torvex.Game.Flow;

namespace Torvex.Game.Online;

/// <summary>The online state of the server client: for now the level of the current online challenge.</summary>
public class GameData_online : Model
{
    public enum State { LOADING = 0, LOADED = 1 }

    protected int _level;
    public State state { get; protected set; } = State.LOADING;
    public int level => _level;
}
