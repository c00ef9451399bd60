/*
 * Tests the channel between game and server: handshake, enciphered calls, replies, stored user and
 * secret, and the rule for server addresses. Init posts the handshake as call 0, and its reply
 * sets the user id, the two key rows and the secret that later calls use; before that, calls fail
 * at once. CallToServer posts a call, and its reply reaches the given result method once the host
 * has run some frames. Most tests connect first and then use the fake server's Script to answer
 * calls with a chosen text. What they share is the result list, filled by Collect and emptied
 * after connecting.
 */
using Torvex.Engine.Services;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Progress;

namespace Torvex.Game.Tests.Online;

public class NetControllerTests
{
    readonly OnlineWorld _w;
    readonly TestEndpoint _endpoint = new();
    /// <summary>
    /// Results in the order of their arrival. Connect clears the list, so that a test sees only the
    /// results of its own calls.
    /// </summary>
    readonly List<NetResult> _results = new();

    /// <summary>
    /// xUnit creates the class through its public constructor, so each test gets a new world; a
    /// test that needs a special random source, preferences or debug switch makes its own.
    /// </summary>
    public NetControllerTests() : this(new OnlineWorld()) { }

    NetControllerTests(OnlineWorld w) { _w = w; }

    NetController Net => _w.Net;

    void Collect(NetResult r) => _results.Add(r);

    /// <summary>Handshakes against the fake server and leaves the channel connected.</summary>
    void Connect()
    {
        Net.Init(_endpoint, Collect, false);
        // The reply is not handled inside Init; it takes frames of the host for it to come in.
        _w.Host.Frames(2);
        Assert.True(Net.isConnect);
        _results.Clear();
    }

    NetResult CallWithReply(string reply)
    {
        // Must come before the Script is set, so that the handshake has agreed keys and secret by
        // the time the chosen reply answers the call.
        Connect();
        _w.Server.Script = f => f.ContainsKey("c") ? reply : null;
        Net.CallToServer(new object[] { "GetRanking" }, null, Collect);
        _w.Host.Frames(2);
        return Assert.Single(_results);
    }

    // Handshake ---------------------------------------------------------------------------------

    [Fact]
    public void A_first_handshake_goes_out_as_user_0_with_the_version_its_id_and_a_proposed_key_and_the_accepted_reply_becomes_the_stored_user()
    {
        // Takes the highest value a draw allows, which makes the proposed key row predictable: a
        // draw from 0 up to but not including 9 gives 8.
        var random = new HighestRandom();
        var w = new OnlineWorld(random: random);
        var results = new List<NetResult>();
        int connected = 0;
        NetController.Event_Connect += () => connected++;

        // Returns the call id of the handshake, 0, and only starts it: the channel is still
        // connecting until the reply is handled.
        Assert.Equal(0, w.Net.Init(_endpoint, results.Add, false));
        Assert.True(w.Net.isConnecting);
        w.Host.Frames(2);

        var form = Assert.Single(w.Forms);
        // No c field: no key has been agreed yet, so the handshake carries nothing confidential.
        Assert.Equal(new[] { "v", "i", "l", "m" }, form.Keys);
        Assert.Equal(("1", "0", "0"), (form["v"], form["i"], form["l"]));
        // Ten client rows, the draw's top is exclusive: row 9 is never proposed.
        Assert.Equal((0, 9), Assert.Single(random.Ranges));
        Assert.Equal("8", form["m"]);

        var r = Assert.Single(results);
        Assert.Null(r.error);
        Assert.Equal(("Player41", ""), (r.Text("userName"), r.Text("facebook")));
        Assert.Equal((41, 41), (r.userId, w.Net.userId));
        // The fake server takes the proposed row 8 as the client's and answers with 9 - 8 = 1 for
        // its own.
        Assert.Equal((1, 8), (w.Net.serverKeyId, w.Net.clientKeyId));
        Assert.True(w.Net.isConnect);
        Assert.False(w.Net.isConnecting);
        Assert.Equal(1, connected);
        Assert.Equal("41", w.Stored(_endpoint.PREFS_USERID));

        // The next run's handshake names the stored player.
        var again = new OnlineWorld(preferences: w.Prefs);
        again.Net.Init(_endpoint, null, false);
        Assert.Equal("41", again.Forms[0]["i"]);
    }

