using System.Net;
using Npgsql;
using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>A database that stops answering without closing anything: calls are told to try again, and the server recovers once it answers.</summary>
public sealed class FrozenDatabaseTests
{
    static async Task<FreezableProxy> ProxyToDatabaseAsync()
    {
        var admin = new NpgsqlConnectionStringBuilder(Databases.Admin);
        var address = (await Dns.GetHostAddressesAsync(admin.Host!)).First(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
        return new FreezableProxy(new IPEndPoint(address, admin.Port));
    }

    /// <summary>A server of the online level 100 whose database is reached through the proxy.</summary>
    static Task<ServerHarness> ServeThroughAsync(FreezableProxy proxy) => ServerHarness.StartAsync("postgres", o =>
    {
        o.OnlineLevels = [100];
        o.Postgres = new NpgsqlConnectionStringBuilder(o.Postgres) { Host = "127.0.0.1", Port = proxy.Port }.ConnectionString;
    });

    [PostgresFact]
    public async Task With_the_database_frozen_calls_that_need_it_are_told_to_try_again_and_work_again_once_it_thaws()
    {
        await using var proxy = await ProxyToDatabaseAsync();
        await using var server = await ServeThroughAsync(proxy);
        using var me = await server.PlayerAsync();
        Assert.Null((await me.CallAsync(Wire.SetSaveGameOnlie, 100, 60000)).Error);

        proxy.Freeze();
        // Each call gets its reply; a call hanging on the database would not get one before the
        // client gave up on it (the game gives up after 30 s).
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(25));
        var calls = new[]
        {
            me.PostAsync(me.CallForm(Wire.LoadMe), patience.Token),
            me.PostAsync(me.CallForm(Wire.SetSaveGameOnlie, 100, 55000), patience.Token),
            server.NewClient().PostAsync(WireClient.Form(0, 0, null, "1"), patience.Token),
        };
        foreach (var reply in await Task.WhenAll(calls)) Assert.Equal(Replies.Unavailable, reply.Body);
        using (var health = await server.Http.GetAsync(new Uri(server.Address, "/health"), patience.Token))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);

        proxy.Thaw();
        WireReply saved = await me.CallAsync(Wire.SetSaveGameOnlie, 100, 50000);
        for (int n = 0; n < 20 && saved.Error != null; n++)
        {
            await Task.Delay(250);
            saved = await me.CallAsync(Wire.SetSaveGameOnlie, 100, 50000);
        }
        Assert.True(saved.Error == null, saved.Body);
        Assert.Equal("50000", saved.Rows[1][2]);
        Assert.Null((await me.CallAsync(Wire.LoadMe)).Error);
        Assert.Null((await server.NewClient().HandshakeAsync()).Error);
    }

    [PostgresFact]
    public async Task A_server_whose_database_froze_under_a_write_still_stops()
    {
        await using var proxy = await ProxyToDatabaseAsync();
        var server = await ServeThroughAsync(proxy);
        using var me = await server.PlayerAsync();
        Assert.Null((await me.CallAsync(Wire.SetSaveGameOnlie, 100, 60000)).Error);

        // The writer's connection dies with the freeze and a new one is opened into it.
        proxy.Freeze();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(25));
        Assert.Equal(Replies.Unavailable, (await me.PostAsync(me.CallForm(Wire.SetSaveGameOnlie, 100, 55000), patience.Token)).Body);
        await Task.Delay(TimeSpan.FromSeconds(5));

        // A stop that hung on that open would never end; a minute is far past every bound it has.
        var stop = server.DisposeAsync().AsTask();
        Assert.Same(stop, await Task.WhenAny(stop, Task.Delay(TimeSpan.FromMinutes(1))));
        await stop;
    }
}
