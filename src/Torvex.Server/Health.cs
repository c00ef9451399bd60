using Torvex.Server.Storage;

namespace Torvex.Server;

/// <summary>
/// Whether the process can take players' results: a write is committed to find out. A load
/// balancer asks often; one probe a second answers them all.
/// </summary>
public sealed class Health(IGameStore store)
{
    static readonly TimeSpan Fresh = TimeSpan.FromSeconds(1);
    static readonly TimeSpan ProbeLimit = TimeSpan.FromSeconds(5);
    readonly Lock _gate = new();
    Task<bool>? _probe;
    long _startedTick;

    public Task<bool> ReadyAsync()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_gate)
        {
            if (_probe == null || (_probe.IsCompleted && System.Diagnostics.Stopwatch.GetElapsedTime(_startedTick, now) >= Fresh))
            {
                _startedTick = now;
                _probe = ProbeAsync();
            }
            return _probe;
        }
    }

    async Task<bool> ProbeAsync()
    {
        // A write that waits this long behind the others is as good as refused.
        using var limit = new CancellationTokenSource(ProbeLimit);
        try { return await store.CanWriteAsync(limit.Token); }
        catch (Exception) { return false; }
    }
}
