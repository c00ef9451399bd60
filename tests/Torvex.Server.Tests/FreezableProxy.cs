using System.Net;
using System.Net.Sockets;

namespace Torvex.Server.Tests;

/// <summary>
/// A TCP relay in front of a database that can be frozen: while frozen it holds every connection
/// open and passes nothing either way, and new connections are taken but not answered — what a
/// database host stopped dead (SIGSTOP, a stalled disk, a lost route) looks like to its clients,
/// without stopping the database other tests share.
/// </summary>
public sealed class FreezableProxy : IAsyncDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly IPEndPoint _upstream;
    readonly CancellationTokenSource _stop = new();
    readonly List<TcpClient> _open = new();
    volatile TaskCompletionSource _flowing = Open();
    readonly Task _accepting;

    public FreezableProxy(IPEndPoint upstream)
    {
        _upstream = upstream;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    static TaskCompletionSource Open()
    {
        var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.SetResult();
        return t;
    }

    public void Freeze() => _flowing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Thaw() => _flowing.TrySetResult();

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = RelayAsync(client);
            }
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
    }

    async Task RelayAsync(TcpClient client)
    {
        using var upstream = new TcpClient();
        lock (_open) { _open.Add(client); _open.Add(upstream); }
        try
        {
            await _flowing.Task.WaitAsync(_stop.Token);
            await upstream.ConnectAsync(_upstream, _stop.Token);
            using var done = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            var a = PumpAsync(client.GetStream(), upstream.GetStream(), done.Token);
            var b = PumpAsync(upstream.GetStream(), client.GetStream(), done.Token);
            await Task.WhenAny(a, b);
            await done.CancelAsync();
        }
        catch (Exception) { }
        finally { client.Dispose(); }
    }

    async Task PumpAsync(NetworkStream from, NetworkStream to, CancellationToken ct)
    {
        var buffer = new byte[16 * 1024];
        while (true)
        {
            await _flowing.Task.WaitAsync(ct);
            int n = await from.ReadAsync(buffer, ct);
            if (n == 0) return;
            // What was read while freezing waits until the thaw.
            await _flowing.Task.WaitAsync(ct);
            await to.WriteAsync(buffer.AsMemory(0, n), ct);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Thaw();
        await _stop.CancelAsync();
        _listener.Stop();
        try { await _accepting; } catch (Exception) { }
        lock (_open) foreach (var c in _open) c.Dispose();
        _stop.Dispose();
    }
}
