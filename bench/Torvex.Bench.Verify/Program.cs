using System.Diagnostics;
using System.Security.Cryptography;
using Torvex.Protocol;
using Torvex.Server;
using Torvex.Server.Verification;
using Torvex.Solver;

// What verifying a solve costs a save (bench/server/verify.sh):
//   1. the verifier alone on honest solves of every online level, per call, against one RSA-1024
//      decryption (the least work any call costs the server);
//   2. durable online saves on SQLite through the real endpoint, with moves (verified, replay
//      kept) and without (RequireVerified off), from the same clients: results per second and the
//      process's CPU per save.
int clients = args.Length > 0 ? int.Parse(args[0]) : 32;
int seconds = args.Length > 1 ? int.Parse(args[1]) : 10;
int pad = args.Length > 2 ? int.Parse(args[2]) : 0;

var levels = OnlineLevels.Load(Setup.ShippedFolder) ?? throw new InvalidOperationException("no online level files beside the bench");
var solver = CubeSolver.Prepare();
var options = new TorvexServerOptions();
var verifier = new SolveVerifier(levels, options);
var solves = levels.Levels.Order().Select(level =>
{
    var moves = Turns(level, pad).Select((t, i) => new SolveMove(1200 + i * 350, t.Axis, t.Layer, t.Sign)).ToList();
    var text = SolveMoves.Format(moves);
    return (level, moves, text, digest: SolveMoves.Digest(text), time: moves[^1].Ms + 280);
}).ToList();
foreach (var s in solves) if (!verifier.Check(s.level, s.time, s.digest, s.text).Accepted) throw new InvalidOperationException("level " + s.level + " does not verify");

const int Rounds = 20_000;
// Warmed first: the figure is the steady cost, not the compiler's.
for (int i = 0; i < Rounds; i++) { var s = solves[i % solves.Count]; verifier.Check(s.level, s.time, s.digest, s.text); }
var clock = Stopwatch.StartNew();
for (int i = 0; i < Rounds; i++) { var s = solves[i % solves.Count]; verifier.Check(s.level, s.time, s.digest, s.text); }
double verifyUs = clock.Elapsed.TotalMicroseconds / Rounds;
using var rsa = RSA.Create(1024);
var block = rsa.Encrypt(new byte[100], RSAEncryptionPadding.Pkcs1);
for (int i = 0; i < 200; i++) rsa.Decrypt(block, RSAEncryptionPadding.Pkcs1);
clock.Restart();
for (int i = 0; i < 2000; i++) rsa.Decrypt(block, RSAEncryptionPadding.Pkcs1);
double rsaUs = clock.Elapsed.TotalMicroseconds / 2000;
double turns = solves.Average(s => s.moves.Count);
Console.WriteLine($"verifier alone: {verifyUs:F1} µs per solve ({turns:F0} quarter turns on average, {solves.Average(s => s.text.Length):F0} characters); one RSA-1024 decryption {rsaUs:F1} µs; ratio {verifyUs / rsaUs:P1}");

foreach (bool verified in new[] { false, true, false, true })
{
    var (rate, cpuUs) = await SavesAsync(verified);
    Console.WriteLine($"{(verified ? "verified saves  " : "unverified saves")}: {rate,8:F0} results/s, {cpuUs,6:F0} µs of process CPU per save ({clients} clients, {seconds} s, SQLite)");
}
return 0;

IEnumerable<(char Axis, int Layer, int Sign)> Turns(int level, int extra)
{
    var start = levels.StartOf(level)!;
    var state = CubeState.FromPlacements(start.Select(p => new PiecePlacement(p.Piece, p.X, p.Y, p.Z, p.Rotation)));
    // A longer solve for the same end: a layer turned there and back first, as a hesitant player does.
    for (int i = 0; i < extra; i++) { yield return ('x', 1, 1); yield return ('x', 1, -1); }
    foreach (var m in solver.Solve(state).Moves)
        for (int k = 0; k < Math.Abs(m.QuarterTurnsAboutAxis); k++) yield return ("xyz"[m.Axis], m.Layer, Math.Sign(m.QuarterTurnsAboutAxis));
}

async Task<(double rate, double cpuUs)> SavesAsync(bool verified)
{
    var folder = Directory.CreateTempSubdirectory("torvex-verify-bench-").FullName;
    var keys = KeySet.Generate();
    await using var server = await TorvexServer.StartAsync(new TorvexServerOptions
    {
        DataFolder = folder, Keys = keys.Server, Urls = "http://127.0.0.1:0", RequireVerified = verified,
        AddressPerSecond = 0, UserPerSecond = 0, NewUsersPerMinute = 0, Logging = l => l.ClearProviders(),
    });
    int level = new ChallengePeriods(TimeSpan.FromMinutes(60), ChallengePeriods.ReadLevelList(TorvexServer.ShippedLevelList)!).At(DateTimeOffset.UtcNow).Level;
    var solve = solves.Single(s => s.level == level);
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 });
    var players = new List<WireClient>();
    for (int i = 0; i < clients; i++)
    {
        var p = new WireClient(server.Address, keys.Game, http);
        await p.HandshakeAsync();
        players.Add(p);
    }
    long done = 0;
    var until = DateTime.UtcNow.AddSeconds(seconds);
    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
    var wall = Stopwatch.StartNew();
    await Task.WhenAll(players.Select(async (p, n) =>
    {
        int k = 0;
        while (DateTime.UtcNow < until)
        {
            // Each save a little faster than the player's last, so every one is a new best and keeps its replay.
            int shift = 100_000 - ++k;
            var moves = verified ? solve.moves.Select(m => m with { Ms = m.Ms + shift }).ToList() : null;
            var command = new SetSaveGameOnlie(level, (moves?[^1].Ms ?? solve.time + shift) + 280, moves == null ? null : SolveMoves.Format(moves));
            var reply = await p.SendAsync(new CallRequest<RankingLayout>(command));
            if (reply.Error != null) throw new InvalidOperationException(reply.Error);
            Interlocked.Increment(ref done);
        }
    }));
    double elapsed = wall.Elapsed.TotalSeconds;
    var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
    foreach (var p in players) p.Dispose();
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    return (done / elapsed, used.TotalMicroseconds / done);
}
