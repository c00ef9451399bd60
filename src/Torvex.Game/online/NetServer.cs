namespace Torvex.Game.Online;

/// <summary>
/// Where the call channel talks to: the preferences key of the user id, the protocol version
/// and the endpoint. The game server client overrides all three; these defaults only say so.
/// </summary>
public class NetServer
{
    /// <summary>
    /// Installation setting naming the game server: its address ("https://play.example.com", or
    /// "http://127.0.0.1:5080" for a server on this machine), or just its host, which means HTTPS.
    /// </summary>
    public const string SettingServer = "server.url";

    public virtual string PREFS_USERID => "tTHY56K_E€UY61";

    /// <summary>Preferences key of the per-user secret; it sits beside the user id and follows its name.</summary>
    public virtual string PREFS_SECRET => PREFS_USERID + "_s";

    public virtual string VERSION
    {
        get
        {
            Platform.Log.Error("override this");
            return "1";
        }
    }

    public virtual string SERVER
    {
        get
        {
            Platform.Log.Error("override this");
            var setting = Platform.Services.Settings.Get(SettingServer)?.Trim() ?? "";
            var host = setting.Contains("://", StringComparison.Ordinal) && Uri.TryCreate(setting, UriKind.Absolute, out var uri) ? uri.Authority : setting.TrimEnd('/');
            return "http://" + host + "/http_server/myServer.php";
        }
    }
}
