namespace Torvex.Game.Online;

/// <summary>One entry of an online top list; the date is kept but never shown.</summary>
public sealed class GameDataTop
{
    readonly int _playerId;
    readonly string _name;
    readonly int _time;
    readonly DateTime _dateTime;

    public GameDataTop(int playerId, string name, int time, DateTime dateTime)
    {
        _playerId = playerId;
        _name = name;
        _time = time;
        _dateTime = dateTime;
    }

    public int playerId => _playerId;
    public string name => _name;
    /// <summary>Milliseconds.</summary>
    public int time => _time;
    public DateTime dateTime => _dateTime;
}
