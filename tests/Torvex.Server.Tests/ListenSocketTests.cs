/*
 * Shows that a client can connect and send its handshake while only a listening socket exists, and
 * gets its answer once a server is started on that socket.
 */
using Torvex.Protocol;
using System.Net;
using System.Net.Sockets;

namespace Torvex.Server.Tests;

public sealed class ListenSocketTests
{
    [Fact]
    public async Task A_handshake_sent_before_the_server_takes_over_its_socket_is_answered_once_it_has()
    {
        var folder = Path.Combine(Path.GetTempPath(), "torvex-server-tests", Guid.NewGuid().ToString("N"));
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, so the address can be read only after this
        // call.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // From here the system accepts connections into a queue by itself, so the early request
        // waits instead of being refused.
        socket.Listen(16);
        var address = new Uri("http://" + socket.LocalEndPoint + "/");
        using var http = new HttpClient();
        using var client = new WireClient(address, TestKeys.Game, http);
        var early = client.HandshakeAsync(0);
        await Task.Delay(200);
        Assert.False(early.IsCompleted);

        var options = new TorvexServerOptions { DataFolder = folder, Keys = TestKeys.Server, ListenSocket = socket, NewUsersPerMinute = 0 };
        await using (var server = await TorvexServer.StartAsync(options))
        {
            Assert.Equal(address, server.Address);
            var reply = await early.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Null(reply.Error);
        }
        Directory.Delete(folder, recursive: true);
    }
}
