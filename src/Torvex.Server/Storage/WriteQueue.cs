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

    /// <summary>
    /// Statements that need no answer but their commit. Where the database takes batches, the
    /// statements of every such change waiting are sent in one round trip.
    /// </summary>
    /// <returns>When the commit happened, on the steady clock (<see cref="System.Diagnostics.Stopwatch.GetTimestamp"/>): every change of one commit gets the same moment.</returns>
    public async Task<long> RunAsync(IReadOnlyList<Statement> statements, CancellationToken ct)
    {
        var op = new StatementsOp(statements);
        await _queue.Writer.WriteAsync(op, ct);
        return await op.Done.Task;
    }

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
            if (_connection.CanCreateBatch && ops.All(op => op is StatementsOp))
            {
                // One batch outside a transaction runs as one implicit transaction: the changes
                // and the commit take a single round trip.
                await FlushAsync(ops.SelectMany(op => ((StatementsOp)op).Statements).ToList(), _connection, null);
            }
            else
            {
                await using var tx = await _connection.BeginTransactionAsync(_stop.Token);
                await ExecuteAsync(ops, _connection, tx);
                await tx.CommitAsync(_stop.Token);
            }
        }
        catch (Exception e)
        {
            // A broken connection is not reused; the next batch opens a fresh one.
            if (_connection != null) { await _connection.DisposeAsync(); _connection = null; }
            if (ops.Count == 1) ops[0].Fail(e);
            return false;
        }
        long committed = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var op in ops) op.Succeed(committed);
        return true;
    }

    async Task ExecuteAsync(IReadOnlyList<Op> ops, DbConnection c, DbTransaction tx)
    {
        var pending = new List<Statement>();
        foreach (var op in ops)
        {
            if (op is StatementsOp s && c.CanCreateBatch) { pending.AddRange(s.Statements); continue; }
            await FlushAsync(pending, c, tx);
            await op.ExecuteAsync(c, tx);
        }
        await FlushAsync(pending, c, tx);
    }

    async Task FlushAsync(List<Statement> statements, DbConnection c, DbTransaction? tx)
    {
        if (statements.Count == 0) return;
        await using var batch = c.CreateBatch();
        batch.Transaction = tx;
        foreach (var st in statements)
        {
            var cmd = batch.CreateBatchCommand();
            cmd.CommandText = st.Sql;
            st.Bind(cmd.Parameters, cmd.CreateParameter);
            batch.BatchCommands.Add(cmd);
        }
        await batch.ExecuteNonQueryAsync(_stop.Token);
        statements.Clear();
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
        public abstract void Succeed(long committed);
        public abstract void Fail(Exception e);
    }

    sealed class StatementsOp(IReadOnlyList<Statement> statements) : Op
    {
        public readonly IReadOnlyList<Statement> Statements = statements;
        public readonly TaskCompletionSource<long> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public override async Task ExecuteAsync(DbConnection c, DbTransaction tx)
        {
            foreach (var st in Statements)
            {
                await using var cmd = c.CreateCommand();
                cmd.CommandText = st.Sql;
                cmd.Transaction = tx;
                st.Bind(cmd.Parameters, cmd.CreateParameter);
                await cmd.ExecuteNonQueryAsync();
            }
        }
        public override void Succeed(long committed) => Done.TrySetResult(committed);
        public override void Fail(Exception e) => Done.TrySetException(e);
    }

    sealed class Op<T>(Func<DbConnection, DbTransaction, Task<T>> work) : Op
    {
        T _result = default!;
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public override async Task ExecuteAsync(DbConnection c, DbTransaction tx) => _result = await work(c, tx);
        public override void Succeed(long committed) => Done.TrySetResult(_result);
        public override void Fail(Exception e) => Done.TrySetException(e);
    }
}

/// <summary>One SQL statement with its parameters.</summary>
public sealed record Statement(string Sql, params (string Name, object Value)[] Args)
{
    /// <summary>Adds the parameters, named "@" + name, to a command of any provider.</summary>
    public void Bind(System.Data.Common.DbParameterCollection parameters, Func<DbParameter> create)
    {
        foreach (var (name, value) in Args)
        {
            var p = create();
            p.ParameterName = "@" + name;
            p.Value = value;
            parameters.Add(p);
        }
    }
}