    [Fact]
    public void An_unreachable_server_is_tried_again_ever_later_up_to_a_minute_apart_and_nobody_hears_of_it()
    {
        _w.Host.Step = 0.25f;
        var times = new List<float>();
        // Notes the time of every attempt and fails it on the transport level, which the channel
        // treats differently from an answer it cannot use.
        _w.Http.Handler = (_, _) => { times.Add(_w.Host.Runtime.Time.Time); return (null, "Couldn't resolve host"); };

        Net.Init(_endpoint, Collect, false);
        _w.Host.Seconds(2100);

        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // The pauses from 0 to 60 s add up to 1830 s, so 2100 s leave room for a few more at the
        // cap. More than 62 gaps make sure that the cap itself is checked.
        Assert.True(gaps.Count > 62);
        for (int i = 0; i < gaps.Count; i++)
        {
            // The pause, plus the frame the exchange takes and the frame the pause ends in.
            float pause = Math.Min(i, 60);
            Assert.InRange(gaps[i], pause, pause + 2 * _w.Host.Step + 1e-3f);
        }
        Assert.True(Net.isConnecting);
        Assert.False(Net.isConnect);
        Assert.Empty(_results);
        Assert.Empty(_w.Log.Errors);
    }

    /// <summary>
    /// Holds a reply, the error expected and the user id left in the preferences. A reply has five
    /// parts: version, user id, call id, confidential part, plain part. Fewer parts give error 99,
    /// a call id other than the handshake's 0 gives 101, and contents that cannot be used give 100:
    /// a field that is no whole number, a missing field, a key row of 10 or -1, or a secret with a
    /// separator, with a space or 65 characters long.
    /// </summary>
    public static TheoryData<string, string, string?> RefusedHandshakes => new()
    {
        { "ERROR 500 busy", "CONNECT ERROR 99", null },
        { "1|41|0|", "CONNECT ERROR 99", null },
        { "1|41|7||1^8^n^f", "CONNECT ERROR 101", "41" },
        { "1|x41|0||1^8^n^f", "CONNECT ERROR 100", null },
        { "1|41|zero||1^8^n^f", "CONNECT ERROR 100", "41" },
        { "1|41|0||1^8^n", "CONNECT ERROR 100", "41" },
        { "1|41|0||", "CONNECT ERROR 100", "41" },
        { "1|41|0||one^8^n^f", "CONNECT ERROR 100", "41" },
        { "1|41|0||1^8.5^n^f", "CONNECT ERROR 100", "41" },
        { "1|41|0||10^8^n^f", "CONNECT ERROR 100", "41" },
        { "1|41|0||1^-1^n^f", "CONNECT ERROR 100", "41" },
        { "1|41|0||1^8^n^f^a&b", "CONNECT ERROR 100", "41" },
        { "1|41|0||1^8^n^f^with space", "CONNECT ERROR 100", "41" },
        { "1|41|0||1^8^n^f^" + new string('s', 65), "CONNECT ERROR 100", "41" },
    };

    [Theory]
    [MemberData(nameof(RefusedHandshakes))]
    public void A_handshake_reply_that_cannot_be_used_is_an_error_for_the_handshake_and_leaves_the_channel_idle(string reply, string error, string? storedUserId)
    {
        _w.Server.Script = _ => reply;
        Net.Init(_endpoint, Collect, false);
        _w.Host.Frames(3);

        Assert.Equal(error, Assert.Single(_results).error);
        Assert.False(Net.isConnect);
        Assert.False(Net.isConnecting);
        // An answer that is refused ends the attempt; only a failure of the transport is tried
        // again.
        Assert.Single(_w.Forms);
        // The user id part is kept as soon as it reads as a number, even when the rest is refused.
        Assert.Equal(storedUserId, _w.Stored(_endpoint.PREFS_USERID));
        // The secret belongs to the last field and is stored only when the whole reply has been
        // accepted.
        Assert.Null(_w.Stored(_endpoint.PREFS_SECRET));
    }

