using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Torvex.Protocol;

namespace Torvex.Bench.Server;

/// <summary>
/// Whether a refused call tells by its time what was wrong with it: calls of every kind a forger
/// could send, interleaved at random from a few clients, each kind's reply times compared with
/// the rest (Welch's t and the two-sample Kolmogorov–Smirnov distance).
/// </summary>
public static class Oracle
{
    public static async Task RunAsync(Uri url, Dictionary<string, string> keys, int calls, int players)
    {
        using var http = new HttpClient();
        var endpoint = new Uri(url, Wire.EndpointPath);
        const int id = 3;
        var rsa = RsaBlock.FromXml(keys[KeyNames.ServerPublic(Scale.ServerKeyOf(id))]);
        string Block(byte[] payload) { lock (rsa) return Convert.ToBase64String(rsa.Encrypt(payload, RSAEncryptionPadding.Pkcs1)); }
        var kinds = new (string Name, Func<Random, Dictionary<string, string>> Form)[]
        {
            ("not a block", r => WireClient.Form(id, 1, new string('*', Limits.BlockBase64Chars), null)),
            ("padding does not conform", r =>
            {
                var b = new byte[Limits.BlockBytes]; r.NextBytes(b); b[0] = 0;
                return WireClient.Form(id, 1, Convert.ToBase64String(b), null);
            }),
            ("conforming, not text", r => { var b = new byte[40]; r.NextBytes(b); b[0] = 0xFF; return WireClient.Form(id, 1, Block(b), null); }),
            ("conforming text, no call", r => WireClient.Form(id, 1, Block(Encoding.UTF8.GetBytes("hello")), null)),
            ("unknown user", r => Scale.CallForm(keys, players + 1 + r.Next(1000), 1, Wire.GetRanking)),
            ("wrong secret", r => WireClient.Form(id, 1, Block(Encoding.UTF8.GetBytes("GetRanking^" + new string('A', Wire.SecretChars))), null)),
            // The same kind twice: how far apart two kinds that cannot differ come out on this machine.
            ("wrong secret, again", r => WireClient.Form(id, 1, Block(Encoding.UTF8.GetBytes("GetRanking^" + new string('A', Wire.SecretChars))), null)),
        };
        var times = kinds.Select(_ => new List<double>()).ToArray();
        // Every call made beforehand: the time spent making one (a block enciphered, or not)
        // would otherwise move when the next call leaves, and with it the reply's time.
        var random = new Random(29);
        var prepared = Enumerable.Range(0, calls).Select(_ =>
        {
            int k = random.Next(kinds.Length);
            return (Kind: k, Body: new FormUrlEncodedContent(kinds[k].Form(random)).ReadAsStringAsync().Result);
        }).ToArray();
        int workers = 4, next = -1;
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            int n;
            while ((n = Interlocked.Increment(ref next)) < calls)
            {
                int k = prepared[n].Kind;
                var content = new StringContent(prepared[n].Body, Encoding.ASCII, "application/x-www-form-urlencoded");
                long t0 = Stopwatch.GetTimestamp();
                using var response = await http.PostAsync(endpoint, content);
                var body = await response.Content.ReadAsStringAsync();
                double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                if (body != "ERROR 401 call not accepted") Console.WriteLine($"oracle: {kinds[k].Name} got \"{body}\"");
                lock (times[k]) times[k].Add(us);
            }
        })));
        Console.WriteLine($"oracle: {calls} calls interleaved from {workers} clients; every one got the same reply text unless printed above");
        Console.WriteLine($"  {"kind",-26} {"calls",6} {"p10 us",8} {"p50 us",8} {"p90 us",8} {"mean us",8} {"t",6} {"KS D",6} {"KS p",8}");
        foreach (var (kind, n) in kinds.Select((k, n) => (k.Name, n)))
        {
            var mine = times[n];
            var rest = times.Where((_, m) => m != n).SelectMany(x => x).ToList();
            mine.Sort(); rest.Sort();
            double P(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(q * l.Count))];
            var (t, d, p) = (Welch(mine, rest), KsD(mine, rest), KsP(KsD(mine, rest), mine.Count, rest.Count));
            Console.WriteLine($"  {kind,-26} {mine.Count,6} {P(mine, .1),8:F0} {P(mine, .5),8:F0} {P(mine, .9),8:F0} {mine.Average(),8:F0} {t,6:F2} {d,6:F3} {p,8:F4}");
        }
        Console.WriteLine("  (a kind stands out when |t| > 4 or KS p < 0.001)");
    }

    static double Welch(List<double> a, List<double> b)
    {
        double ma = a.Average(), mb = b.Average();
        double va = a.Sum(x => (x - ma) * (x - ma)) / (a.Count - 1), vb = b.Sum(x => (x - mb) * (x - mb)) / (b.Count - 1);
        return (ma - mb) / Math.Sqrt(va / a.Count + vb / b.Count);
    }

    /// <summary>The largest gap between the two samples' distributions (both sorted).</summary>
    static double KsD(List<double> a, List<double> b)
    {
        int i = 0, j = 0;
        double d = 0;
        while (i < a.Count && j < b.Count)
        {
            double x = Math.Min(a[i], b[j]);
            while (i < a.Count && a[i] <= x) i++;
            while (j < b.Count && b[j] <= x) j++;
            d = Math.Max(d, Math.Abs((double)i / a.Count - (double)j / b.Count));
        }
        return d;
    }

    /// <summary>The asymptotic p-value of a KS distance for samples of these sizes.</summary>
    static double KsP(double d, int n, int m)
    {
        double en = Math.Sqrt((double)n * m / (n + m)), lambda = (en + 0.12 + 0.11 / en) * d, sum = 0;
        for (int k = 1; k <= 100; k++) sum += 2 * Math.Pow(-1, k - 1) * Math.Exp(-2 * k * k * lambda * lambda);
        return Math.Clamp(sum, 0, 1);
    }
}
