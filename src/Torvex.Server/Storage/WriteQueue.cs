using System.Data.Common;

namespace Torvex.Server.Storage;

/// <summary>
/// Group commit: one writer takes every waiting change, runs them in one transaction and commits
/// once, then answers all of them. Under load one disk flush then carries many results; alone, a
/// change waits for nothing but its own commit. A change is answered only after its commit.
/// If a batch fails, each of its changes is tried again on its own, so one bad change cannot
/// take the others down with it.
/// </summary>
/// <remarks>
/// The writer is a thread of its own that talks to the database synchronously. Every request
/// of a busy server is work on the thread pool; a writer that waited there for each reply from
/// the database would queue behind them at every step, and each commit, which all the waiting
/// saves share, would take as long as the queue is deep.
/// Online saves of one commit are handed to the store together (<see cref="OnlineSave"/>), so
/// the store can write any number of them in one statement per table.
/// Where the store tells other processes of the saves, it does so in a transaction of its own on
/// a second connection, once the saves' commit is on the disk and before any of them is answered.
/// PostgreSQL lets one notifying transaction commit at a time, holding its lock through the disk
/// flush: notices in the saves' own commits would make every commit wait for the flushes of all
/// the others, where commits without them share one flush. The notice's transaction writes
/// nothing worth keeping, so it does not wait for a flush, and holds the lock only a moment.
/// </remarks>
public sealed class WriteQueue : IAsyncDisposable
{
    // Changes waiting beyond this make their senders wait for room rather than fill the memory.
    const int MaxWaiting = 16384;
    readonly Func<DbConnection> _open;
    readonly Func<IReadOnlyList<OnlineSave>, IEnumerable<Statement>> _saveStatements;
    readonly Func<IReadOnlyList<OnlineSave>, IEnumerable<Statement>> _notices;
    readonly Func<DbConnection>? _openNotices;
    readonly int _maxBatch;
    readonly object _gate = new();
    readonly Queue<Op> _waiting = new();
    readonly SemaphoreSlim _room = new(MaxWaiting, MaxWaiting);
    readonly Task _finished;
    bool _closed;

