/*
 * Sends a running server bad requests of many kinds and checks the reply, and in places that
 * nothing was stored. Case tables hold a description, the expected error text and a function that
 * builds the request, which the test calls once its server is up. Tamper cases start from a player
 * who has already shaken hands and spoil one thing, while raw cases build the HTTP message
 * themselves. The remaining tests cover the client's handling of each error text, the rate limits
 * and a lost database.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>
/// Whatever a stranger sends, the answer is HTTP 200 with an error text the game can show; nothing
/// is stored and the server goes on serving.
/// </summary>
public sealed class RefusalTests
{
    /// <summary>A bad request built from a good player's fields.</summary>
    public delegate Dictionary<string, string> Tamper(WireClient player, IReadOnlyDictionary<string, string> keys);

    /// <summary>
    /// Encrypts any text properly for this player. Such a request gets past deciphering, so what
    /// refuses it is the check on the secret, the command or the values.
    /// </summary>
    static Dictionary<string, string> Call(WireClient p, string text) =>
        WireClient.Form(p.UserId, 9, Encrypt(p, text), null);

    static string Encrypt(WireClient p, string text)
    {
        // The key must be that of the row agreed in the player's handshake, or the server could
        // not decipher the text and each case would end in the same refusal.
        using var rsa = RsaBlock.FromXml(TestKeys.Game[KeyNames.ServerPublic(p.ServerKeyId)]);
        return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(text), RSAEncryptionPadding.Pkcs1));
    }

    /// <summary>
    /// Changes the given form in place and returns it, so it can stand inside an expression. A null
    /// value removes the field.
    /// </summary>
    static Dictionary<string, string> With(Dictionary<string, string> form, string field, string? value)
    {
        if (value == null) form.Remove(field); else form[field] = value;
        return form;
    }

    public static TheoryData<string, string, Tamper> Cases => new()
    {
        { "ciphertext with one bit flipped", Replies.NotAccepted, (p, _) =>
            {
                // One bit changes in the middle of a real ciphertext. Its length and its Base64
                // stay valid, so the damage shows just on deciphering.
                var bytes = Convert.FromBase64String(p.CallForm(Wire.GetRanking)["c"]);
                bytes[40] ^= 0x10;
                return With(p.CallForm(Wire.GetRanking), "c", Convert.ToBase64String(bytes));
            } },
        { "ciphertext under another server key", Replies.NotAccepted, (p, k) =>
            {
                // Takes the next of the ten key rows, wrapping from 9 to 0, so it differs from the
                // player's own row.
                using var other = RsaBlock.FromXml(k[KeyNames.ServerPublic((p.ServerKeyId + 1) % 10)]);
                return With(p.CallForm(Wire.GetRanking), "c", RsaBlock.Encrypt(other, "GetRanking^" + p.Secret));
            } },
        { "ciphertext not Base64", Replies.NotAccepted, (p, _) => With(p.CallForm(Wire.GetRanking), "c", new string('*', 172)) },
        { "ciphertext a block short", Replies.NotAccepted, (p, _) => With(p.CallForm(Wire.GetRanking), "c", p.CallForm(Wire.GetRanking)["c"][..168]) },
        { "block whose padding does not conform", Replies.NotAccepted, (p, _) =>
            {
                // The fixed seed gives the same block on each run. The leading zero byte keeps the
                // block's value below the modulus, so that it can be deciphered at all and it is
                // the padding that fails.
                var block = new byte[Limits.BlockBytes];
                new Random(5).NextBytes(block);
                block[0] = 0;
                return With(p.CallForm(Wire.GetRanking), "c", Convert.ToBase64String(block));
            } },
        { "conforming block of bytes that are not text", Replies.NotAccepted, (p, _) =>
            {
                // The padding is right here, but 0xFF cannot occur in UTF-8, so the failure comes
                // one step later, when the bytes are turned into text.
                using var rsa = RsaBlock.FromXml(TestKeys.Game[KeyNames.ServerPublic(p.ServerKeyId)]);
                return With(p.CallForm(Wire.GetRanking), "c", Convert.ToBase64String(rsa.Encrypt([0xFF, 0xFE, 0x80], RSAEncryptionPadding.Pkcs1)));
            } },
        { "conforming block of text that is no call", Replies.NotAccepted, (p, _) => Call(p, "hello") },
        { "wrong secret", Replies.NotAccepted, (p, _) => Call(p, "GetRanking^" + new string('A', 22)) },
        { "no secret", Replies.NotAccepted, (p, _) => Call(p, "GetRanking") },
        { "user never handshaken", Replies.NotAccepted, (p, _) => With(p.CallForm(Wire.GetRanking), "i", "99999") },
        { "call with user id 0", Replies.NotAccepted, (p, _) => With(p.CallForm(Wire.GetRanking), "i", "0") },
        { "user id not a number", Replies.MalformedRequest, (p, _) => With(p.CallForm(Wire.GetRanking), "i", "1e3") },
        { "user id negative", Replies.MalformedRequest, (p, _) => With(p.CallForm(Wire.GetRanking), "i", "-5") },
        { "user id past 32 bits", Replies.MalformedRequest, (p, _) => With(p.CallForm(Wire.GetRanking), "i", "4294967297") },
        { "call id missing", Replies.MalformedRequest, (p, _) => With(p.CallForm(Wire.GetRanking), "l", null) },
        { "version missing", Replies.MalformedRequest, (p, _) => With(p.CallForm(Wire.GetRanking), "v", null) },
        { "field longer than any honest one", Replies.MalformedRequest, (p, _) => With(p.CallForm(Wire.GetRanking), "m", new string('x', 1100)) },
        { "too many fields", Replies.MalformedRequest, (p, _) =>
            { var f = p.CallForm(Wire.GetRanking); for (int n = 0; n < 10; n++) f["x" + n] = "1"; return f; } },
        { "unknown command", Replies.UnknownCommand, (p, _) => Call(p, "DropTables^" + p.Secret) },
        { "command with a value too few", Replies.MalformedValues, (p, _) => Call(p, $"SetSaveGame^12^3^{p.Secret}") },
        { "command with a value too many", Replies.MalformedValues, (p, _) => Call(p, $"GetRanking^1^{p.Secret}") },
        { "level out of range", Replies.MalformedValues, (p, _) => Call(p, $"SetSaveGame^70^3^50000^{p.Secret}") },
        { "stars out of range", Replies.MalformedValues, (p, _) => Call(p, $"SetSaveGame^12^4^50000^{p.Secret}") },
        { "time with an exponent", Replies.MalformedValues, (p, _) => Call(p, $"SetSaveGame^12^3^5E4^{p.Secret}") },
        { "time negative", Replies.MalformedValues, (p, _) => Call(p, $"SetSaveGameOnlie^100^-5000^{p.Secret}") },
        { "time not a number", Replies.MalformedValues, (p, _) => Call(p, $"SetSaveGameOnlie^100^NaN^{p.Secret}") },
        { "online time faster than any solve", Replies.TimeNotAccepted, (p, _) => Call(p, $"SetSaveGameOnlie^100^999^{p.Secret}") },
        { "online time of fifteen minutes", Replies.TimeNotAccepted, (p, _) => Call(p, $"SetSaveGameOnlie^100^900000^{p.Secret}") },
        { "online level below 100", Replies.MalformedValues, (p, _) => Call(p, $"SetSaveGameOnlie^99^50000^{p.Secret}") },
        { "social name of separators only", Replies.MalformedValues, (p, _) => Call(p, $"SetFacebook^|^&^fb1^{p.Secret}") },
        { "handshake proposing a key row that does not exist", Replies.MalformedRequest, (p, _) => WireClient.Form(0, 0, null, "10") },
        { "handshake proposing no number", Replies.MalformedRequest, (p, _) => WireClient.Form(0, 0, null, "two") },
        { "handshake without a proposal", Replies.MalformedRequest, (p, _) => WireClient.Form(0, 0, null, null) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_request_gets_an_error_text_and_changes_nothing(string what, string error, Tamper tamper)
    {
        // Fixing the online level at 100 makes the cases that name it valid in that respect, and
        // lets the final ranking be compared as a constant.
        await using var server = await ServerHarness.StartAsync(configure: o => o.OnlineLevels = [100]);
        using var player = await server.PlayerAsync();
        // The case's function runs here because it needs the id, secret and key row that the
        // handshake has just given the player.
        var reply = await player.PostAsync(tamper(player, TestKeys.Game));
        Assert.True(reply.Status == 200 && reply.Body == error, $"{what}: HTTP {reply.Status} \"{reply.Body}\"");
        // Several of the SetSaveGame cases aim at level 12, so a record stored in spite of the
        // refusal would show up here.
        Assert.Null(await server.Store.LevelRecordAsync(player.UserId, 12, default));
        // The same player makes a good call afterwards. It shows that the ranking is still empty
        // and that the bad request did not spoil the player's secret or stop the server.
        Assert.Equal("100&60&0&0^", (await player.CallAsync(Wire.GetRanking)).Plain);
    }

    /// <summary>
    /// Functions instead of finished messages, because an HttpRequestMessage can be sent just once
    /// and holds content that the test disposes.
    /// </summary>
    public static TheoryData<string, string, Func<HttpRequestMessage>> RawCases => new()
    {
        { "a GET", Replies.MethodNotAllowed, () => new HttpRequestMessage(HttpMethod.Get, Wire.EndpointPath) },
        { "a body that is not a form", Replies.MalformedRequest, () => new HttpRequestMessage(HttpMethod.Post, Wire.EndpointPath)
            { Content = new StringContent("{\"v\":\"1\"}", Encoding.UTF8, "application/json") } },
        { "a body over the size limit", Replies.TooLarge, () => new HttpRequestMessage(HttpMethod.Post, Wire.EndpointPath)
            { Content = new FormUrlEncodedContent([new("v", "1"), new("i", "0"), new("l", "0"), new("m", new string('9', 5000))]) } },
        { "a body over the limit without a length", Replies.TooLarge, () =>
            {
                // Values each within the form's own limit, so only the body's size can refuse it.
                var body = "v=1&i=0&l=0" + string.Concat(Enumerable.Range(0, 5).Select(k => $"&f{k}=" + new string('9', 1000)));
                // The body comes to 11 + 5 × 1004 = 5031 bytes.
                var content = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes(body)));
                // StreamContent sets no content type of its own, and without this one the request
                // could be refused for not being a form.
                content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
                var request = new HttpRequestMessage(HttpMethod.Post, Wire.EndpointPath) { Content = content };
                // Chunked transfer sends no Content-Length, so the server cannot refuse the body
                // by its declared length and has to count while reading.
                request.Headers.TransferEncodingChunked = true;
                return request;
            } },
        { "a form with broken escapes", Replies.MalformedRequest, () =>
            {
                // Written as raw bytes because a string would be re-encoded on the way. The value
                // of v is not valid UTF-8, and "%Z" is a percent escape that breaks off.
                var content = new ByteArrayContent([(byte)'v', (byte)'=', 0xFF, 0xFE, (byte)'&', (byte)'i', (byte)'=', (byte)'%', (byte)'Z']);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
                return new HttpRequestMessage(HttpMethod.Post, Wire.EndpointPath) { Content = content };
            } },
    };

    [Theory]
    [MemberData(nameof(RawCases))]
    public async Task A_request_that_is_not_a_proper_form_gets_an_error_text(string what, string error, Func<HttpRequestMessage> request)
    {
        await using var server = await ServerHarness.StartAsync();
        using var message = request();
        // The cases hold just a path, since the server's address is not known until it has
        // started.
        message.RequestUri = new Uri(server.Address, message.RequestUri!.ToString());
        using var response = await server.Http.SendAsync(message);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True((int)response.StatusCode == 200 && body == error, $"{what}: HTTP {(int)response.StatusCode} \"{body}\"");
    }

    [Theory]
    [InlineData(Replies.MalformedRequest)]
    [InlineData(Replies.NotAccepted)]
    [InlineData(Replies.MalformedValues)]
    [InlineData(Replies.UnknownCommand)]
    [InlineData(Replies.MethodNotAllowed)]
    [InlineData(Replies.TooLarge)]
    [InlineData(Replies.TimeNotAccepted)]
    [InlineData(Replies.TooManyRequests)]
    [InlineData(Replies.Unavailable)]
    public void Every_error_text_reaches_the_game_whole_as_the_calls_failure(string error)
    {
        var failures = new List<CallFailure>();
        // Exercises the game's side without a server: the request is completed with the error text
        // as if it had been the reply. The success callback fails the test, and the failure
        // callback must run exactly once with the text unchanged.
        new CallRequest<RankingLayout>(new SetSaveGameOnlie(100, 50000), _ => Assert.Fail("an error is no ranking"), failures.Add).Complete(error);
        Assert.Equal(new CallFailure(CallFault.Error, error), Assert.Single(failures));
    }

    [Fact]
    public async Task A_player_or_an_address_sending_too_fast_is_told_to_slow_down()
    {
        // Six calls in quick succession against a burst of three and a refill of one a second must
        // run into the limit.
        await using var server = await ServerHarness.StartAsync(configure: o => { o.UserPerSecond = 1; o.UserBurst = 3; o.NewUsersPerMinute = 2; });
        using var hasty = await server.PlayerAsync();
        var replies = new List<string>();
        for (int n = 0; n < 6; n++) replies.Add((await hasty.CallAsync(Wire.GetRanking)).Body);
        Assert.Contains(Replies.TooManyRequests, replies);
        // Which of the calls are refused depends on timing, so the test just demands that no other
        // error turns up among the replies.
        Assert.DoesNotContain(replies, r => r.StartsWith("ERROR", StringComparison.Ordinal) && r != Replies.TooManyRequests);

        // New players from one address: two allowed a minute, the first of them made above.
        using var second = await server.PlayerAsync();
        // The third handshake within the minute, after those of hasty and second, so it is one
        // more than the limit of two.
        Assert.Equal(Replies.TooManyRequests, (await server.NewClient().HandshakeAsync()).Body);
        // Another player is not held back by the hasty one.
        Assert.Null((await second.CallAsync(Wire.GetRanking)).Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Behind_a_trusted_proxy_each_player_address_has_its_own_limit(bool trusted)
    {
        await using var server = await ServerHarness.StartAsync(configure: o =>
        {
            // With a burst of two and a refill of one a second, the third quick request from one
            // address is over the limit.
            o.AddressPerSecond = 1;
            o.AddressBurst = 2;
            if (trusted) o.TrustedProxies = ["127.0.0.1"];
        });
        // Sends a handshake, which needs no existing player, with the given address in the
        // forwarding header. The real connection comes from the same machine each time.
        async Task<string> From(string address)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, Wire.EndpointPath))
            {
                Content = new FormUrlEncodedContent(WireClient.Form(0, 0, null, "1")),
            };
            request.Headers.Add("X-Forwarded-For", address);
            using var response = await server.Http.SendAsync(request);
            return await response.Content.ReadAsStringAsync();
        }
        var first = new[] { await From("203.0.113.5"), await From("203.0.113.5"), await From("203.0.113.5") };
        // Holds in both runs, since these three requests share one address whether the header is
        // believed or not.
        Assert.Equal(Replies.TooManyRequests, first[2]);
        var other = await From("198.51.100.7");
        // With the proxy trusted, the second address has an allowance of its own and gets through.
        // Otherwise the header does not count, the request falls under the connection's address,
        // and that allowance is already used up.
        Assert.Equal(trusted, other != Replies.TooManyRequests);
    }

    [PostgresFact]
    public async Task With_the_database_gone_calls_get_an_error_text_and_the_health_check_says_so()
    {
        await using var server = await ServerHarness.StartAsync("postgres", o => o.OnlineLevels = [100]);
        // The player must be made while the database still exists, as the handshake has to store
        // them.
        using var me = await server.PlayerAsync();
        await server.DropDatabaseAsync();
        // Two calls that read and one that writes, so both ways into the store are tried with the
        // database gone.
        foreach (var call in new[] { me.CallForm(Wire.GetRanking), me.CallForm(Wire.SetSaveGameOnlie, 100, 50000), me.CallForm(Wire.LoadMe) })
        {
            var reply = await me.PostAsync(call);
            // Comparing a pair shows both the status and the text when the test fails.
            Assert.Equal((200, Replies.Unavailable), (reply.Status, reply.Body));
        }
        using var health = await server.Http.GetAsync(new Uri(server.Address, "/health"));
        // The health check reports the failure in its HTTP status, unlike the game's endpoint,
        // which stays at 200 and puts the error in the text.
        Assert.Equal(503, (int)health.StatusCode);
    }
}
