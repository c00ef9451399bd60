using System.Data.Common;
using System.Threading.Channels;

namespace Torvex.Server.Storage;

/// <summary>
/// Group commit: one writer takes every waiting change, runs them in one transaction and commits
/// once, then answers all of them. Under load one disk flush then carries many results; alone, a
/// change waits for nothing but its own commit. A change is answered only after its commit.
/// If a batch fails, each of its changes is tried again on its own, so one bad change cannot
/// take the others down with it.
/// </summary>
public sealed class WriteQueue : IAsyncDisposable
{
    readonly Func<CancellationToken, Task<DbConnection>> _open;
    readonly int _maxBatch;
    readonly Channel<Op> _queue = Channel.CreateBounded<Op>(new BoundedChannelOptions(16384) { SingleReader = true });
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;
    DbConnection? _connection;

    public WriteQueue(Func<CancellationToken, Task<DbConnection>> open, int maxBatch)
    {
        _open = open;
        _maxBatch = Math.Max(1, maxBatch);
        _loop = Task.Run(RunAsync);
    }

    public async Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        var op = new Op<T>(work);
        await _queue.Writer.WriteAsync(op, ct);
        return await op.Done.Task;
    }

    public Task RunAsync(Func<DbConnection, DbTransaction, Task> work, CancellationToken ct) =>
        RunAsync<bool>(async (c, tx) => { await work(c, tx); return true; }, ct);

    async Task RunAsync()
    {
        var batch = new List<Op>(_maxBatch);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < _maxBatch && reader.TryRead(out var op)) batch.Add(op);
            if (batch.Count == 0) continue;
            if (await TryCommitAsync(batch)) continue;
            if (batch.Count == 1) continue;
            foreach (var op in batch) await TryCommitAsync([op]);
        }
        if (_connection != null) await _connection.DisposeAsync();
    }

    /// <summary>Runs the changes in one transaction; answers them all with the outcome.</summary>
    async Task<bool> TryCommitAsync(IReadOnlyList<Op> ops)
    {
        try
        {
            _connection ??= await _open(_stop.Token);
            await using var tx = await _connection.BeginTransactionAsync(_stop.Token);
            foreach (var op in ops) await op.ExecuteAsync(_connection, tx);
            await tx.CommitAsync(_stop.Token);
        }
        catch (Exception e)
        {
            // A broken connection is not reused; the next batch opens a fresh one.
            if (_connection != null) { await _connection.DisposeAsync(); _connection = null; }
            if (ops.Count == 1) ops[0].Fail(e);
            return false;
        }
        foreach (var op in ops) op.Succeed();
        return true;
    }

    /// <summary>Stops taking changes, commits those already queued, then closes the connection.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        _stop.Dispose();
    }

    abstract class Op
    {
        public abstract Task ExecuteAsync(DbConnection c, DbTransaction tx);
        public abstract void Succeed();
        public abstract void Fail(Exception e);
    }

    sealed class Op<T>(Func<DbConnection, DbTransaction, Task<T>> work) : Op
    {
        T _result = default!;
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public override async Task ExecuteAsync(DbConnection c, DbTransaction tx) => _result = await work(c, tx);
        public override void Succeed() => Done.TrySetResult(_result);
        public override void Fail(Exception e) => Done.TrySetException(e);
    }
}
