using System.Globalization;
using Torvex.Protocol;

namespace Torvex.Game.Online;

/// <summary>
/// The game's client of the game server: it names the endpoint, starts the call channel, loads
/// the player's profile and the two top lists of the current challenge, sends level results, and
/// keeps the online model that the menu and the online level read.
/// </summary>
public class GameServer : NetServer
{
    public const string ENDPOINT_PATH = Wire.EndpointPath;

    /// <summary>The fewest seconds between two ranking requests, however often the minutes left are read at zero.</summary>
    public const float RANKING_MIN_INTERVAL = 5f;

    public override string PREFS_USERID => "tTHY56K_E€UY61";
    public override string VERSION => Wire.Version;

    /// <summary>The endpoint on the configured host; none when the installation names no server.</summary>
    public override string SERVER => ServerAddress.Endpoint(Platform.Services.Settings.Get(SettingServer), ENDPOINT_PATH) ?? "";

    public bool _debug;
    public readonly GameData_online gameDataOnline;
    readonly NetController? _netController;
    NetPlayer? _netPlayer;
    readonly Dictionary<int, NetPlayer> _netPlayers = new();
    bool _isNetVersionError;
    NetCall.ResultMethod? _onSetSaveGameOnline;
    Action<string>? _onSetSaveGameOnlineFailed;
    // The online save whose reply is awaited; a reply of an earlier save is not its answer.
    object? _onlineSave;
    NetCall? _rankingCall;
    float? _rankingSentAt;
    int _currentGameId;

    public GameServer()
    {
        _netController = NetController.GetInstance();
        NetController.Event_ERROR_VERSION += OnVersionServerError;
        gameDataOnline = new GameData_online(this);
    }

    public NetPlayer? player => _netPlayer;
    public IReadOnlyDictionary<int, NetPlayer> players => _netPlayers;
    public bool isConnect => _netController?.isConnect ?? false;
    public bool isConnecting => _netController?.isConnecting ?? false;
    public bool isGamesLoaded => false;
    public bool isGamesLoading => false;
    public bool isGameUpdating => false;
    public bool isSeekingaRandomPlayer => false;
    public bool isNetVersionError => _isNetVersionError;
    public int currentGameId { get => _currentGameId; set => _currentGameId = value; }

    public NetPlayer? GetPlayer(int playerId) => _netPlayers.TryGetValue(playerId, out var p) ? p : null;

    void Debug(string line) { if (_debug) Platform.Log.Info(line); }

    /// <summary>Starts the handshake; its outcome goes on to the profile and the top lists.</summary>
    public virtual void Init(bool debug)
    {
        if (_netController == null) return;
        if (string.IsNullOrEmpty(SERVER))
        {
            Platform.Log.Warn("GameServer: the installation names no game server (" + SettingServer + "); online play is off");
            return;
        }
        Debug("GameServer.Init");
        _netController.Init(this, InitResultMethod, debug);
    }

    NetCall? Call(NetCall.ResultMethod? resultMethod, params object?[] confidential) =>
        _netController?.CallToServer(confidential, null, resultMethod);

    public void InitResultMethod(NetResult result)
    {
        if (result.error != null)
        {
            Platform.Log.Error("Can't connect to the server (model online off " + result.error);
            return;
        }
        _netPlayer = new NetPlayer(_netController!.userId, result.Text("userName") ?? "", result.Text("facebook") ?? "");
        Debug("GameServer: connected as " + _netPlayer.id);
        Call(ResultMeCall, Wire.LoadMe);
    }

    public void ResultMeCall(NetResult result)
    {
        if (!Readable(result, "ResultMeCall")) return;
        var row = result.mData.Count > 0 ? result.mData[0] : Array.Empty<string>();
        if (row.Count < 6 || !Int(row[2], out var wins) || !Int(row[3], out var loses) || !Int(row[4], out var games) || !Int(row[5], out var rank))
        {
            Platform.Log.Error("    !!! ERROR the profile reply is not name, social id, wins, losses, games and rank");
            return;
        }
        _netPlayer?.Update(row[0], row[1], wins, loses, games, rank);
        GetRanking();
    }

    /// <summary>
    /// Asks for the current top lists, unless a ranking request is still out or the last one went
    /// less than a few seconds ago: the minutes left are read several times a redraw, and at zero
    /// each read would otherwise send another request.
    /// </summary>
    public void GetRanking()
    {
        if (RankingRequestPending) return;
        float now = Platform.Time.Time;
        if (_rankingSentAt is float sent && now - sent < RANKING_MIN_INTERVAL) return;
        Debug("GameServer.GetRanking");
        gameDataOnline.state = GameData_online.State.LOADING;
        _onSetSaveGameOnline = null;
        _onSetSaveGameOnlineFailed = null;
        SendRanking(Call(ResultRankingCall, Wire.GetRanking));
    }

    bool RankingRequestPending => _netController != null && _netController.IsPending(_rankingCall);

    void SendRanking(NetCall? call)
    {
        _rankingCall = call;
        _rankingSentAt = Platform.Time.Time;
    }

    public void ResultRankingCall(NetResult result) => ReadRanking(result);

