using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Torvex.Server;

/// <summary>
/// What an operator watches, in the Prometheus text format (version 0.0.4): calls by command and
/// reply, how long they took, the commits (how many changes each carried and how long it took),
/// the changes waiting for a commit, the limits' refusals, and the online solves the server
/// checked. Each server has its own set, so servers sharing a process (tests, the desktop game)
/// never add into each other's.
/// </summary>
/// <remarks>
/// Written here rather than taken from prometheus-net or OpenTelemetry's exporter: the server is
/// also embedded in the desktop game, whose trimmed build every player installs, and a few
/// counters and histograms in a fixed text format are less than either library brings with it
/// (prometheus-net also asks for package versions the registry no longer serves;
/// OpenTelemetry's Prometheus exporter for ASP.NET Core is a pre-release). The format is checked by
/// a strict parser in the tests.
/// </remarks>
public sealed class ServerMetrics
{
    public const string Path = "/metrics";

    /// <summary>The command label of a request whose command was never read (refused, malformed or over a limit).</summary>
    public const string NoCommand = "none";

    /// <summary>The command label of a handshake.</summary>
    public const string Handshake = "handshake";

    /// <summary>Where the endpoint notes the command of the request it answers.</summary>
    public const string CommandItem = "torvex.command";

    readonly Family _requests = new("torvex_requests_total", "counter", "Requests to the call endpoint, by command and by reply (ok, or the error's number).", ["command", "reply"]);
    // From a fraction of a millisecond (a held ranking) to the seconds a database outage costs.
    readonly Family _latency = new("torvex_request_duration_seconds", "histogram", "Time from a request's arrival to its reply, by command.", ["command"], Doubling(0.00025, 16));
    readonly Family _batchSize = new("torvex_commit_batch_size", "histogram", "Changes carried by one commit.", [], Doubling(1, 10));
    readonly Family _commitSeconds = new("torvex_commit_duration_seconds", "histogram", "Time one commit took, from sending its changes to the database's answer.", [], Doubling(0.0001, 16));
    readonly Family _queueDepth = new("torvex_write_queue_depth", "gauge", "Changes waiting for a commit or in the one under way.", []);
    readonly Family _limitRefusals = new("torvex_limit_refusals_total", "counter", "Requests refused by a limit: address, user, new_user, or replay (a call's block sent again).", ["kind"]);
    readonly Family _verified = new("torvex_solves_verified_total", "counter", "Online solves whose moves the server replayed and accepted.", []);
    readonly Family _refusedSolves = new("torvex_solves_refused_total", "counter", "Online solves whose moves did not bear out the time sent, by reason.", ["reason"]);
    Func<int>? _waiting;

    IEnumerable<Family> Families => [_requests, _latency, _batchSize, _commitSeconds, _queueDepth, _limitRefusals, _verified, _refusedSolves];

    public ServerMetrics()
    {
        foreach (var family in Families) family.Init();
    }

    /// <summary>Where the depth of the write queue is read, when the page is asked for.</summary>
    public void WatchQueue(Func<int> waiting) => _waiting = waiting;

    /// <summary>One reply of the call endpoint.</summary>
    public void Answered(string command, string reply, TimeSpan took)
    {
        // Every call passes here: the pair of series is looked up without making a key text.
        var kind = ReplyKind(reply);
        var pair = _answered.TryGetValue((command, kind), out var p) ? p
            : _answered.GetOrAdd((command, kind), k => (_requests.Series(k.Command, k.Kind), _latency.Series(k.Command)));
        pair.Requests.Add(1);
        pair.Latency.Observe(took.TotalSeconds);
    }

    readonly ConcurrentDictionary<(string Command, string Kind), (Series Requests, Series Latency)> _answered = new();

    /// <summary>One commit of <paramref name="changes"/> changes.</summary>
    public void Committed(int changes, TimeSpan took)
    {
        _batchSize.Series().Observe(changes);
        _commitSeconds.Series().Observe(took.TotalSeconds);
    }

    public void LimitRefused(string kind) => _limitRefusals.Series(kind).Add(1);

    /// <summary>An online solve the server replayed and accepted.</summary>
    public void SolveVerified() => _verified.Series().Add(1);

    /// <summary>An online solve refused; the reason is one of a few fixed words, never the moves.</summary>
    public void SolveRefused(string reason) => _refusedSolves.Series(reason).Add(1);

    /// <summary>"ok" for a reply the game reads as a success, otherwise the error's number ("ERROR 429 …" → "429").</summary>
    public static string ReplyKind(string reply)
    {
        if (!reply.StartsWith("ERROR ", StringComparison.Ordinal)) return "ok";
        var rest = reply.AsSpan(6);
        if (rest.Length < 3 || !char.IsAsciiDigit(rest[0]) || !char.IsAsciiDigit(rest[1]) || !char.IsAsciiDigit(rest[2])) return "error";
        // The few numbers the server answers with are made once, not a text a reply.
        var number = rest[..3];
        foreach (var known in KnownKinds)
            if (number.SequenceEqual(known)) return known;
        return number.ToString();
    }

