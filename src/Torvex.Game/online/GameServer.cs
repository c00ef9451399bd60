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

    /// <summary>The leaderboard page of the configured server, which a browser can open; none without a server.</summary>
    public string? PAGE => ServerAddress.Page(Platform.Services.Settings.Get(SettingServer));

    public bool _debug;
    public readonly GameData_online gameDataOnline;
    readonly NetController? _netController;
    NetPlayer? _netPlayer;
    readonly Dictionary<int, NetPlayer> _netPlayers = new();
    bool _isNetVersionError;
    NetCall? _rankingCall;
    float? _rankingSentAt;
    int _currentGameId;

    public GameServer()
    {
        _netController = NetController.GetInstance();
        NetController.Event_ERROR_VERSION += OnVersionServerError;
        NetController.Event_NewUser += () => _newUserUntold = true;
        gameDataOnline = new GameData_online(this);
    }

    bool _newUserUntold;

    /// <summary>True once after the channel started a new online user in place of a lost one: the player is told of it once.</summary>
    public bool TakeNewUserNotice()
    {
        bool untold = _newUserUntold;
        _newUserUntold = false;
        return untold;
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

    /// <summary>
    /// Sends one command as a request with its own continuations: the success one gets the reply
    /// read as the command's layout, the failure one everything else (no channel, not connected,
    /// a transport error or time-out, an error text, a garbled header, no data, another layout).
    /// The channel's result of the call is kept for the success continuation of the online save,
    /// whose callback takes it.
    /// </summary>
    NetCall? Send<T>(Command<T> command, Action<T, NetResult>? success, Action<CallFailure>? failure) where T : class, IPlainLayout<T>
    {
        NetResult? outcome = null;
        var request = new CallRequest<T>(command, value => success?.Invoke(value, outcome!), failure);
        if (_netController == null)
        {
            request.Fail(NoChannel);
            return null;
        }
        return _netController.CallToServer(command.Confidential, command.Plain is { } plain ? [plain] : null, result =>
        {
            outcome = result;
            Debug("GameServer: " + command.Name + " idCall:" + result.idCall + " userId:" + result.userId);
            if (result.error != null) request.Fail(result.error);
            else if (result.reply is { } reply) request.Complete(reply);
            else request.Fail(NetController.ErrorBadReply);
        });
    }

    /// <summary>The failure of a call made when the game has no call channel at all.</summary>
    public const string NoChannel = "no call channel";

    public void InitResultMethod(NetResult result)
    {
        if (result.error != null)
        {
            Platform.Log.Error("Can't connect to the server (model online off " + result.error);
            return;
        }
        _netPlayer = new NetPlayer(_netController!.userId, result.Text("userName") ?? "", result.Text("facebook") ?? "");
        Debug("GameServer: connected as " + _netPlayer.id);
        Send(new LoadMe(), (profile, _) => ResultMeCall(profile), failure => Failed("ResultMeCall", failure));
    }

    /// <summary>The profile reply: the player's statistics, then the lists.</summary>
    public void ResultMeCall(Profile profile)
    {
        _netPlayer?.Update(profile.Name, profile.SocialId, profile.Wins, profile.Losses, profile.Games, profile.Rank);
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
        SendRanking(Send(new GetRanking(), (layout, _) => ResultRankingCall(layout), failure => Failed("ResultRankingCall", failure)));
    }

    bool RankingRequestPending => _netController != null && _netController.IsPending(_rankingCall);

    void SendRanking(NetCall? call)
    {
        _rankingCall = call;
        _rankingSentAt = Platform.Time.Time;
    }

    /// <summary>A ranking-layout reply (of "GetRanking" or of an online save) into the model.</summary>
    public void ResultRankingCall(RankingLayout layout)
    {
        Debug("GameServer: level " + layout.Level + " minutes " + layout.MinutesLeft + " ranking " + layout.RankingPosition + " challenge " + layout.ChallengePosition);
        // An entry we cannot read is left out; the rest of the list still shows.
        for (int k = 0; k < layout.Skipped; k++) Platform.Log.Warn("GameServer: skipped a top-list entry that is not id, name, time and date");
        var ranking = Tops(layout.Ranking);
        var challengue = Tops(layout.Challenge);
        gameDataOnline.Update(layout.Level, layout.MinutesLeft, layout.RankingPosition, layout.ChallengePosition, ranking, challengue);
    }

    List<GameDataTop> Tops(IReadOnlyList<TopRow> rows)
    {
        var tops = new List<GameDataTop>(rows.Count);
        foreach (var row in rows)
        {
            tops.Add(new GameDataTop(row.PlayerId, row.Name, row.TimeMs, row.At));
            Debug("GameServer: top " + row.PlayerId + " " + row.Name + " " + row.TimeMs);
        }
        return tops;
    }

    /// <summary>A level's new best, sent once; when the channel is not connected it stays on the device.</summary>
    public virtual void SetSaveGame(int num, int stars, double time)
    {
        Debug("GameServer.SetSaveGame");
        Send(new SetSaveGame(num, stars, time), null, null);
    }

    /// <summary>Sends an online challenge's time; the reply's lists go to the model, then to the callback.</summary>
    public void SetSaveGameOnlie(int num, double time, NetCall.ResultMethod? onSetSaveGameOnline) =>
        SetSaveGameOnlie(num, time, onSetSaveGameOnline, null);

    /// <param name="onFailed">
    /// Told the error when the save ends in anything but its ranking (it may be told before this
    /// returns): the save's own request ends in exactly one of the two.
    /// </param>
    public virtual void SetSaveGameOnlie(int num, double time, NetCall.ResultMethod? onSetSaveGameOnline, Action<string>? onFailed) =>
        SetSaveGameOnlie(num, time, null, onSetSaveGameOnline, onFailed);

    /// <param name="moves">The solve's moves as they travel (<see cref="SolveMoves"/>), for the server to replay; none sends the time alone.</param>
    public virtual void SetSaveGameOnlie(int num, double time, string? moves, NetCall.ResultMethod? onSetSaveGameOnline, Action<string>? onFailed)
    {
        Debug("GameServer.SetSaveGameOnlie");
        gameDataOnline.state = GameData_online.State.LOADING;
        SendRanking(Send(new SetSaveGameOnlie(num, time, moves),
            (layout, result) =>
            {
                ResultRankingCall(layout);
                onSetSaveGameOnline?.Invoke(result);
            },
            failure =>
            {
                Failed("ResultRankingCall", failure);
                onFailed?.Invoke(failure.Text);
            }));
    }

    public void SetFacebook(string facebookUserName, string facebookId)
    {
        Debug("GameServer.SetFacebook");
        // Names come from outside the game: a separator inside one would shift every value after it.
        var command = new SetFacebook(facebookUserName, facebookId);
        _netPlayer?.Update(Wire.WithoutSeparators(facebookUserName), Wire.WithoutSeparators(facebookId), 0);
        Send(command, null, ResultSetFacebook);
    }

    /// <summary>
    /// The name the player chose, sent as the social name with the social id kept. The server may
    /// keep it with a number after it (when another player has it this period), so the profile is
    /// read back and its name goes into the player and the lists shown. <paramref name="onKept"/>
    /// gets the name kept, <paramref name="onRefused"/> the reply's text; exactly one is told.
    /// </summary>
    public virtual void ChooseName(string name, Action<string> onKept, Action<string> onRefused)
    {
        Debug("GameServer.ChooseName");
        Send(new SetFacebook(name, _netPlayer?.faceboock ?? ""),
            (_, _) => Send(new LoadMe(),
                (profile, _) =>
                {
                    _netPlayer?.Update(profile.Name, profile.SocialId, profile.Wins, profile.Losses, profile.Games, profile.Rank);
                    if (_netPlayer != null) gameDataOnline.Renamed(_netPlayer.id, profile.Name);
                    onKept(profile.Name);
                },
                // The name is kept; only reading it back failed. What was sent is the best guess.
                failure =>
                {
                    Failed("ResultMeCall", failure);
                    onKept(name);
                }),
            failure =>
            {
                ResultSetFacebook(failure);
                onRefused(failure.Text);
            });
    }

    public void ResultSetFacebook(CallFailure failure) => Platform.Log.Error("GameSErver.ResultSetFacebook ERROR");

    public void OnVersionServerError()
    {
        Platform.Log.Error("GameServer.OnVersionServerError");
        _isNetVersionError = true;
    }

    /// <summary>
    /// Logs a failed call. A reply without data is simply ignored, as the profile's and the
    /// lists' readers always have; everything else is an error line.
    /// </summary>
    void Failed(string handler, CallFailure failure)
    {
        Debug("GameServer." + handler + " failed: " + failure.Fault);
        if (failure.Fault != CallFault.NoData) Platform.Log.Error("    !!! ERROR " + failure.Text);
    }
}
