using System.Diagnostics;
using System.Text.Json;
using Torvex.Protocol;

namespace Torvex.Bench.Server;

/// <summary>
/// Load and yardstick for the game server (see bench/server/run.sh):
///   keys DIR                         a key set: DIR/game.json and DIR/server-settings.json
///   bare URLS KEYS                   the yardstick: the endpoint doing one RSA decryption and nothing else
///   bodies URL KEYS USERS OUT [bare] handshake USERS players and write one GetRanking form per line
///   saves URL KEYS CLIENTS SECONDS   durable online saves from CLIENTS players at once; results/s and latency
///   soak URL KEYS RATE SECONDS PID   GetRanking and saves at RATE per second; the server's memory before and after
///   fill KIND WHERE PLAYERS TIMED    players put straight into a database (KIND sqlite: WHERE a data folder; postgres: a connection string)
///   scalebodies KEYS PLAYERS COUNT OUT   GetRanking bodies of filled players
///   check URL KEYS KIND WHERE PLAYERS SAMPLE   places through the server against a count in the database
///   scalesaves URLS KEYS CLIENTS SECONDS PLAYERS [WARMUP]   durable saves of filled players over one or more processes (URLS comma-separated), after WARMUP seconds not counted
///   memory                           the board's own memory per 100,000 players
///   oracle URL KEYS CALLS PLAYERS    reply times of every kind of refused call, interleaved
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "keys": WriteKeys(args[1]); return 0;
            case "bare": await Bare.RunAsync(args[1], Load(args[2])); return 0;
            case "bodies": await WriteBodiesAsync(new Uri(args[1]), Load(args[2]), int.Parse(args[3]), args[4], args.Length > 5 && args[5] == "bare"); return 0;
            case "saves": await Saves.RunAsync(new Uri(args[1]), Load(args[2]), int.Parse(args[3]), int.Parse(args[4])); return 0;
            case "soak": await Soak.RunAsync(new Uri(args[1]), Load(args[2]), int.Parse(args[3]), int.Parse(args[4]), int.Parse(args[5])); return 0;
            case "fill": await Scale.FillAsync(args[1], args[2], int.Parse(args[3]), int.Parse(args[4])); return 0;
            case "scalebodies": await Scale.BodiesAsync(Load(args[1]), int.Parse(args[2]), int.Parse(args[3]), args[4]); return 0;
            case "check": return await Scale.CheckAsync(new Uri(args[1]), Load(args[2]), args[3], args[4], int.Parse(args[5]), int.Parse(args[6]));
            case "scalesaves": await Scale.SavesAsync(args[1], Load(args[2]), int.Parse(args[3]), int.Parse(args[4]), int.Parse(args[5]), args.Length > 6 ? int.Parse(args[6]) : 0); return 0;
            case "memory": Scale.Memory(); return 0;
            case "oracle": await Oracle.RunAsync(new Uri(args[1]), Load(args[2]), int.Parse(args[3]), int.Parse(args[4])); return 0;
            default: Console.Error.WriteLine("usage: see the comment at the top of Program.cs"); return 2;
        }
    }

    static Dictionary<string, string> Load(string path) => JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;

    static void WriteKeys(string folder)
    {
        Directory.CreateDirectory(folder);
        var set = KeySet.Generate();
        File.WriteAllText(Path.Combine(folder, "game.json"), JsonSerializer.Serialize(set.Game));
        File.WriteAllText(Path.Combine(folder, KeyNames.ServerSettingsFile), JsonSerializer.Serialize(set.Server));
    }

    /// <summary>Players that have handshaken, each proposing another client key row.</summary>
    public static async Task<List<WireClient>> PlayersAsync(Uri url, Dictionary<string, string> keys, HttpClient http, int count)
    {
        var players = new List<WireClient>();
        for (int n = 0; n < count; n++)
        {
            var p = new WireClient(url, keys, http);
            await p.HandshakeAsync(n % 9);
            players.Add(p);
        }
        return players;
    }

    /// <summary>
    /// Request bodies for wrk: real players' GetRanking calls, or for the yardstick the same form
    /// enciphered under server key 0 (which is the one it deciphers with).
    /// </summary>
    static async Task WriteBodiesAsync(Uri url, Dictionary<string, string> keys, int users, string output, bool bare)
    {
        using var http = new HttpClient();
        var lines = new List<string>();
        using var key0 = RsaBlock.FromXml(keys[KeyNames.ServerPublic(0)]);
        for (int n = 0; n < users; n++)
        {
            Dictionary<string, string> form;
            if (bare) form = WireClient.Form(n + 1, 1, RsaBlock.Encrypt(key0, "GetRanking^" + new string('A', Wire.SecretChars)), null);
            else
            {
                using var client = new WireClient(url, keys, http);
                await client.HandshakeAsync(n % 9);
                form = client.CallForm(Wire.GetRanking);
            }
            lines.Add(await new FormUrlEncodedContent(form).ReadAsStringAsync());
        }
        await File.WriteAllLinesAsync(output, lines);
        Console.WriteLine($"{lines.Count} bodies in {output}");
    }

    public static string Percentiles(List<double> ms)
    {
        ms.Sort();
        double P(double q) => ms.Count == 0 ? 0 : ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
        return $"p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {ms.LastOrDefault():F2} ms";
    }

    public static long RssKb(int pid)
    {
        foreach (var line in File.ReadAllLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return -1;
    }

    public static Stopwatch Clock() => Stopwatch.StartNew();
}
