namespace Torvex.Game.Online;

/// <summary>
/// Where the call channel talks to: the preferences key of the user id, the protocol version
/// and the endpoint. The game server client overrides all three; these defaults only say so.
/// </summary>
public class NetServer
{
    /// <summary>Installation setting naming the game server: a host (with an optional port), or a full origin.</summary>
    public const string SettingServerHost = "server.host";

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
            return "http://" + (Platform.Services.Settings.Get(SettingServerHost) ?? "") + "/http_server/myServer.php";
        }
    }
}
