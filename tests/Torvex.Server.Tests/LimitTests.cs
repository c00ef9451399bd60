using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>
/// Who spends which budget: a stranger's guesses spend the stranger's address, a player's own
/// calls the player's; several processes spend from one budget; a captured call is taken once.
/// </summary>
public sealed class LimitTests
{
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "torvex-limit-tests", Guid.NewGuid().ToString("N"));

    /// <summary>A form posted as if it came, through the trusted proxy, from <paramref name="address"/>.</summary>
    static async Task<string> PostFrom(HttpClient http, Uri server, string address, IEnumerable<KeyValuePair<string, string>> form)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, Wire.EndpointPath)) { Content = new FormUrlEncodedContent(form) };
        request.Headers.Add("X-Forwarded-For", address);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    static void Answered(WireReply reply) => Assert.True(reply.Error == null, reply.Body);

    [Fact]
    public async Task A_stranger_claiming_a_players_id_spends_only_the_strangers_own_budget()
    {
        await using var server = await ServerHarness.StartAsync(configure: o =>
        {
            o.OnlineLevels = [100];
            o.UserPerSecond = 1;
            o.UserBurst = 3;
            o.AddressPerSecond = 1;
            o.AddressBurst = 20;
            o.TrustedProxies = ["127.0.0.1"];
        });
        using var victim = await server.PlayerAsync();
        const string Victim = "198.51.100.7", Stranger = "203.0.113.5";

        // Handshakes and calls with a guessed secret, all claiming the victim's id, until the
        // stranger's address is told to slow down.
        var strangerReplies = new List<string>();
        for (int n = 0; n < 12; n++)
        {
            strangerReplies.Add(await PostFrom(server.Http, server.Address, Stranger, WireClient.Form(victim.UserId, 0, null, "1")));
            using var guess = new WireClient(server.Address, TestKeys.Game, server.Http) { UserId = victim.UserId };
            await guess.HandshakeAsync();
            guess.Secret = new string('A', Wire.SecretChars);
            strangerReplies.Add(await PostFrom(server.Http, server.Address, Stranger, guess.CallForm(Wire.GetRanking)));
        }
        Assert.Contains(Replies.TooManyRequests, strangerReplies);

        // The victim's own calls, from the victim's address, are all answered, the save too.
        for (int n = 0; n < 2; n++)
            Assert.StartsWith("1|", await PostFrom(server.Http, server.Address, Victim, victim.CallForm(Wire.GetRanking)));
        var saved = await PostFrom(server.Http, server.Address, Victim, victim.CallForm(Wire.SetSaveGameOnlie, 100, 50000));
        Assert.StartsWith("1|", saved);
        // And the victim's own budget is the victim's: spent, it is told to slow down like anyone.
        Assert.Equal(Replies.TooManyRequests, await PostFrom(server.Http, server.Address, Victim, victim.CallForm(Wire.GetRanking)));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_captured_change_sent_again_is_refused_and_a_repeated_read_is_answered(string kind)
    {
        await using var server = await ServerHarness.StartAsync(kind, o => o.OnlineLevels = [100]);
        using var player = await server.PlayerAsync();
        var save = player.CallForm(Wire.SetSaveGameOnlie, 100, 50000);
        var rename = player.CallForm(Wire.SetFacebook, "Ann", "fb1");
        var read = player.CallForm(Wire.GetRanking);
        Answered(await player.PostAsync(save));
        Answered(await player.PostAsync(rename));
        Answered(await player.PostAsync(read));

        // The same blocks again, under later call ids, as a replayer would send them.
        foreach (var captured in new[] { save, rename })
        {
            captured[Wire.FieldCall] = "1000";
            Assert.Equal(Replies.NotAccepted, (await player.PostAsync(captured)).Body);
        }
        Answered(await player.PostAsync(read));
        // The player's own next calls, each enciphered afresh, still go through.
        Answered(await player.CallAsync(Wire.SetSaveGameOnlie, 100, 49000));
        Answered(await player.CallAsync(Wire.SetFacebook, "Ann", "fb1"));
    }

    /// <summary>
    /// Two processes on one database, each allowing an address 20 requests per 10-second window: 30
    /// requests spread over both get 20 answers when the budget is shared, and all 30 when each
    /// process keeps its own (the fault: N processes allowed N times the rate).
    /// </summary>
    [PostgresTheory]
    [InlineData(true, 20)]
    [InlineData(false, 30)]
    public async Task Two_processes_on_one_database_hold_one_address_budget_between_them(bool shared, int answered)
    {
        await using var db = await Databases.CreatePostgresAsync();
        var keys = TestKeys.WriteServerFile(NewFolder());
        string[] settings = ["--AddressPerSecond=2", "--AddressBurst=20", "--SharedLimits=" + shared];
        await using var first = await ServerProcess.StartAsync(keys, NewFolder(), db.ConnectionString, settings);
        await using var second = await ServerProcess.StartAsync(keys, NewFolder(), db.ConnectionString, settings);
        using var http = new HttpClient();

        // The windows run from the epoch; starting early in one, the requests all fall into it.
        while (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() % 10_000 > 6_000) await Task.Delay(100);
        var replies = new List<string>();
        for (int n = 0; n < 30; n++)
        {
            using var client = new WireClient(n % 2 == 0 ? first.Address : second.Address, TestKeys.Game, http);
            replies.Add((await client.HandshakeAsync()).Body);
        }
        Assert.Equal(answered, replies.Count(r => r.StartsWith("1|", StringComparison.Ordinal)));
        Assert.All(replies, r => Assert.True(r.StartsWith("1|", StringComparison.Ordinal) || r == Replies.TooManyRequests, r));
    }

    [PostgresFact]
    public async Task A_change_taken_by_one_process_is_refused_by_the_other()
    {
        await using var db = await Databases.CreatePostgresAsync();
        var keys = TestKeys.WriteServerFile(NewFolder());
        await using var first = await ServerProcess.StartAsync(keys, NewFolder(), db.ConnectionString);
        await using var second = await ServerProcess.StartAsync(keys, NewFolder(), db.ConnectionString);
        using var http = new HttpClient();
        using var player = new WireClient(first.Address, TestKeys.Game, http);
        await player.HandshakeAsync();
        using var replayer = new WireClient(second.Address, TestKeys.Game, http);

        var rename = player.CallForm(Wire.SetFacebook, "Ann", "fb1");
        Answered(await player.PostAsync(rename));
        Assert.Equal(Replies.NotAccepted, (await replayer.PostAsync(rename)).Body);
    }
}
