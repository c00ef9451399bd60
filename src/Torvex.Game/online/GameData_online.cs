using Torvex.Game.Flow;

namespace Torvex.Game.Online;

/// <summary>
/// The online model: the current challenge's level, the minutes it had left when the lists came,
/// the player's two positions and the two top lists. The menu and the online level read it and
/// listen to it; only the server client writes it.
/// </summary>
public class GameData_online : Model
{
    public enum State { LOADING = 0, LOADED = 1 }

    readonly GameServer? _gameServer;
    protected int _topRanking;
    protected int _topChallengue;
    protected int _level;
    protected int _timeLeft;
    protected float _loadtime;
    protected List<GameDataTop> _ranking = new();
    protected List<GameDataTop> _challengue = new();

    /// <param name="gameServer">The client asked for fresh lists once the minutes run out.</param>
    public GameData_online(GameServer? gameServer = null) { _gameServer = gameServer; }

    public State state { get; internal set; } = State.LOADING;
    public int level => _level;
    public int topRanking => _topRanking;
    public int topChallengue => _topChallengue;
    public IReadOnlyList<GameDataTop> ranking => _ranking;
    public IReadOnlyList<GameDataTop> challengue => _challengue;

    /// <summary>
    /// Whole minutes left, counted down from the last load. At zero it asks the server for the
    /// next period; the client keeps that from turning into a request on every read.
    /// </summary>
    public int timeLeft
    {
        get
        {
            int elapsed = (int)(Platform.Time.Time - _loadtime) / 60;
            int left = _timeLeft - elapsed;
            if (left > 0) return left;
            _gameServer?.GetRanking();
            return 0;
        }
    }

    public void Update(int level, int timeLeft, int topRanking, int topChallengue, List<GameDataTop> ranking, List<GameDataTop> challengue)
    {
        _level = level;
        _timeLeft = timeLeft;
        _topRanking = topRanking;
        _topChallengue = topChallengue;
        _ranking = ranking;
        _challengue = challengue;
        _loadtime = Platform.Time.Time;
        state = State.LOADED;
        Changed();
    }

    /// <summary>A player's new name in the lists already shown (their times and places stay).</summary>
    public void Renamed(int playerId, string name)
    {
        static List<GameDataTop> In(List<GameDataTop> list, int id, string name) =>
            list.Select(t => t.playerId == id ? new GameDataTop(t.playerId, name, t.time, t.dateTime) : t).ToList();
        _ranking = In(_ranking, playerId, name);
        _challengue = In(_challengue, playerId, name);
        Changed();
    }
}
