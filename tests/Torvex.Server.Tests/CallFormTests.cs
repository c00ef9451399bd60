using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>
/// The server reads the game's plain bodies itself and leaves every other body to the framework's
/// form reader: whichever reads a body, the call's fields come out the same.
/// </summary>
public sealed class CallFormTests
{
    const string Block = "WU8S%2FODQd10VIllcHLIU1FTX3%2BKb7epD7K9Wywuq%3D";

    public static TheoryData<string, string, bool> Bodies => new()
    {
        // What the game sends: read without the framework.
        { "a call", $"v=1&i=383221&l=0&c={Block}", true },
        { "a handshake", "v=1&i=0&l=3&m=1%26c%264", true },
        { "a solve's moves", $"v=1&i=7&l=2&c={Block}&m=R+U%27+F2%2C%20B", true },
        { "a field repeated", $"v=1&i=7&i=8&l=2&c={Block}", true },
        { "a field left empty", "v=1&i=7&l=&c=x", true },
        { "an escaped ampersand and equals", "v=1&i=7&l=2&m=a%26b%3Dc%25", true },
        // Anything else: the framework's reader has it.
        { "a key in capitals", $"V=1&i=383221&l=0&c={Block}", false },
        { "a key repeated in capitals", $"v=1&i=7&I=8&l=2&c={Block}", false },
        { "an unknown key", $"v=1&i=7&l=2&c={Block}&x=1", false },
        { "a long key", "v=1&ii=7&l=2", false },
        { "a trailing ampersand", "v=1&i=7&l=2&", false },
        { "an empty pair", "v=1&&i=7&l=2", false },
        { "a pair without a value", "v=1&i&l=2", false },
        { "a bare equals sign in a value", "v=1&i=7&l=2&c=abc=", false },
        { "an escape cut short", "v=1&i=7&l=2&m=ab%2", false },
        { "an escape that is not hex", "v=1&i=7&l=2&m=%zz", false },
        { "an escaped control character", "v=1&i=7&l=2&m=a%0Ab", false },
        { "an escaped byte above ASCII", "v=1&i=7&l=2&m=%C3%A9", false },
        { "a raw byte above ASCII", "v=1&i=7&l=2&m=\u00e9", false },
        { "nine pairs", "v=1&i=7&l=2&c=1&m=2&v=3&i=4&l=5&c=6", false },
        { "no pairs", "garbage", false },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_fields_are_what_the_framework_reads(string what, string body, bool readDirectly)
    {
        var direct = CallForm.TryRead(Encoding.UTF8.GetBytes(body));
        Assert.True(readDirectly == (direct != null), what);
        if (direct == null) return;
        var framework = CallForm.From(new FormCollection(new FormReader(body) { ValueCountLimit = CallForm.MaxPairs }.ReadForm()));
        Assert.Equal(
            (framework.Version, framework.User, framework.Call, framework.Cipher, framework.Plain),
            (direct.Version, direct.User, direct.Call, direct.Cipher, direct.Plain));
    }

    // The server looks at the first body and leaves it whole to the framework's reader; the second it does not look at.
    [Theory]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("application/x-www-form-urlencoded; charset=utf-8")]
    public async Task A_body_the_server_does_not_read_itself_is_answered_as_the_framework_reads_it(string type)
    {
        await using var server = await ServerHarness.StartAsync();
        var player = await server.PlayerAsync();
        var form = player.CallForm(Wire.GetRanking);
        // The same call with its keys in capitals: the framework's reader takes it.
        var odd = string.Join("&", form.Select(kv => kv.Key.ToUpperInvariant() + "=" + Uri.EscapeDataString(kv.Value)));
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(odd));
        content.Headers.TryAddWithoutValidation("Content-Type", type);
        var reply = await (await server.Http.PostAsync(new Uri(server.Address, Wire.EndpointPath), content)).Content.ReadAsStringAsync();
        Assert.True(Envelope.TryParse(reply, out var envelope, out _), reply);
        Assert.Equal(player.UserId, envelope.UserId);
        Assert.True(RankingLayout.TryParse(envelope.Plain, out _), envelope.Plain);
    }
}