    /// <summary>Reads a ranking-layout reply into the model; false when it carried no lists.</summary>
    bool ReadRanking(NetResult result)
    {
        if (!Readable(result, "ResultRankingCall")) return false;
        var rows = result.mData;
        var head = rows.Count > 0 ? rows[0] : Array.Empty<string>();
        if (head.Count < 4 || !Int(head[0], out var level) || !Int(head[1], out var minutes) || !Int(head[2], out var topRanking) || !Int(head[3], out var topChallengue))
        {
            Platform.Log.Error("    !!! ERROR the ranking reply does not start with level, minutes left and two positions");
            return false;
        }
        Debug("GameServer: level " + level + " minutes " + minutes + " ranking " + topRanking + " challenge " + topChallengue);
        int next = 1;
        var ranking = ReadTops(rows, ref next);
        var challengue = ReadTops(rows, ref next);
        gameDataOnline.Update(level, minutes, topRanking, topChallengue, ranking, challengue);
        return true;
    }

    /// <summary>
    /// The reply to an online save. Only the save's own reply counts its time: an earlier request's
    /// lists would show the player a place that leaves out the time just sent. A save that failed
    /// is told so, so the end panel need not wait for ever.
    /// </summary>
    void OnlineSaveReply(NetResult result, object save)
    {
        bool read = ReadRanking(result);
        if (save != _onlineSave) return;
        if (read) _onSetSaveGameOnline?.Invoke(result);
        else if (result.error != null) _onSetSaveGameOnlineFailed?.Invoke(result.error);
    }

    /// <summary>The entries from a row on, up to the end or to a row of fewer than two values, which is skipped.</summary>
    List<GameDataTop> ReadTops(IReadOnlyList<IReadOnlyList<string>> rows, ref int next)
    {
        var tops = new List<GameDataTop>();
        while (next < rows.Count)
        {
            var row = rows[next++];
            if (row.Count < 2) break;
            // An entry we cannot read is left out; the rest of the list still shows.
            if (row.Count < 4 || !Int(row[0], out var id) || !Int(row[2], out var time))
            {
                Platform.Log.Warn("GameServer: skipped a top-list entry that is not id, name, time and date");
                continue;
            }
            var date = DateTime.TryParse(row[3], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d) ? d : default;
            tops.Add(new GameDataTop(id, row[1], time, date));
            Debug("GameServer: top " + id + " " + row[1] + " " + time);
        }
        return tops;
    }

    /// <summary>A level's new best, sent once; when the channel is not connected it stays on the device.</summary>
    public virtual void SetSaveGame(int num, int stars, double time)
    {
        Debug("GameServer.SetSaveGame");
        Call(null, Wire.SetSaveGame, num, stars, time);
    }

    /// <summary>Sends an online challenge's time; the reply's lists go to the model, then to the callback.</summary>
    public void SetSaveGameOnlie(int num, double time, NetCall.ResultMethod? onSetSaveGameOnline) =>
        SetSaveGameOnlie(num, time, onSetSaveGameOnline, null);

    /// <param name="onFailed">Told the error when the save's reply fails (it may be told before this returns).</param>
    public virtual void SetSaveGameOnlie(int num, double time, NetCall.ResultMethod? onSetSaveGameOnline, Action<string>? onFailed)
    {
        Debug("GameServer.SetSaveGameOnlie");
        _onSetSaveGameOnline = onSetSaveGameOnline;
        _onSetSaveGameOnlineFailed = onFailed;
        gameDataOnline.state = GameData_online.State.LOADING;
        var save = new object();
        _onlineSave = save;
        SendRanking(Call(r => OnlineSaveReply(r, save), Wire.SetSaveGameOnlie, num, time));
    }

    public void SetFacebook(string facebookUserName, string facebookId)
    {
        Debug("GameServer.SetFacebook");
        // Names come from outside the game: a separator inside one would shift every value after it.
        facebookUserName = WithoutSeparators(facebookUserName);
        facebookId = WithoutSeparators(facebookId);
        _netPlayer?.Update(facebookUserName, facebookId, 0);
        Call(ResultSetFacebook, Wire.SetFacebook, facebookUserName, facebookId);
    }

    public void ResultSetFacebook(NetResult result)
    {
        if (result.error != null) Platform.Log.Error("GameSErver.ResultSetFacebook ERROR");
    }

    public void OnVersionServerError()
    {
        Platform.Log.Error("GameServer.OnVersionServerError");
        _isNetVersionError = true;
    }

    /// <summary>Logs a failed reply; true when the reply carries data to read (one without is simply ignored).</summary>
    bool Readable(NetResult result, string handler)
    {
        Debug("GameServer." + handler + " idCall:" + result.idCall + " userId:" + result.userId);
        if (result.error != null)
        {
            Platform.Log.Error("    !!! ERROR " + result.error);
            return false;
        }
        return result.data != null;
    }

    static string WithoutSeparators(string text) =>
        string.Concat(text.Where(ch => ch is not (NetController.PARAMSPACE or NetController.VALUESPACE or NetController.SUBVALUESPACE)));

    static bool Int(string text, out int value) => NetController.TryInt(text, out value);
}
