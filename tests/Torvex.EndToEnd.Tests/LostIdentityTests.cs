/*
 * Covers the online client when the server rejects the identity kept in a player's preferences.
 * The first test damages that identity, then launches two more players on the same preferences:
 * the first must get a new user and one message, the second must change nothing. The other test
 * refuses every call after the handshake and counts the handshakes, which shows that renewal does
 * not loop.
 */
using Torvex.Game.Online;
using Torvex.Game.Progress;

namespace Torvex.EndToEnd.Tests;

/// <summary>An installation whose online identity the server no longer takes starts a new one once, keeps its records and says so once.</summary>
public sealed class LostIdentityTests
{
    static OnlineIdentity Identity(Player p) => new(p.Client.PREFS_USERID, p.Client.PREFS_SECRET);

    public static TheoryData<string> Losses => new() { "a wrong secret", "no secret", "an id the server never made" };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_lost_identity_becomes_a_new_online_user_once_with_every_record_kept_and_the_player_told_once(string loss)
    {
        using var machine = new LoopbackMachine();
        var first = new Player(machine);
        first.Launch();
        int lost = first.Client.player!.id;
        // The clock is set to the level's maximum and moved back 20.5 seconds, so the saved record
        // is a solve of 20.5 seconds.
        var record = first.Data.GetLevelData(12);
        record.TimeReset(first.Data.getMaxTimeSecons(12));
        record.TimeUpdate(-20.5f);
        record.Save(0, first.Data.getMaxTimeSecons(12));
        double best = first.Data.saveGame.GetTime(0, 12);
        Assert.True(best > 0);
        var identity = Identity(first);
        switch (loss)
        {
            case "a wrong secret": identity.SetSecret("AAAAAAAAAAAAAAAAAAAAAA"); break;
            case "no secret": identity.DeleteSecret(); break;
            default: identity.SetUserId(lost + 1000); break;
        }

        var again = new Player(machine, first.Preferences);
        again.Launch();
        // Launch waits only for a loaded model and does not look at whose it is, so the wait here
        // also asks for an id other than the lost one.
        Assert.True(again.Until(() => again.Client.player?.id is int id && id != lost && again.Online.state == GameData_online.State.LOADED));
        int renewed = again.Client.player!.id;
        Assert.Equal(renewed, Identity(again).UserId);
        Assert.NotNull(Identity(again).Secret);
        Assert.Equal(best, again.Data.saveGame.GetTime(0, 12));
        // Told once, on the menu.
        Assert.True(again.Until(() => again.Gm.cWindowInfo!.isVisible));
        Assert.Equal("This installation's online identity was lost; Torvex made a new one.", again.Gm.cWindowInfo!.text!.Text);
        // Closing the window and running three more seconds would bring up a second telling, if
        // there were one.
        again.Gm.cWindowInfo.isVisible = false;
        again.Host.Seconds(3);
        Assert.False(again.Gm.cWindowInfo.isVisible);

        // The new identity holds: the next launch is the same player, with nothing to tell.
        var third = new Player(machine, first.Preferences);
        third.Launch();
        Assert.Equal(renewed, third.Client.player!.id);
        third.Host.Seconds(3);
        Assert.False(third.Gm.cWindowInfo!.isVisible);
    }

    [Fact]
    public void A_new_identity_the_server_refuses_too_is_kept_and_no_further_user_is_made()
    {
        using var machine = new LoopbackMachine();
        var p = new Player(machine);
        // Every call refused, as a server whose keys no longer match the installation's answers; the handshakes reach the server.
        var endpoint = ServerAddress.Endpoint(machine.Settings.Get(NetServer.SettingServer), GameServer.ENDPOINT_PATH)!;
        using var http = new HttpClient();
        // Launch is not used, since its wait for a loaded model would fail when every call is
        // refused.
        p.Traffic.Answer = form => form.ContainsKey("c")
            ? (Torvex.Protocol.Wire.NotAccepted, null)
            : (http.PostAsync(endpoint, new FormUrlEncodedContent(form)).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult(), null);
        p.Host.Seconds(20);
        // Form encoding writes an equals sign inside a value as %3D, so "c=" can only match a
        // field's name.
        var handshakes = p.Traffic.Exchanges.Count(e => !e.form.Contains("c=", StringComparison.Ordinal));
        // One handshake for the first user and one for its replacement; a third would mean the
        // refused replacement was replaced too.
        Assert.Equal(2, handshakes);
        Assert.Contains(p.Log.Lines, l => l.Message.Contains("refuses the new online user", StringComparison.Ordinal));
    }
}
