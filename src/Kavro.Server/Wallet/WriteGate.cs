using System.Data.Common;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Wallet;

/// <summary>
/// The process's queue of SQLite wallet transactions, run by one thread of its own on one connection.
/// The operations waiting when the writer comes round are booked together in one transaction, each
/// inside a savepoint of its own, so one refused or failed operation undoes only itself; every answer
/// waits for that transaction's commit. SQLite's async calls complete at once, so an operation runs
/// start to end on that thread, and a batch costs one commit instead of one per operation.
/// </summary>
public sealed class WriteGate(IServiceScopeFactory scopes) : IDisposable
{
    /// <summary>The most operations booked in one transaction: enough to drain a burst, few enough to keep the write lock short.</summary>
    public const int MaxBatch = 128;

    readonly System.Threading.Channels.Channel<IQueued> _queue =
        System.Threading.Channels.Channel.CreateUnbounded<IQueued>(new() { SingleReader = true });

    int _waiting;

    /// <summary>Operations waiting for the writer to take them into a batch (a metric).</summary>
    public int Waiting => Volatile.Read(ref _waiting);
    readonly Lock _start = new();
    Thread? _writer;
    IServiceScope? _connectionScope;
    DbConnection? _connection;
    KavroDb? _own;
    readonly Dictionary<string, ReusedCommand> _commands = [];

    interface IQueued
    {
        /// <summary>Runs the operation inside the batch's transaction; keeps its outcome for after the commit.</summary>
        void Run(WriteBatch batch);
        void Answer();
        void Fail(Exception e);
        /// <summary>What the operation threw, if anything.</summary>
        Exception? Failure { get; }
    }

    sealed class Queued<T>(Func<WriteBatch, Task<T>> work, ExecutionContext? context, CancellationToken ct) : IQueued
    {
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T _result = default!;
        Exception? _failure;

        public void Run(WriteBatch batch)
        {
            try
            {
                ct.ThrowIfCancellationRequested();
                var task = context is null ? work(batch) : RunIn(context, () => work(batch));
                // Blocks only when an operation awaits something truly asynchronous.
                _result = task.GetAwaiter().GetResult();
            }
            catch (Exception e) { _failure = e; }
        }

        public void Answer()
        {
            if (_failure is OperationCanceledException c) Done.TrySetCanceled(c.CancellationToken);
            else if (_failure is not null) Done.TrySetException(_failure);
            else Done.TrySetResult(_result);
        }

        public void Fail(Exception e) => Done.TrySetException(e);

        public Exception? Failure => _failure;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the writer, inside the transaction of the batch it lands in, once every
    /// operation queued before it has run; the task completes when that transaction has committed.
    /// </summary>
    public Task<T> RunAsync<T>(Func<WriteBatch, Task<T>> work, CancellationToken ct)
    {
        if (_writer is null)
            lock (_start)
                if (_writer is null)
                {
                    _writer = new Thread(Loop) { IsBackground = true, Name = "Kavro wallet writer" };
                    _writer.Start();
                }
        var queued = new Queued<T>(work, ExecutionContext.Capture(), ct);
        if (_queue.Writer.TryWrite(queued)) Interlocked.Increment(ref _waiting);
        else queued.Fail(new ObjectDisposedException(nameof(WriteGate)));
        return queued.Done.Task;
    }

    static Task<T> RunIn<T>(ExecutionContext context, Func<Task<T>> work)
    {
        Task<T>? task = null;
        ExecutionContext.Run(context, _ => task = work(), null);
        return task!;
    }

    void Loop()
    {
        var reader = _queue.Reader;
        var batch = new List<IQueued>(MaxBatch);
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (batch.Count < MaxBatch && reader.TryRead(out var next)) batch.Add(next);
            Interlocked.Add(ref _waiting, -batch.Count);
            Book(batch);
            batch.Clear();
        }
        CloseConnection();
    }

    void Book(List<IQueued> batch)
    {
        try
        {
            var conn = Connection();
            using var tx = conn.BeginTransaction(IsolationLevelForWrites);
            // The writer's own context joins the batch's transaction once; every operation of the batch works in it.
            _own!.Database.UseTransaction(tx);
            try
            {
                var scope = new WriteBatch(conn, tx, _own, _commands);
                foreach (var q in batch)
                {
                    q.Run(scope);
                    // A full or failing store may have rolled back the whole transaction, the rows of operations before
                    // this one too: none of the batch may be answered as booked.
                    if (q.Failure is { } fault && StorageFaults.Is(fault)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
                }
                tx.Commit();
            }
            finally
            {
                _own.ChangeTracker.Clear();
                _own.Database.UseTransaction(null);
            }
        }
        catch (Exception e)
        {
            // Nothing of this batch is kept, so none of it is answered as booked.
            foreach (var q in batch) q.Fail(e);
            CloseConnection();
            return;
        }
        // Answered from the pool: waking each waiting request costs the writer time the next batch needs.
        ThreadPool.UnsafeQueueUserWorkItem(static answers => { foreach (var q in answers) q.Answer(); }, batch.ToArray(), preferLocal: false);
    }

    // Serializable is SQLite's BEGIN IMMEDIATE: the write lock from the start, as each operation took it before.
    const System.Data.IsolationLevel IsolationLevelForWrites = System.Data.IsolationLevel.Serializable;

    /// <summary>
    /// The writer's connection, opened through a context of its own so it gets every setting a context's connection
    /// gets. The operations work in that context too: none of them moves a request's context onto this connection and back.
    /// </summary>
    DbConnection Connection()
    {
        if (_connection is not null) return _connection;
        _connectionScope = scopes.CreateScope();
        _own = _connectionScope.ServiceProvider.GetRequiredService<KavroDb>();
        _own.Database.OpenConnection();
        return _connection = _own.Database.GetDbConnection();
    }

    void CloseConnection()
    {
        foreach (var c in _commands.Values) c.Inner.Dispose();
        _commands.Clear();
        _connection = null;
        _own = null;
        try { _connectionScope?.Dispose(); } catch (Exception) { /* a broken connection is dropped either way */ }
        _connectionScope = null;
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        // What is queued is booked and answered, and the writer's connection closed, before the server is gone.
        if (_writer is not null && _writer != Thread.CurrentThread) _writer.Join(TimeSpan.FromSeconds(30));
    }
}
