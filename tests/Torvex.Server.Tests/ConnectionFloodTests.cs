using System.Net;
using System.Net.Sockets;
using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>Connections opened and left idle by the thousand: bounded in all and per address, closed when they send nothing, and the players served throughout.</summary>
public sealed class ConnectionFloodTests
{
    /// <summary>Idle connections from another loopback address each, as many hosts of a flood would come.</summary>
    static List<Socket> Flood(Uri server, int addresses, int each)
    {
        var sockets = new List<Socket>();
        for (int a = 0; a < addresses; a++)
            for (int n = 0; n < each; n++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                s.Bind(new IPEndPoint(IPAddress.Parse($"127.0.{1 + a}.2"), 0));
                s.Connect(IPAddress.Loopback, server.Port);
                sockets.Add(s);
            }
        return sockets;
    }

    /// <summary>Whether the server has closed its end: the socket reads as ended (or reset).</summary>
    static bool ClosedByServer(Socket s)
    {
        try { return s.Poll(0, SelectMode.SelectRead) && s.Receive(new byte[1], SocketFlags.Peek) == 0; }
        catch (SocketException) { return true; }
    }

    static async Task<int> OpenAfterAWhile(List<Socket> sockets, Func<int, bool> settled)
    {
        int open = sockets.Count(s => !ClosedByServer(s));
        for (int n = 0; n < 100 && !settled(open); n++)
        {
            await Task.Delay(100);
            open = sockets.Count(s => !ClosedByServer(s));
        }
        return open;
    }

    [Fact]
    public async Task A_flood_of_idle_connections_is_held_to_its_bounds_and_closed_while_connected_players_are_served()
    {
        await using var server = await ServerHarness.StartAsync(configure: o =>
        {
            o.OnlineLevels = [100];
            o.MaxConnections = 60;
            o.MaxConnectionsPerAddress = 10;
            o.HeadersSeconds = 2;
            o.IdleSeconds = 2;
        });
        // Connected before the flood, and kept: the harness's client holds its connection.
        using var player = await server.PlayerAsync();

        var flood = Flood(server.Address, addresses: 8, each: 40);
        try
        {
            // Past ten an address, each is closed at once; what is left is within the bounds.
            int open = await OpenAfterAWhile(flood, n => n <= 8 * 10);
            Assert.True(open <= 8 * 10, $"{open} of the flood's connections stayed open");
            for (int n = 0; n < 5; n++) Assert.Null((await player.CallAsync(Wire.GetRanking)).Error);
            Assert.Null((await player.CallAsync(Wire.SetSaveGameOnlie, 100, 50000)).Error);

            // Sending nothing, the rest are closed once they have been idle too long; the player's
            // connection, busy, is not.
            Assert.Equal(0, await OpenAfterAWhile(flood, n => n == 0));
            using var http = new HttpClient();
            using var newcomer = new WireClient(server.Address, TestKeys.Game, http);
            Assert.Null((await newcomer.HandshakeAsync()).Error);
            Assert.Null((await player.CallAsync(Wire.GetRanking)).Error);
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
    }
}