    /// <param name="open">Opens the writer's connection, set up for durable commits.</param>
    /// <param name="saveStatements">The statements that write a commit's online saves.</param>
    /// <param name="notices">The statements that tell other processes of a commit's online saves, run after it.</param>
    /// <param name="openNotices">Opens the connection the notices go through (they need no flush); none when there are no notices.</param>
    /// <param name="writers">
    /// Writers at once, each with its connection. With more than one, a batch is sent while the
    /// one before waits for its flush. Changes sent one after the other are still committed in
    /// that order, since the second is only sent once the first is answered; the saves' rows are
    /// taken in one order by every writer, so two writers cannot deadlock on them.
    /// </param>
    public WriteQueue(Func<DbConnection> open, Func<IReadOnlyList<OnlineSave>, IEnumerable<Statement>> saveStatements, int maxBatch, int writers = 1,
        Func<IReadOnlyList<OnlineSave>, IEnumerable<Statement>>? notices = null, Func<DbConnection>? openNotices = null)
    {
        _open = open;
        _saveStatements = saveStatements;
        _notices = notices ?? (_ => []);
        _openNotices = openNotices;
        _maxBatch = Math.Max(1, maxBatch);
        _finished = Task.WhenAll(Enumerable.Range(0, Math.Max(1, writers)).Select(n =>
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            new Thread(() => Run(done)) { IsBackground = true, Name = "torvex-writer-" + n }.Start();
            return done.Task;
        }));
    }

    /// <summary>Told of every commit that succeeded: how many changes it carried and how long it took.</summary>
    public Action<int, TimeSpan>? Committed { get; set; }

    /// <summary>Changes waiting for a commit or in the one under way.</summary>
    public int Depth => MaxWaiting - _room.CurrentCount;

    /// <summary>Work that reads what it wrote (an id given by the database); it runs in the commit's transaction.</summary>
    public async Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct)
    {
        var op = new WorkOp<T>(work);
        await EnqueueAsync(op, ct);
        return await op.Done.Task;
    }

    /// <summary>
    /// Statements that need no answer but their commit. Where the database takes batches, the
    /// statements of every such change waiting are sent in one round trip.
    /// </summary>
    /// <returns>When the commit happened, on the steady clock (<see cref="System.Diagnostics.Stopwatch.GetTimestamp"/>): every change of one commit gets the same moment.</returns>
    public async Task<long> RunAsync(IReadOnlyList<Statement> statements, CancellationToken ct)
    {
        var op = new StatementsOp(statements);
        await EnqueueAsync(op, ct);
        return await op.Done.Task;
    }

    /// <summary>An online save, written together with the others of its commit; returns as <see cref="RunAsync(IReadOnlyList{Statement}, CancellationToken)"/>.</summary>
    public async Task<long> SaveAsync(OnlineSave save, CancellationToken ct)
    {
        var op = new SaveOp(save);
        await EnqueueAsync(op, ct);
        return await op.Done.Task;
    }

    async Task EnqueueAsync(Op op, CancellationToken ct)
    {
        await _room.WaitAsync(ct);
        lock (_gate)
        {
            if (_closed)
            {
                _room.Release();
                throw new ObjectDisposedException(nameof(WriteQueue), "the store is closing");
            }
            _waiting.Enqueue(op);
            Monitor.Pulse(_gate);
        }
    }

    void Run(TaskCompletionSource finished)
    {
        var batch = new List<Op>(_maxBatch);
        DbConnection? connection = null, noticeConnection = null;
        try
        {
            while (true)
            {
                lock (_gate)
                {
                    while (_waiting.Count == 0 && !_closed) Monitor.Wait(_gate);
                    if (_waiting.Count == 0) { Monitor.PulseAll(_gate); break; }
                    while (batch.Count < _maxBatch && _waiting.TryDequeue(out var op)) batch.Add(op);
                    // More left: another writer may take them while this one commits.
                    if (_waiting.Count > 0) Monitor.Pulse(_gate);
                }
                if (!TryCommit(batch, ref connection, ref noticeConnection, out var failure) && batch.Count > 1)
                {
                    // A database that did not answer in time would not answer each change alone
                    // either: trying them one by one would hold the last for the batch's size
                    // times the time-out. They all fail with the batch.
                    if (IsUnavailable(failure)) foreach (var op in batch) op.Fail(failure!);
                    else foreach (var op in batch) TryCommit([op], ref connection, ref noticeConnection, out _);
                }
                _room.Release(batch.Count);
                batch.Clear();
            }
            CloseQuietly(connection);
            CloseQuietly(noticeConnection);
            finished.TrySetResult();
        }
        catch (Exception e)
        {
            finished.TrySetException(e);
        }
    }

    // Everything queued has been answered by now: a connection the database broke (frozen, gone)
    // may fail even to close, which leaves nothing undone and must not fail the stop.
    static void CloseQuietly(System.Data.Common.DbConnection? connection)
    {
        try { connection?.Dispose(); }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or IOException) { }
    }

    /// <summary>Runs the changes in one transaction; answers them all with the outcome.</summary>
    bool TryCommit(IReadOnlyList<Op> ops, ref DbConnection? connection, ref DbConnection? noticeConnection, out Exception? failure)
    {
        failure = null;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var saves = new List<OnlineSave>();
        try
        {
            connection ??= _open();
            var statements = new List<Statement>();
            foreach (var op in ops)
                if (op is StatementsOp s) statements.AddRange(s.Statements);
                else if (op is SaveOp save) saves.Add(save.Save);
            if (saves.Count > 0) statements.AddRange(_saveStatements(saves));

            if (connection.CanCreateBatch && ops.All(op => op is not IWork))
            {
                // One batch outside a transaction runs as one implicit transaction: the changes
                // and the commit take a single round trip.
                Execute(statements, connection, null);
            }
            else
            {
                using var tx = connection.BeginTransaction();
                Execute(statements, connection, tx);
                foreach (var op in ops)
                    if (op is IWork work) work.Execute(connection, tx);
                tx.Commit();
            }
        }
        catch (Exception e)
        {
            // A broken connection is not reused; the next batch opens a fresh one.
            connection?.Dispose();
            connection = null;
            failure = e;
            if (ops.Count == 1) ops[0].Fail(e);
            return false;
        }
        long committed = System.Diagnostics.Stopwatch.GetTimestamp();
        Committed?.Invoke(ops.Count, System.Diagnostics.Stopwatch.GetElapsedTime(started, committed));
        if (saves.Count > 0) Tell(saves, ref noticeConnection);
        foreach (var op in ops) op.Succeed(committed);
        return true;
    }

    /// <summary>
    /// Sends the notices of committed saves; a broken connection is replaced and the notices sent
    /// once more. The saves stand whatever happens here: when the database cannot be reached even
    /// then, the listening processes lose their connection to it as well, and read their lists
    /// again once they listen again.
    /// </summary>
    void Tell(List<OnlineSave> saves, ref DbConnection? connection)
    {
        if (_openNotices == null) return;
        var notices = _notices(saves).ToList();
        for (int attempt = 0; attempt < 2 && notices.Count > 0; attempt++)
        {
            try
            {
                connection ??= _openNotices();
                Execute(notices, connection, null);
                return;
            }
            catch (Exception)
            {
                // Whatever the fault, the writer goes on: its saves are committed.
                connection?.Dispose();
                connection = null;
            }
        }
    }

    // The database did not answer in time, or the connection to it broke; not a change it refused.
    static bool IsUnavailable(Exception? e) =>
        e is TimeoutException || e?.InnerException is TimeoutException or IOException or System.Net.Sockets.SocketException;

    static void Execute(List<Statement> statements, DbConnection c, DbTransaction? tx)
    {
        if (statements.Count == 0) return;
        if (c.CanCreateBatch)
        {
            using var batch = c.CreateBatch();
            batch.Transaction = tx;
            foreach (var st in statements)
            {
                var cmd = batch.CreateBatchCommand();
                cmd.CommandText = st.Sql;
                st.Bind(cmd.Parameters, cmd.CreateParameter);
                batch.BatchCommands.Add(cmd);
            }
            batch.ExecuteNonQuery();
            return;
        }
        foreach (var st in statements)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = st.Sql;
            cmd.Transaction = tx;
            st.Bind(cmd.Parameters, cmd.CreateParameter);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>Stops taking changes, commits those already queued, then closes the connection.</summary>
    public async ValueTask DisposeAsync()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        await _finished;
    }

    abstract class Op
    {
        public abstract void Succeed(long committed);
        public abstract void Fail(Exception e);
    }

    interface IWork
    {
        void Execute(DbConnection c, DbTransaction tx);
    }

    /// <summary>A change answered with its commit's moment.</summary>
    class CommitOp : Op
    {
        public readonly TaskCompletionSource<long> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public override void Succeed(long committed) => Done.TrySetResult(committed);
        public override void Fail(Exception e) => Done.TrySetException(e);
    }

    sealed class StatementsOp(IReadOnlyList<Statement> statements) : CommitOp
    {
        public readonly IReadOnlyList<Statement> Statements = statements;
    }

    sealed class SaveOp(OnlineSave save) : CommitOp
    {
        public readonly OnlineSave Save = save;
    }

    sealed class WorkOp<T>(Func<DbConnection, DbTransaction, T> work) : Op, IWork
    {
        T _result = default!;
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public void Execute(DbConnection c, DbTransaction tx) => _result = work(c, tx);
        public override void Succeed(long committed) => Done.TrySetResult(_result);
        public override void Fail(Exception e) => Done.TrySetException(e);
    }
}

/// <summary>One online time to keep as the user's best of its period and of its level.</summary>
public sealed record OnlineSave(int UserId, long PeriodMs, int Level, int TimeMs, long AtMs);

/// <summary>One SQL statement with its parameters.</summary>
public sealed record Statement(string Sql, params (string Name, object Value)[] Args)
{
    /// <summary>
    /// Adds the parameters to a command of any provider: named "@" + name, or by position
    /// ($1, $2 …) when the names are empty, which spares the driver reading the text for names.
    /// </summary>
    public void Bind(DbParameterCollection parameters, Func<DbParameter> create)
    {
        foreach (var (name, value) in Args)
        {
            var p = create();
            if (name.Length > 0) p.ParameterName = "@" + name;
            p.Value = value;
            parameters.Add(p);
        }
    }
}
