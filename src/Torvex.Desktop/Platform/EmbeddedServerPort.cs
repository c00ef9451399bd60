using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Platform;

/// <summary>
/// The port of the game's own server: the same one every launch, so the leaderboard
/// page keeps its address and a player can bookmark it; a free one the system picks for the run
/// when another program has it. The installation may name another port.
/// </summary>
public static class EmbeddedServerPort
{
    /// <summary>Installation setting: the port to listen on (1–65535).</summary>
    public const string Setting = "server.embedded_port";

    /// <summary>Next to the port a server started by hand takes, so the two never collide.</summary>
    public const int Default = 5181;

    /// <summary>The port the installation asks for, or the default when it names none that is valid.</summary>
    public static int Preferred(IInstallSettings settings, ILog log)
    {
        var text = settings.Get(Setting)?.Trim();
        if (string.IsNullOrEmpty(text)) return Default;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is >= 1 and <= 65535) return port;
        log.Warn("The setting " + Setting + " is not a port from 1 to 65535 ('" + text + "'); the game's own server takes " + Default);
        return Default;
    }

    /// <summary>
    /// Binds <paramref name="socket"/> to the port, or, when <paramref name="fallBack"/> and the port is
    /// taken, to a free one, saying so in one line.
    /// </summary>
    public static void Bind(Socket socket, IPAddress ip, int port, bool fallBack, ILog log)
    {
        try
        {
            socket.Bind(new IPEndPoint(ip, port));
        }
        catch (SocketException e) when (fallBack && port != 0 && e.SocketErrorCode is SocketError.AddressAlreadyInUse or SocketError.AccessDenied)
        {
            socket.Bind(new IPEndPoint(ip, 0));
            log.Info("Port " + port + " is taken; the game's own server listens on " + ((IPEndPoint)socket.LocalEndPoint!).Port + " for this run");
        }
    }
}