    static readonly string[] KnownKinds = ["400", "403", "404", "405", "413", "422", "429", "503"];

    /// <summary>The page: every family in the text format.</summary>
    public string Text()
    {
        if (_waiting is { } waiting) _queueDepth.Series().Set(waiting());
        var b = new StringBuilder();
        foreach (var family in Families) family.Write(b);
        return b.ToString();
    }

    public async Task WriteAsync(HttpContext ctx)
    {
        ctx.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
        await ctx.Response.WriteAsync(Text(), ctx.RequestAborted);
    }

    static double[] Doubling(double first, int count) => Enumerable.Range(0, count).Select(n => first * Math.Pow(2, n)).ToArray();

    /// <summary>One metric name with its series, one per set of label values.</summary>
    sealed class Family(string name, string type, string help, string[] labels, double[]? bounds = null)
    {
        readonly ConcurrentDictionary<string, Series> _series = new(StringComparer.Ordinal);

        /// <summary>A family without labels shows its zero from the start, as a counter that never moved should.</summary>
        public void Init()
        {
            if (labels.Length == 0) Series();
        }

        public Series Series(params string[] values)
        {
            if (values.Length != labels.Length) throw new ArgumentException($"{name} takes {labels.Length} labels");
            return _series.GetOrAdd(string.Join('\u0001', values), _ => new Series(values, bounds));
        }

        public void Write(StringBuilder b)
        {
            b.Append("# HELP ").Append(name).Append(' ').Append(help.Replace("\\", "\\\\").Replace("\n", "\\n")).Append('\n');
            b.Append("# TYPE ").Append(name).Append(' ').Append(type).Append('\n');
            foreach (var s in _series.Values.OrderBy(s => string.Join('\u0001', s.Values), StringComparer.Ordinal))
                s.Write(b, name, labels, bounds);
        }
    }

    sealed class Series(string[] values, double[]? bounds)
    {
        public readonly string[] Values = values;
        // Counted without a lock: every call of every thread passes through the same few series.
        // The count is the buckets' total as read, so a page always agrees with itself; its sum
        // may be a call ahead of them while calls are counted.
        readonly long[] _buckets = new long[(bounds?.Length ?? 0) + 1];
        double _sum;

        public void Add(double v) => AddToSum(v);

        public void Set(double v) => Volatile.Write(ref _sum, v);

        public void Observe(double v)
        {
            int bucket = 0;
            while (bucket < bounds!.Length && v > bounds[bucket]) bucket++;
            Interlocked.Increment(ref _buckets[bucket]);
            AddToSum(v);
        }

        void AddToSum(double v)
        {
            double seen = Volatile.Read(ref _sum);
            while (true)
            {
                double was = Interlocked.CompareExchange(ref _sum, seen + v, seen);
                if (was.Equals(seen)) return;
                seen = was;
            }
        }

        public void Write(StringBuilder b, string name, string[] labels, double[]? bounds)
        {
            double sum = Volatile.Read(ref _sum);
            var buckets = new long[_buckets.Length];
            for (int i = 0; i < buckets.Length; i++) buckets[i] = Interlocked.Read(ref _buckets[i]);
            if (bounds == null)
            {
                Line(b, name, labels, null, sum);
                return;
            }
            long cumulative = 0;
            for (int i = 0; i <= bounds.Length; i++)
            {
                cumulative += buckets[i];
                Line(b, name + "_bucket", labels, i < bounds.Length ? Number(bounds[i]) : "+Inf", cumulative);
            }
            Line(b, name + "_sum", labels, null, sum);
            Line(b, name + "_count", labels, null, cumulative);
        }

        void Line(StringBuilder b, string name, string[] labels, string? le, double value)
        {
            b.Append(name);
            if (labels.Length > 0 || le != null)
            {
                b.Append('{');
                for (int i = 0; i < labels.Length; i++)
                {
                    if (i > 0) b.Append(',');
                    b.Append(labels[i]).Append("=\"").Append(Escape(Values[i])).Append('"');
                }
                if (le != null) b.Append(labels.Length > 0 ? "," : "").Append("le=\"").Append(le).Append('"');
                b.Append('}');
            }
            b.Append(' ').Append(Number(value)).Append('\n');
        }

        static string Escape(string v) => v.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n");
    }

    static string Number(double v) =>
        double.IsPositiveInfinity(v) ? "+Inf" : double.IsNegativeInfinity(v) ? "-Inf" : double.IsNaN(v) ? "NaN" : v.ToString("R", CultureInfo.InvariantCulture);
}
