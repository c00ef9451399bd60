using System.Security.Cryptography;
using Torvex.Protocol;

namespace Torvex.Bench.Server;

/// <summary>
/// The ceiling of this design: the same endpoint and form, one RSA-1024 private-key decryption per
/// request, a fixed reply, no database.
/// </summary>
public static class Bare
{
    public static async Task RunAsync(string urls, Dictionary<string, string> serverKeys)
    {
        var xml = serverKeys[KeyNames.ServerPrivate(0)];
        var rsa = new ThreadLocal<RSA>(() => RsaBlock.FromXml(xml));
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(urls);
        var app = builder.Build();
        app.MapPost(Wire.EndpointPath, async (HttpContext ctx) =>
        {
            var form = await ctx.Request.ReadFormAsync();
            var text = RsaBlock.TryDecrypt(rsa.Value!, form[Wire.FieldCipher].ToString());
            await ctx.Response.WriteAsync(text == null ? "ERROR 400 undecipherable" : "1|1|1||ok");
        });
        await app.StartAsync();
        Console.WriteLine("listening on " + urls);
        await app.WaitForShutdownAsync();
    }
}