    [Fact]
    public void A_handshake_naming_a_key_row_the_installation_lacks_is_refused_and_logged_without_the_keys()
    {
        var w = new OnlineWorld(random: new HighestRandom());
        // Row 8 now has a public key where the private one should be, so the row is present but
        // cannot decipher. The highest draw makes it the row that is proposed and confirmed.
        w.Settings.Values[InstallationKeys.ClientPrivate(8)] = w.Settings.Values[InstallationKeys.ClientPublic(8)];
        // A new controller, made after the setting was changed, so that it starts from the changed
        // keys.
        var net = w.Host.Runtime.CreateObject("other").AddComponent<NetController>();
        var results = new List<NetResult>();

        net.Init(_endpoint, results.Add, false);
        w.Host.Frames(2);

        Assert.Equal("CONNECT ERROR 100", Assert.Single(results).error);
        Assert.Contains(w.Log.Errors, e => e.Contains("client row 8", StringComparison.Ordinal));
        // The log may name the row, as checked above, but must not contain any piece of a key.
        Assert.DoesNotContain(w.Log.Lines, l => OnlineWorld.KeyMaterial.Any(k => l.Message.Contains(k, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_init_restarts_the_call_ids_and_abandons_what_was_in_flight_without_calling_back()
    {
        Connect();
        var first = Net.CallToServer(new object[] { "LoadMe" }, null, Collect);
        Assert.Equal(1, first.idCall);

        // The call with id 1 is still unanswered. Starting over gives it up, so its late reply
        // must not reach Collect, and the only result left is the new handshake's with id 0.
        Assert.Equal(0, Net.Init(_endpoint, Collect, false));
        Assert.False(Net.IsPending(first));
        _w.Host.Frames(3);

        var only = Assert.Single(_results);
        Assert.Equal(0, only.idCall);
        Assert.Null(only.error);
        // The ids begin again behind the new handshake.
        Assert.Equal(1, Net.CallToServer(new object[] { "LoadMe" }, null, null).idCall);
    }

    [Fact]
    public void Clean_keys_and_reset_forgets_the_player_so_the_next_handshake_is_a_new_one()
    {
        Connect();
        // Makes sure that there is a secret to forget, otherwise the null below would prove
        // nothing.
        Assert.NotNull(_w.Stored(_endpoint.PREFS_SECRET));

        Net.CleanKeysAndReset();
        Assert.False(Net.isConnect);
        Assert.Null(_w.Stored(_endpoint.PREFS_USERID));
        Assert.Null(_w.Stored(_endpoint.PREFS_SECRET));
        Net.Init(_endpoint, Collect, false);
        // User 0 is how a player without a stored id introduces himself.
        Assert.Equal("0", _w.Forms[^1]["i"]);
    }

    // Calls -------------------------------------------------------------------------------------

    [Fact]
    public void A_call_before_the_handshake_fails_at_once_and_sends_nothing()
    {
        var r = (NetResult?)null;
        var call = Net.CallToServer(new object[] { "LoadMe" }, null, x => r = x);
        Assert.Equal("CALL ERROR 1001", r?.error);
        // A refused call gets no id of its own, so it does not disturb the numbering of the calls
        // that are sent.
        Assert.Equal(0, call.idCall);
        Assert.Empty(_w.Forms);

        Net.Init(_endpoint, Collect, false);
        // The handshake is posted but not answered yet. The channel is still not connected, so the
        // call fails the same way and the only form is the handshake's.
        Net.CallToServer(new object[] { "LoadMe" }, null, Collect);
        Assert.Equal("CALL ERROR 1001", Assert.Single(_results).error);
        Assert.Single(_w.Forms);
    }

    [Fact]
    public void A_call_sends_its_values_as_one_block_under_the_agreed_server_key_with_the_secret_last()
    {
        Connect();
        // The first array is enciphered together with the secret, the second goes out readable as
        // the m field, its values joined by ^.
        var call = Net.CallToServer(new object[] { "SetSaveGame", 12, 3, 83456.0 }, new object[] { "p", 1 }, Collect);

        var form = _w.Forms[^1];
        Assert.Equal(new[] { "v", "i", "l", "c", "m" }, form.Keys);
        Assert.Equal(("41", "1", "p^1"), (form["i"], form["l"], form["m"]));
        // One block of a 1024-bit key is 128 bytes, and Base64 writes 128 bytes as 43 groups of 4
        // characters, 172 in all.
        Assert.Equal(172, form["c"].Length);
        var key = OnlineWorld.Keys.Server[InstallationKeys.ServerPrivate(Net.serverKeyId)];
        // The whole double 83456.0 is written without a decimal part, and the secret stands last,
        // where the server looks for it.
        Assert.Equal("SetSaveGame^12^3^83456^" + _w.Server.SecretOf(41), TestKeys.Decipher(key, form["c"]));
        Assert.Equal(form["c"], call.sendMsgC);
    }

    [Fact]
    public void Confidential_text_that_does_not_fit_one_block_is_an_error_and_nothing_is_sent()
    {
        Connect();
        int posted = _w.Forms.Count;
        // The values and their separators take 123 characters and the secret with its separator
        // another 10. That makes 133, more than the 128 bytes of a block even before padding.
        Net.CallToServer(new object[] { "SetFacebook", new string('x', 100), "1234567890" }, null, Collect);

        Assert.Equal("CALL ERROR 1003", Assert.Single(_results).error);
        Assert.Equal(posted, _w.Forms.Count);
        // The failure belongs to this call only; the channel stays usable.
        Assert.True(Net.isConnect);
    }

    [Fact]
    public void A_call_with_nothing_confidential_goes_out_without_a_c_field()
    {
        var w = new OnlineWorld();
        // The handshake is answered without a secret. Otherwise the secret would be added to the
        // confidential text and there would always be something to encipher.
        w.Server.Script = f => f.ContainsKey("c") ? null : "1|41|0||1^8^n^f";
        w.Net.Init(_endpoint, null, false);
        w.Host.Frames(2);
        w.Net._debug = true;

        // A confidential text of one character counts as none: it is reported in the log and left
        // out, while the m field still goes out.
        w.Net.CallToServer(new object[] { "a" }, new object[] { "x" }, null);

        Assert.Equal(new[] { "v", "i", "l", "m" }, w.Forms[^1].Keys);
        Assert.Contains(" no msgC or to short", w.Log.Errors);
    }

    /// <summary>
    /// Holds a reply and the error of the call. A text starting with ERROR is passed on as it
    /// stands, a text without the five parts becomes ERROR 99, and parts that cannot be read give
    /// 1002: ids that are no numbers, a confidential part that is not Base64, one of the wrong
    /// length, or one that does not decipher under the agreed key.
    /// </summary>
    public static TheoryData<string, string?> CallFailures => new()
    {
        { "ERROR 401 unknown user", "ERROR 401 unknown user" },
        { "server fell over", "ERROR 99" },
        { "1|41|1|", "ERROR 99" },
        { "1|4x|1||row", "CALL ERROR 1002" },
        { "1|41|one||row", "CALL ERROR 1002" },
        { "1|41|1|not base64!|row", "CALL ERROR 1002" },
        { "1|41|1|" + Convert.ToBase64String(new byte[128]) + "|row", "CALL ERROR 1002" },
        { "1|41|1|" + Convert.ToBase64String(new byte[256]) + "|", "CALL ERROR 1002" },
        { "1|41|1|{foreign}|row", "CALL ERROR 1002" },
    };

    [Theory]
    [MemberData(nameof(CallFailures))]
    public void A_call_reply_that_cannot_be_read_is_that_calls_error_and_the_channel_stays_connected(string reply, string? error)
    {
        // Enciphered text differs from run to run because of its random padding, so the case holds
        // a marker and the real text is put in here.
        reply = reply.Replace("{foreign}", TestKeys.Encipher(TestKeys.Foreign, "hello"), StringComparison.Ordinal);
        var r = CallWithReply(reply);

        Assert.Equal(error, r.error);
        Assert.Null(r.data);
        // The user id is still the one from the handshake; a reply that cannot be read does not
        // change it.
        Assert.Equal(41, r.userId);
        Assert.True(Net.isConnect);
    }

    [Theory]
    [InlineData("1|41|1||", new string[0])]
    [InlineData("1|41|1||a&b^c|d", new[] { "a,b", "c|d" })]
    [InlineData("1|41|1||x|y", new[] { "x|y" })]
    [InlineData("1|41|1||^^z", new[] { "", "", "z" })]
    public void The_plain_part_is_rows_of_values_and_keeps_the_bars_inside_it(string reply, string[] rows)
    {
        // Rows are divided by ^ and values by &, so a&b^c|d is the row a, b and the row c|d. The
        // bar divides only the first five parts and is an ordinary character after that. Empty
        // rows are kept: ^^z gives three.
        var r = CallWithReply(reply);

        Assert.Null(r.error);
        // An entirely empty reply gives no data at all, not a list with one empty row.
        if (rows.Length == 0) Assert.Null(r.data);
        else Assert.Equal(rows, r.mData.Select(row => string.Join(",", row)));
    }

    [Fact]
    public void A_confidential_part_under_the_agreed_client_key_is_deciphered_and_the_reply_user_id_is_kept()
    {
        Connect();
        // The server enciphers for the player with the public key of the agreed client row, and
        // the channel deciphers with the private key of the same row.
        var clientPublic = OnlineWorld.Keys.Game[InstallationKeys.ClientPublic(Net.clientKeyId)];
        // The call id 5 is not the 1 that was sent. For a handshake that is an error, but a call's
        // reply is accepted all the same.
        _w.Server.Script = f => f.ContainsKey("c") ? "1|77|5|" + TestKeys.Encipher(clientPublic, "one^two") + "|" : null;
        Net.CallToServer(new object[] { "GetRanking" }, null, Collect);
        _w.Host.Frames(2);
        var r = Assert.Single(_results);

        Assert.Null(r.error);
        Assert.Equal(new[] { "one", "two" }, r.cData);
        // The plain part is empty here too, but beside a confidential part it is kept as one row
        // with one empty value.
        Assert.Equal(new[] { "" }, r.mData.Single());
        Assert.Equal((77, 77), (r.userId, Net.userId));
        // The id is also stored, so the next run's handshake goes out as 77.
        Assert.Equal("77", _w.Stored(_endpoint.PREFS_USERID));
    }

    [Fact]
    public void Another_protocol_version_is_announced_once_per_reply_and_the_reply_is_still_used()
    {
        int announced = 0;
        _w.Server.Script = f => f.ContainsKey("c") ? "2|41|1||a" : null;
        Net.Init(_endpoint, Collect, false);
        // The handshake is answered with the version the channel expects, so the two announcements
        // come from the two calls.
        NetController.Event_ERROR_VERSION += () => announced++;
        _w.Host.Frames(2);
        Net.CallToServer(new object[] { "LoadMe" }, null, Collect);
        Net.CallToServer(new object[] { "LoadMe" }, null, Collect);
        _w.Host.Frames(2);

        Assert.Equal(2, announced);
        // The first result is the handshake's; the two after it carry their data in spite of the
        // other version.
        Assert.Equal(new[] { "a", "a" }, _results.Skip(1).Select(r => r.mData[0][0]));
    }

    [Fact]
    public void A_transport_failure_of_a_call_is_its_error_and_one_log_line()
    {
        Connect();
        _w.Http.Handler = (_, _) => (null, "Couldn't resolve host");
        Net.CallToServer(new object[] { "LoadMe" }, null, Collect);
        _w.Host.Frames(2);

        Assert.Equal("Couldn't resolve host", Assert.Single(_results).error);
        Assert.Equal(new[] { "OnCallError(1,0):Couldn't resolve host" }, _w.Log.Errors);
        // A failed call is posted once and not repeated, unlike a handshake that finds no server.
        Assert.Single(_w.Forms, f => f["l"] == "1");
    }

    [Theory]
    [InlineData("1|41|1||row")]
    [InlineData("ERROR 500")]
    [InlineData("1|41|1|garbage|row")]
    [InlineData(null)]
    public void A_call_without_a_result_method_is_sent_and_its_reply_dropped_on_every_path(string? reply)
    {
        Connect();
        // The null case fails on the transport level, the others are answers of the server: a good
        // one, a refusal and one that cannot be deciphered.
        if (reply == null) _w.Http.Handler = (_, _) => (null, "Couldn't resolve host");
        else _w.Server.Script = f => f.ContainsKey("c") ? reply : null;

        var call = Net.CallToServer(new object[] { "LoadMe" }, null, null);
        _w.Host.Frames(2);

        Assert.Equal("1", _w.Forms[^1]["l"]);
        // Even without anyone to tell, the call must leave the list of pending ones on each of
        // these paths.
        Assert.False(Net.IsPending(call));
        Assert.True(Net.isConnect);
    }

    // The player's secret -----------------------------------------------------------------------

    [Fact]
    public void The_secret_is_kept_enciphered_survives_a_restart_and_a_new_user_id_without_one_drops_it()
    {
        Connect();
        var secret = _w.Server.SecretOf(41);
        // The raw preference differs from the secret, while Stored gives back the readable value;
        // so what lies on the device is enciphered.
        Assert.NotEqual(secret, _w.Prefs.GetString(_endpoint.PREFS_SECRET));
        Assert.Equal(secret, _w.Stored(_endpoint.PREFS_SECRET));
        Assert.NotEqual("41", _w.Prefs.GetString(_endpoint.PREFS_USERID));

        // Next run: the server knows the player and hands out nothing; the stored secret still proves him.
        var next = new OnlineWorld(preferences: _w.Prefs);
        // Same user id and an empty field for the secret. That means no change, so the stored
        // secret has to go into the next call.
        next.Server.Script = f => f.ContainsKey("c") ? null : "1|41|0||1^8^Player41^";
        var results = new List<NetResult>();
        next.Net.Init(_endpoint, results.Add, false);
        next.Host.Frames(2);
        next.Net.CallToServer(new object[] { "GetRanking" }, null, results.Add);
        var key = OnlineWorld.Keys.Server[InstallationKeys.ServerPrivate(1)];
        Assert.Equal("GetRanking^" + secret, TestKeys.Decipher(key, next.Forms[^1]["c"]));

        // The server made him someone else and gave no secret: the old one is dropped.
        next.Server.Script = f => f.ContainsKey("c") ? null : "1|90|0||1^8^Player90^";
        next.Net.Init(_endpoint, results.Add, false);
        next.Host.Frames(2);
        Assert.Null(next.Stored(_endpoint.PREFS_SECRET));
        next.Net.CallToServer(new object[] { "GetRanking" }, null, results.Add);
        // The call still goes out, but its text ends after the command, as there is no secret to
        // add.
        Assert.Equal("GetRanking", TestKeys.Decipher(key, next.Forms[^1]["c"]));
    }

    [Fact]
    public void With_the_debug_switch_on_the_channel_logs_its_steps_but_never_a_key_or_the_secret()
    {
        var w = new OnlineWorld(debug: true);
        w.Connect();
        w.Client.SetSaveGame(3, 2, 4000);
        w.Host.Frames(2);

        var secret = w.Server.SecretOf(41);
        // Shows that the debug lines really were written, so that the checks for secret and keys
        // below search a log that has something in it.
        Assert.Contains(w.Log.Lines, l => l.Message.StartsWith("NetController: send v=1 i=41", StringComparison.Ordinal));
        Assert.Contains(w.Log.Lines, l => l.Message.Contains("connected, server key", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Log.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(w.Log.Lines, l => OnlineWorld.KeyMaterial.Any(k => l.Message.Contains(k, StringComparison.Ordinal)));
    }

    // The address rule --------------------------------------------------------------------------

    [Theory]
    [InlineData("https://game.example.com/http_server/serverTorvex_v2.php", true)]
    [InlineData("https://10.0.0.2:8443/x", true)]
    [InlineData("http://127.0.0.1:5080/x", true)]
    [InlineData("http://127.5.6.7/x", true)]
    [InlineData("http://localhost:5080/x", true)]
    [InlineData("http://[::1]:5080/x", true)]
    [InlineData("http://game.example.com/x", false)]
    [InlineData("http://10.0.0.2/x", false)]
    [InlineData("http://127.0.0.1.example.com/x", false)]
    [InlineData("ftp://game.example.com/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("game.example.com/x", false)]
    [InlineData("", false)]
    public void Only_the_loopback_may_be_reached_without_https(string url, bool allowed)
    {
        Assert.Equal(allowed, ServerAddress.Refusal(url) == null);
    }

    [Theory]
    [InlineData("game.example.com", "https://game.example.com/http_server/serverTorvex_v2.php")]
    [InlineData(" game.example.com:8443 ", "https://game.example.com:8443/http_server/serverTorvex_v2.php")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/http_server/serverTorvex_v2.php")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_host_setting_names_the_endpoint(string? setting, string? endpoint)
    {
        Assert.Equal(endpoint, ServerAddress.Endpoint(setting, GameServer.ENDPOINT_PATH));
    }

    [Fact]
    public void A_plain_http_server_elsewhere_is_refused_with_a_log_line_and_never_posted_to()
    {
        _endpoint.Url = "http://game.example.com/http_server/serverTorvex_v2.php";
        Net.Init(_endpoint, Collect, false);
        _w.Host.Frames(3);

        // The address is checked before anything is posted, and the attempt ends with its own
        // error 102 instead of going into the retries.
        Assert.Empty(_w.Forms);
        Assert.Equal("CONNECT ERROR 102", Assert.Single(_results).error);
        Assert.False(Net.isConnecting);
        var line = Assert.Single(_w.Log.Errors);
        Assert.Contains("http://game.example.com is plain HTTP", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_bare_endpoint_description_says_it_must_be_overridden_and_its_plain_http_default_is_refused()
    {
        var bare = new NetServer();
        Assert.Equal("1", bare.VERSION);
        Assert.Equal("http://game.test/http_server/myServer.php", bare.SERVER);
        Assert.Equal(new[] { "override this", "override this" }, _w.Log.Errors);
        Assert.NotNull(ServerAddress.Refusal(bare.SERVER));
    }

    // Developer aids ----------------------------------------------------------------------------

    [Fact]
    public void Generate_key_hands_back_a_fresh_1024_bit_pair_and_logs_neither_part()
    {
        // Switched on so that the channel is at its most talkative when the log is searched for
        // the key.
        Net._debug = true;
        var key = Net.GenerateKey();

        Assert.Equal(1024, key.KeySize);
        // D is the private exponent in the XML form of an RSA key, so it must appear in the
        // private text and not in the public one.
        Assert.Contains("<D>", key.PrivateXml, StringComparison.Ordinal);
        Assert.DoesNotContain("<D>", key.PublicXml, StringComparison.Ordinal);
        // The modulus takes 172 Base64 characters, the usual exponent AQAB takes 4, and the six
        // tags around them 67.
        Assert.Equal(243, key.PublicXml.Length);
        Assert.DoesNotContain(_w.Log.Lines, l => l.Message.Contains("RSAKeyValue", StringComparison.Ordinal));
    }

    [Fact]
    public void Print_array_data_writes_nested_lists_in_braces()
    {
        // Mixes a list, an array inside it and a fraction: each nested level gets its own braces,
        // the outermost gets none, and 2.5 is written with a point.
        var data = new object[] { 1, new List<object> { "a", new[] { 2, 3 } }, "b", 2.5 };
        Assert.Equal("1, {a, {2, 3}}, b, 2.5", NetController.PrintArrayData(data));
    }
}
