using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Npgsql;
using Torvex.Desktop.Platform;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Online;
using Torvex.Protocol;

namespace Torvex.EndToEnd.Tests;

/// <summary>A [Fact] that needs nginx and a PostgreSQL the two server processes can share; skipped, with the reason, without them.</summary>
public sealed class ProxyFactAttribute : FactAttribute
{
    public ProxyFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("TORVEX_TEST_PG") is not { Length: > 0 }) Skip = "no PostgreSQL: set TORVEX_TEST_PG (.ci/run does)";
        else if (!OperatingSystem.IsLinux() || !File.Exists("/usr/sbin/nginx")) Skip = "no nginx (.ci/run installs it)";
    }
}

/// <summary>
/// The deployment as an operator runs it: the real nginx with the deployment folder's
/// configuration terminating HTTPS in front of two server processes on one database, a
/// certificate from an authority made for the test, and the game's own client going through it.
/// </summary>
public sealed class TlsRoundTests
{
    [ProxyFact]
    public async Task The_game_plays_a_round_over_https_through_the_proxy_and_refuses_a_certificate_it_does_not_trust()
    {
        var work = Directory.CreateTempSubdirectory("torvex-tls-").FullName;
        // nginx's workers run as nobody and write their temporary files here.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(work, (UnixFileMode)0x1FF);
        var admin = Environment.GetEnvironmentVariable("TORVEX_TEST_PG")!;
        var database = "torvex_tls_" + Guid.NewGuid().ToString("N")[..10];
        await Exec(admin, $"CREATE DATABASE {database}");
        var servers = new List<Process>();
        Process? nginx = null;
        try
        {
            var keys = Path.Combine(work, KeyNames.ServerSettingsFile);
            JsonInstallSettings.Save(keys, LoopbackMachine.Keys.Server);
            var postgres = new NpgsqlConnectionStringBuilder(admin) { Database = database }.ConnectionString;
            var ports = new List<int>();
            for (int n = 0; n < 2; n++)
            {
                var (process, address) = await StartServerAsync(keys, Path.Combine(work, "data" + n), postgres);
                servers.Add(process);
                ports.Add(address.Port);
            }

            var (ca, caFile) = Authority(work, "Torvex test authority");
            var (strangerCa, strangerCaFile) = Authority(work, "Somebody else's authority");
            WriteServerCertificate(work, ca);
            int port = FreePort();
            nginx = StartNginx(work, port, ports);
            await UntilListeningAsync(port, nginx, work);
            var url = $"https://localhost:{port}";

            // Refused: trusting only the system's authorities, or another private one.
            foreach (var http in new[] { new DesktopHttp(), new DesktopHttp(strangerCa) })
            {
                var error = Post(http, url + Wire.EndpointPath);
                Assert.NotNull(error);
                Assert.StartsWith("The game server's certificate is not trusted (", error);
                Assert.Contains($"localhost:{port}", error);
            }
            // The file setting loads the same authority, for an installation that names one.
            var fromFile = DesktopHttp.ForInstallation(caFile, new CapturingLog());

            var settings = new DictionarySettings();
            foreach (var (k, v) in LoopbackMachine.Keys.Game) settings.Values[k] = v;
            settings.Values[NetServer.SettingServer] = url;
            var p = new Player(settings, fromFile);
            p.Launch();
            Assert.All(p.Traffic.Exchanges, e => Assert.StartsWith("https://localhost:", e.exchange.Url));
            var lc = OnlineRoundTests.Play(p);
            p.Host.Seconds(20f);
            OnlineRoundTests.Solve(p, lc);
            Assert.True(p.Until(() => lc.hudEndController!.timeSaved), "the server's answer never reached the end panel: " + string.Join(" | ", p.Log.Lines));
            Assert.Equal("You reached position 1", lc.hudEndController!.topLabel!.Text);
            Assert.Empty(p.Log.Errors);

            // Both processes answer through the proxy, and they agree: the time is on the board
            // of whichever is asked, straight from the database they share.
            await using var db = new NpgsqlConnection(postgres);
            await db.OpenAsync();
            await using var count = new NpgsqlCommand("SELECT COUNT(*) FROM period_bests", db);
            Assert.Equal(1L, await count.ExecuteScalarAsync());
        }
        finally
        {
            // The master and its worker: the worker would otherwise live on.
            if (nginx is { HasExited: false }) { nginx.Kill(entireProcessTree: true); nginx.WaitForExit(10_000); }
            foreach (var s in servers) if (!s.HasExited) { s.Kill(); s.WaitForExit(); }
            NpgsqlConnection.ClearAllPools();
            await Exec(admin, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    static async Task Exec(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>One form POST through the game's client; the transport's error, or none.</summary>
    static string? Post(DesktopHttp http, string url)
    {
        var host = new HeadlessHost();
        http.Attach(host.Runtime);
        var exchange = http.PostForm(url, new RequestForm(Wire.Version, 0, 0, null, "1").Format());
        var clock = Stopwatch.StartNew();
        while (!exchange.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Frames();
            Thread.Sleep(5);
        }
        Assert.True(exchange.IsDone, "the exchange never completed");
        return exchange.Error;
    }

    /// <summary>A certificate authority made for the test, and its certificate as a PEM file.</summary>
    static (X509Certificate2 Ca, string File) Authority(string folder, string name)
    {
        var key = RSA.Create(2048);
        var request = new CertificateRequest($"CN={name}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        var ca = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var file = Path.Combine(folder, name.Replace(' ', '-') + ".pem");
        File.WriteAllText(file, ca.ExportCertificatePem());
        return (ca, file);
    }

    /// <summary>The proxy's certificate for localhost and 127.0.0.1, signed by the authority, with its key, where the configuration looks for them.</summary>
    static void WriteServerCertificate(string folder, X509Certificate2 ca)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(ca, true, false));
        using var leaf = request.Create(ca, DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7), RandomNumberGenerator.GetBytes(12));
        File.WriteAllText(Path.Combine(folder, "fullchain.pem"), leaf.ExportCertificatePem() + "\n" + ca.ExportCertificatePem());
        File.WriteAllText(Path.Combine(folder, "privkey.pem"), key.ExportPkcs8PrivateKeyPem());
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    static string DeployFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "deploy", relative);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("the deployment folder's " + relative);
    }

    /// <summary>
    /// nginx with the deployment's own configuration, only its addresses and certificate paths
    /// put to the test's; each of those must be found, so the test follows the file as it changes.
    /// </summary>
    static Process StartNginx(string work, int port, List<int> servers)
    {
        var site = File.ReadAllText(DeployFile("nginx/torvex.conf"));
        foreach (var (from, to) in new[]
        {
            ("listen 443 ssl;", $"listen 127.0.0.1:{port} ssl;"),
            ("server 127.0.0.1:5181 ", $"server 127.0.0.1:{servers[0]} "),
            ("server 127.0.0.1:5182 ", $"server 127.0.0.1:{servers[1]} "),
            ("/etc/letsencrypt/live/torvex.example.org/fullchain.pem", Path.Combine(work, "fullchain.pem")),
            ("/etc/letsencrypt/live/torvex.example.org/privkey.pem", Path.Combine(work, "privkey.pem")),
        })
        {
            Assert.True(site.Contains(from, StringComparison.Ordinal), "the deployment's nginx file no longer has: " + from);
            site = site.Replace(from, to, StringComparison.Ordinal);
        }
        File.WriteAllText(Path.Combine(work, "torvex.conf"), site);
        File.WriteAllText(Path.Combine(work, "nginx.conf"), $$"""
            worker_processes 1;
            pid {{work}}/nginx.pid;
            error_log {{work}}/error.log;
            events { worker_connections 256; }
            http {
                access_log off;
                client_body_temp_path {{work}}/body;
                proxy_temp_path {{work}}/proxy;
                fastcgi_temp_path {{work}}/fastcgi;
                uwsgi_temp_path {{work}}/uwsgi;
                scgi_temp_path {{work}}/scgi;
                include {{work}}/torvex.conf;
            }
            """);
        // Its output is not taken: it writes its errors to the log named here.
        var info = new ProcessStartInfo("/usr/sbin/nginx");
        foreach (var a in new[] { "-p", work, "-e", Path.Combine(work, "error.log"), "-c", Path.Combine(work, "nginx.conf"), "-g", "daemon off;" })
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    static async Task UntilListeningAsync(int port, Process nginx, string work)
    {
        for (int n = 0; n < 100; n++)
        {
            if (nginx.HasExited) break;
            try
            {
                using var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) { await Task.Delay(100); }
        }
        var log = Path.Combine(work, "error.log");
        Assert.Fail("nginx did not listen: " + (File.Exists(log) ? File.ReadAllText(log) : "no log"));
    }

    /// <summary>A server process as the systemd unit starts one: behind the proxy, which it trusts for the players' addresses.</summary>
    static async Task<(Process, Uri)> StartServerAsync(string keys, string data, string postgres)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Torvex.Server.dll"), "--KeysFile=" + keys, "--DataFolder=" + data,
                     "--Urls=http://127.0.0.1:0", "--Postgres=" + postgres, "--TrustedProxies:0=127.0.0.1" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(cancel.Token) is { } line)
            if (line.StartsWith("listening on ", StringComparison.Ordinal))
            {
                _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                return (process, new Uri(line["listening on ".Length..]));
            }
        process.Kill();
        throw new InvalidOperationException("the server process ended without listening");
    }
}
