using System.Data.Common;
using Kavro.Server.Infrastructure;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using Npgsql;

namespace Kavro.Server.Wallet;

/// <summary>Thrown inside a wallet operation when a change would take a balance below zero.</summary>
public sealed class NotEnoughCoinsException() : Exception("The balance does not cover the change.");

/// <summary>
/// The only way balances change. <see cref="RunAsync{T}"/> runs one operation for one player as one
/// transaction with the player's balance row locked; inside it, <see cref="WalletScope.PostAsync"/>
/// moves coins with a conditional update that cannot go below zero and writes the ledger row beside it.
/// A unique operation key per change makes a retried request find the first result.
/// </summary>
public sealed class Ledger(KavroDb db, TimeProvider clock, ILogger<Ledger> log, WriteGate gate)
{
    const int Attempts = 6;

    /// <summary>The SQLite writer's batch while this request's operation runs in it.</summary>
    WriteBatch? batch;

    public KavroDb Db => db;
    public TimeProvider Clock => clock;

    /// <summary>
    /// Runs <paramref name="operation"/> for player <paramref name="userId"/> in one transaction.
    /// Returns <paramref name="refused"/> (and keeps nothing) when the player does not exist or a change
    /// would take a balance below zero. A clash with a concurrent request runs the operation again, which
    /// then sees the other request's result.
    /// </summary>
    public Task<T> RunAsync<T>(long userId, Func<WalletScope, Task<T>> operation, T refused, CancellationToken ct = default) =>
        // SQLite has one writer at a time: waiting in line here is far cheaper than many connections retrying a busy database,
        // and the operations waiting together share one commit.
        Operations.ServerMetrics.LedgerAsync(db.Database.IsSqlite() ? gate.RunAsync(batch => RunInBatchAsync(batch, userId, operation, refused, ct), ct) : RunNowAsync(userId, operation, refused, ct), refused);

    /// <summary>
    /// One operation inside the SQLite writer's batch transaction, in a savepoint of its own: the request's
    /// context works on the writer's connection for the time of the operation, and a refusal or a failure
    /// rolls back to the savepoint, which leaves the other operations of the batch untouched.
    /// </summary>
    async Task<T> RunInBatchAsync<T>(WriteBatch batch, long userId, Func<WalletScope, Task<T>> operation, T refused, CancellationToken ct)
    {
        var database = db.Database;
        var connectionString = database.GetConnectionString();
        database.SetDbConnection(batch.Connection, contextOwnsConnection: false);
        this.batch = batch;
        try
        {
            await database.UseTransactionAsync(batch.Transaction, ct);
            for (var attempt = 1; ; attempt++)
            {
                db.ChangeTracker.Clear();
                batch.Begin();
                try
                {
                    var balance = await LockAsync(userId, ct);
                    if (balance is null) return Undone(batch, refused);
                    var scope = new WalletScope(this, userId, balance.Value);
                    var result = await operation(scope);
                    if (scope.Refused) return Undone(batch, result);
                    batch.Keep();
                    return result;
                }
                catch (NotEnoughCoinsException)
                {
                    return Undone(batch, refused);
                }
                catch (Exception e) when (attempt < Attempts && IsClash(e))
                {
                    // Within the writer's own transaction only a key written meanwhile can clash; the next run finds it.
                    Undone(batch, refused);
                    log.LogInformation("Wallet operation for user {User} clashed ({Error}); running it again", userId, e.GetType().Name);
                }
                catch
                {
                    Undone(batch, refused);
                    throw;
                }
            }
        }
        finally
        {
            this.batch = null;
            await database.UseTransactionAsync(null, CancellationToken.None);
            // Back to a connection of its own, so the request's later reads never touch the writer's connection.
            database.SetDbConnection(null, contextOwnsConnection: true);
            database.SetConnectionString(connectionString);
        }
    }

    T Undone<T>(WriteBatch batch, T answer)
    {
        batch.Undo();
        // Rows the operation added or changed are gone from the database; they must not be saved later either.
        db.ChangeTracker.Clear();
        return answer;
    }

    async Task<T> RunNowAsync<T>(long userId, Func<WalletScope, Task<T>> operation, T refused, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            db.ChangeTracker.Clear();
            await using var tx = await db.Database.BeginTransactionAsync(ct);
            try
            {
                var balance = await LockAsync(userId, ct);
                if (balance is null) return refused;
                var scope = new WalletScope(this, userId, balance.Value);
                var result = await operation(scope);
                if (scope.Refused)
                {
                    await tx.RollbackAsync(ct);
                    return result;
                }
                await tx.CommitAsync(ct);
                return result;
            }
            catch (NotEnoughCoinsException)
            {
                await tx.RollbackAsync(CancellationToken.None);
                return refused;
            }
            catch (Exception e) when (attempt < Attempts && IsClash(e))
            {
                await tx.RollbackAsync(CancellationToken.None);
                log.LogInformation("Wallet operation for user {User} clashed ({Error}); running it again", userId, e.GetType().Name);
                await Task.Delay(Random.Shared.Next(2, 10 * attempt), ct);
            }
        }
    }

    /// <summary>Locks two players' rows in id order (so two such operations cannot deadlock) and runs one operation.</summary>
    public Task<T> RunAsync<T>(long first, long second, Func<WalletScope, WalletScope, Task<T>> operation, T refused, CancellationToken ct = default)
    {
        var (low, high) = first < second ? (first, second) : (second, first);
        return RunAsync(low, async a =>
        {
            var b = await a.JoinAsync(high, ct);
            if (b is null) { a.Refuse(); return refused; }
            return first < second ? await operation(a, b) : await operation(b, a);
        }, refused, ct);
    }

    internal async Task<Coins?> LockAsync(long userId, CancellationToken ct)
    {
        // SQLite: the transaction is BEGIN IMMEDIATE, which already holds the database's write lock.
        // Plain commands on the context's connection: this runs for every wallet operation, inside the lock.
        // In the SQLite writer's batch there is nothing to ask.
        await using var cmd = Command(batch is null && db.Database.IsNpgsql()
            ? "SELECT bonus_coin, special_coin, win_coin FROM users WHERE id = @id FOR UPDATE"
            : "SELECT bonus_coin, special_coin, win_coin FROM users WHERE id = @id", ("id", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new Coins(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
    }

    /// <summary>The operation runs in the SQLite writer's batch (else in a PostgreSQL transaction of its own).</summary>
    internal bool InWriterBatch => batch is not null;

    /// <summary>A command in the running transaction, with its parameters (names without the '@').</summary>
    internal DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        if (batch is not null) return batch.Command(sql, parameters);
        var cmd = db.Database.GetDbConnection().CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = db.Database.CurrentTransaction?.GetDbTransaction();
        Bind(cmd, parameters);
        return cmd;
    }

    internal static void Bind(DbCommand cmd, (string Name, object? Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
    }

    /// <summary>A unique key met twice, a deadlock, a serialization failure or a busy database: worth another try.</summary>
    static bool IsClash(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is PostgresException pg && pg.SqlState is PostgresErrorCodes.UniqueViolation
                    or PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected) return true;
            if (x is SqliteException sq && (sq.SqliteErrorCode is 5 or 6
                    || sq.SqliteExtendedErrorCode is 2067 or 1555)) return true; // busy, locked, unique, primary key
        }
        return false;
    }

    /// <summary>Players whose stored balances differ from the sums of their ledger rows (should always be none).</summary>
    public async Task<IReadOnlyList<AuditRow>> AuditAsync(CancellationToken ct = default) =>
        await db.Database.SqlQuery<AuditRow>($"""
            SELECT u.id AS "UserId", u.bonus_coin AS "Bonus", u.special_coin AS "Special", u.win_coin AS "Win",
                   COALESCE(SUM(l.bonus_change), 0) AS "LedgerBonus", COALESCE(SUM(l.special_change), 0) AS "LedgerSpecial",
                   COALESCE(SUM(l.win_change), 0) AS "LedgerWin"
            FROM users u LEFT JOIN ledger_entries l ON l.user_id = u.id
            GROUP BY u.id, u.bonus_coin, u.special_coin, u.win_coin
            HAVING u.bonus_coin <> COALESCE(SUM(l.bonus_change), 0) OR u.special_coin <> COALESCE(SUM(l.special_change), 0)
                OR u.win_coin <> COALESCE(SUM(l.win_change), 0)
            """).ToListAsync(ct);

    /// <summary>The sums of every ledger row by reason: what came in and went out, over all players.</summary>
    public async Task<IReadOnlyList<ReasonTotal>> TotalsAsync(CancellationToken ct = default) =>
        await db.Database.SqlQuery<ReasonTotal>($"""
            SELECT reason AS "Reason", COUNT(*) AS "Count", SUM(bonus_change) AS "Bonus", SUM(special_change) AS "Special", SUM(win_change) AS "Win"
            FROM ledger_entries GROUP BY reason ORDER BY reason
            """).ToListAsync(ct);

    /// <summary>
    /// Credits the sign-up bonus of a new account as its first ledger row. Safe to call twice: the
    /// second call finds the first row. Does nothing for an amount of 0.
    /// </summary>
    public Task<bool> CreditRegistrationAsync(long userId, long bonus, CancellationToken ct = default) =>
        bonus <= 0 ? Task.FromResult(true) : RunAsync(userId, async w =>
        {
            await w.PostOnceAsync(LedgerReason.Registration, $"registration:{userId}", new Coins(bonus, 0, 0), $"user:{userId}");
            return true;
        }, false, ct);
}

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

    readonly System.Threading.Channels.Channel<IQueued> queue =
        System.Threading.Channels.Channel.CreateUnbounded<IQueued>(new() { SingleReader = true });

    int waiting;

    /// <summary>Operations waiting for the writer to take them into a batch (a metric).</summary>
    public int Waiting => Volatile.Read(ref waiting);
    readonly Lock start = new();
    Thread? writer;
    IServiceScope? connectionScope;
    DbConnection? connection;
    readonly Dictionary<string, ReusedCommand> commands = [];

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
        T result = default!;
        Exception? failure;

        public void Run(WriteBatch batch)
        {
            try
            {
                ct.ThrowIfCancellationRequested();
                var task = context is null ? work(batch) : RunIn(context, () => work(batch));
                // Blocks only when an operation awaits something truly asynchronous.
                result = task.GetAwaiter().GetResult();
            }
            catch (Exception e) { failure = e; }
        }

        public void Answer()
        {
            if (failure is OperationCanceledException c) Done.TrySetCanceled(c.CancellationToken);
            else if (failure is not null) Done.TrySetException(failure);
            else Done.TrySetResult(result);
        }

        public void Fail(Exception e) => Done.TrySetException(e);

        public Exception? Failure => failure;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the writer, inside the transaction of the batch it lands in, once every
    /// operation queued before it has run; the task completes when that transaction has committed.
    /// </summary>
    public Task<T> RunAsync<T>(Func<WriteBatch, Task<T>> work, CancellationToken ct)
    {
        if (writer is null)
            lock (start)
                if (writer is null)
                {
                    writer = new Thread(Loop) { IsBackground = true, Name = "Kavro wallet writer" };
                    writer.Start();
                }
        var queued = new Queued<T>(work, ExecutionContext.Capture(), ct);
        if (queue.Writer.TryWrite(queued)) Interlocked.Increment(ref waiting);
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
        var reader = queue.Reader;
        var batch = new List<IQueued>(MaxBatch);
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (batch.Count < MaxBatch && reader.TryRead(out var next)) batch.Add(next);
            Interlocked.Add(ref waiting, -batch.Count);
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
            var scope = new WriteBatch(conn, tx, commands);
            foreach (var q in batch)
            {
                q.Run(scope);
                // A full or failing store may have rolled back the whole transaction, the rows of operations before
                // this one too: none of the batch may be answered as booked.
                if (q.Failure is { } fault && StorageFaults.Is(fault)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
            }
            tx.Commit();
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

    /// <summary>The writer's connection, opened through a context of its own so it gets every setting a context's connection gets.</summary>
    DbConnection Connection()
    {
        if (connection is not null) return connection;
        connectionScope = scopes.CreateScope();
        var own = connectionScope.ServiceProvider.GetRequiredService<KavroDb>();
        own.Database.OpenConnection();
        return connection = own.Database.GetDbConnection();
    }

    void CloseConnection()
    {
        foreach (var c in commands.Values) c.Inner.Dispose();
        commands.Clear();
        connection = null;
        try { connectionScope?.Dispose(); } catch (Exception) { /* a broken connection is dropped either way */ }
        connectionScope = null;
    }

    public void Dispose()
    {
        queue.Writer.TryComplete();
        // What is queued is booked and answered, and the writer's connection closed, before the server is gone.
        if (writer is not null && writer != Thread.CurrentThread) writer.Join(TimeSpan.FromSeconds(30));
    }
}

/// <summary>The running batch transaction of the SQLite writer, and one operation's savepoint in it.</summary>
public sealed class WriteBatch
{
    const string Savepoint = "SAVEPOINT wallet_op", Release = "RELEASE wallet_op", RollbackTo = "ROLLBACK TO wallet_op";

    /// <summary>The wallet's statements are a fixed few; past this many texts a statement is not kept.</summary>
    const int MaxKept = 256;

    readonly Dictionary<string, ReusedCommand> commands;

    internal WriteBatch(DbConnection connection, DbTransaction transaction, Dictionary<string, ReusedCommand> commands)
    {
        Connection = connection;
        Transaction = transaction;
        this.commands = commands;
    }

    public DbConnection Connection { get; }
    public DbTransaction Transaction { get; }

    internal void Begin() => Run(Savepoint);

    internal void Keep() => Run(Release);

    /// <summary>Undoes what the operation wrote since <see cref="Begin"/>, leaving the batch's other operations as they are.</summary>
    internal void Undo()
    {
        Run(RollbackTo);
        Run(Release);
    }

    void Run(string sql)
    {
        using var cmd = Command(sql, []);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// A command for <paramref name="sql"/> in the batch's transaction. The writer runs the same few statements
    /// thousands of times: each keeps its prepared statement on the writer's connection instead of being parsed again.
    /// </summary>
    internal DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        if (!commands.TryGetValue(sql, out var reused) && commands.Count >= MaxKept) return Own(sql, parameters);
        if (reused is null)
        {
            var created = Connection.CreateCommand();
            created.CommandText = sql;
            commands[sql] = reused = new ReusedCommand(created);
        }
        else if (reused.InUse)
            return Own(sql, parameters); // the same statement still reading further up
        var inner = reused.Inner;
        inner.Transaction = Transaction;
        if (!SameNames(inner.Parameters, parameters))
        {
            inner.Parameters.Clear();
            Ledger.Bind(inner, parameters);
        }
        else
            for (var i = 0; i < parameters.Length; i++)
                inner.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
        reused.InUse = true;
        return reused;
    }

    DbCommand Own(string sql, (string Name, object? Value)[] parameters)
    {
        var own = Connection.CreateCommand();
        own.CommandText = sql;
        own.Transaction = Transaction;
        Ledger.Bind(own, parameters);
        return own;
    }

    static bool SameNames(DbParameterCollection bound, (string Name, object? Value)[] parameters)
    {
        if (bound.Count != parameters.Length) return false;
        for (var i = 0; i < parameters.Length; i++)
        {
            var name = bound[i].ParameterName;
            if (name.Length != parameters[i].Name.Length + 1 || !name.AsSpan(1).SequenceEqual(parameters[i].Name)) return false;
        }
        return true;
    }
}

/// <summary>A command of the writer's connection lent to one operation; disposing it hands it back, prepared.</summary>
sealed class ReusedCommand(DbCommand inner) : DbCommand
{
    public DbCommand Inner { get; } = inner;
    public bool InUse { get; set; }

    [System.Diagnostics.CodeAnalysis.AllowNull]
    public override string CommandText { get => Inner.CommandText; set => throw new NotSupportedException(); }
    public override int CommandTimeout { get => Inner.CommandTimeout; set => Inner.CommandTimeout = value; }
    public override System.Data.CommandType CommandType { get => Inner.CommandType; set => Inner.CommandType = value; }
    public override bool DesignTimeVisible { get; set; }
    public override System.Data.UpdateRowSource UpdatedRowSource { get => Inner.UpdatedRowSource; set => Inner.UpdatedRowSource = value; }
    protected override DbConnection? DbConnection { get => Inner.Connection; set => throw new NotSupportedException(); }
    protected override DbParameterCollection DbParameterCollection => Inner.Parameters;
    protected override DbTransaction? DbTransaction { get => Inner.Transaction; set => Inner.Transaction = value; }
    public override void Cancel() => Inner.Cancel();
    public override int ExecuteNonQuery() => Inner.ExecuteNonQuery();
    public override object? ExecuteScalar() => Inner.ExecuteScalar();
    public override void Prepare() => Inner.Prepare();
    protected override DbParameter CreateDbParameter() => Inner.CreateParameter();
    protected override DbDataReader ExecuteDbDataReader(System.Data.CommandBehavior behavior) => Inner.ExecuteReader(behavior);

    protected override void Dispose(bool disposing) => InUse = false;

    public override ValueTask DisposeAsync()
    {
        InUse = false;
        return ValueTask.CompletedTask;
    }
}

public sealed class BalanceRow
{
    public long Bonus { get; set; }
    public long Special { get; set; }
    public long Win { get; set; }
}

public sealed class AuditRow
{
    public long UserId { get; set; }
    public long Bonus { get; set; }
    public long Special { get; set; }
    public long Win { get; set; }
    public long LedgerBonus { get; set; }
    public long LedgerSpecial { get; set; }
    public long LedgerWin { get; set; }
}

public sealed class ReasonTotal
{
    public string Reason { get; set; } = "";
    public long Count { get; set; }
    public long Bonus { get; set; }
    public long Special { get; set; }
    public long Win { get; set; }
}

/// <summary>One player's wallet inside a running ledger transaction.</summary>
public sealed class WalletScope
{
    readonly Ledger ledger;

    internal WalletScope(Ledger ledger, long userId, Coins balance)
    {
        this.ledger = ledger;
        UserId = userId;
        Balance = balance;
    }

    public long UserId { get; }

    /// <summary>The balances now, including the changes posted so far in this transaction.</summary>
    public Coins Balance { get; private set; }

    public KavroDb Db => ledger.Db;
    public long Now => ledger.Clock.GetUtcNow().ToUnixTimeMilliseconds();
    public DateTimeOffset NowLocal => TimeZoneInfo.ConvertTime(ledger.Clock.GetUtcNow(), ledger.Clock.LocalTimeZone);

    /// <summary>The server's date as yyyymmdd, in the server's time zone (free-game and ad limits count by it).</summary>
    public int Today => DayOf(NowLocal);

    public static int DayOf(DateTimeOffset local) => local.Year * 10000 + local.Month * 100 + local.Day;

    internal bool Refused { get; private set; }

    /// <summary>Ends the operation without keeping anything it wrote.</summary>
    public void Refuse() => Refused = true;

    /// <summary>Locks and joins a second player (for the referral reward); null when there is none.</summary>
    internal async Task<WalletScope?> JoinAsync(long otherUserId, CancellationToken ct)
    {
        var b = await ledger.LockAsync(otherUserId, ct);
        return b is null ? null : new WalletScope(ledger, otherUserId, b.Value);
    }

    public async Task<WalletScope?> OtherAsync(long otherUserId, CancellationToken ct = default) => await JoinAsync(otherUserId, ct);

    public Task<LedgerEntry?> FindAsync(string opKey) =>
        Db.Set<LedgerEntry>().AsNoTracking().FirstOrDefaultAsync(e => e.OpKey == opKey);

    /// <summary>
    /// Applies one change and writes its ledger row. Throws <see cref="NotEnoughCoinsException"/>
    /// (which undoes the whole operation) when a balance would go below zero.
    /// </summary>
    public async Task<LedgerEntry> PostAsync(string reason, string opKey, Coins change, string? reference)
    {
        var after = Balance + change;
        if (after.AnyNegative) throw new NotEnoughCoinsException();
        // Rows the operation has added or changed go first, as they always went with the ledger row.
        if (Db.ChangeTracker.HasChanges()) await Db.SaveChangesAsync();
        var entry = new LedgerEntry
        {
            UserId = UserId,
            Reason = reason,
            OpKey = opKey,
            BonusChange = change.Bonus,
            SpecialChange = change.Special,
            WinChange = change.Win,
            BonusAfter = after.Bonus,
            SpecialAfter = after.Special,
            WinAfter = after.Win,
            Reference = reference,
            CreatedAt = Now,
        };
        if (!ledger.InWriterBatch)
        {
            // PostgreSQL: the balance and its ledger row in one statement, one trip to the server instead of two;
            // no row comes back when the conditional update matched nothing.
            await using var both = ledger.Command("""
                WITH changed AS (
                    UPDATE users SET bonus_coin = bonus_coin + @bc, special_coin = special_coin + @sc, win_coin = win_coin + @wc
                    WHERE id = @u AND bonus_coin + @bc >= 0 AND special_coin + @sc >= 0 AND win_coin + @wc >= 0
                    RETURNING id)
                INSERT INTO ledger_entries (user_id, reason, op_key, bonus_change, special_change, win_change,
                    bonus_after, special_after, win_after, reference, created_at)
                SELECT @u, @reason, @key, @bc, @sc, @wc, @ba, @sa, @wa, @ref, @at FROM changed RETURNING id
                """, ("u", UserId), ("reason", reason), ("key", opKey), ("bc", change.Bonus), ("sc", change.Special), ("wc", change.Win),
                ("ba", after.Bonus), ("sa", after.Special), ("wa", after.Win), ("ref", reference), ("at", entry.CreatedAt));
            if (await both.ExecuteScalarAsync() is not { } id || id is DBNull) throw new NotEnoughCoinsException();
            entry.Id = Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture);
            Balance = after;
            return entry;
        }
        await using (var update = ledger.Command("""
            UPDATE users SET bonus_coin = bonus_coin + @b, special_coin = special_coin + @s, win_coin = win_coin + @w
            WHERE id = @u AND bonus_coin + @b >= 0 AND special_coin + @s >= 0 AND win_coin + @w >= 0
            """, ("b", change.Bonus), ("s", change.Special), ("w", change.Win), ("u", UserId)))
        {
            if (await update.ExecuteNonQueryAsync() != 1) throw new NotEnoughCoinsException();
        }
        await using (var insert = ledger.Command("""
            INSERT INTO ledger_entries (user_id, reason, op_key, bonus_change, special_change, win_change,
                bonus_after, special_after, win_after, reference, created_at)
            VALUES (@u, @reason, @key, @bc, @sc, @wc, @ba, @sa, @wa, @ref, @at) RETURNING id
            """, ("u", UserId), ("reason", reason), ("key", opKey), ("bc", change.Bonus), ("sc", change.Special), ("wc", change.Win),
            ("ba", after.Bonus), ("sa", after.Special), ("wa", after.Win), ("ref", reference), ("at", entry.CreatedAt)))
        {
            entry.Id = Convert.ToInt64(await insert.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        }
        Balance = after;
        return entry;
    }

    /// <summary><see cref="PostAsync"/> unless a row with this key exists; then that row.</summary>
    public async Task<LedgerEntry> PostOnceAsync(string reason, string opKey, Coins change, string? reference) =>
        await FindAsync(opKey) ?? await PostAsync(reason, opKey, change, reference);

    /// <summary>A plain command in the operation's transaction (parameters named without the '@').</summary>
    internal System.Data.Common.DbCommand Command(string sql, params (string Name, object? Value)[] parameters) => ledger.Command(sql, parameters);

    /// <summary>Saves tracked changes of the operation's own rows (matches, records, orders).</summary>
    public Task SaveAsync() => Db.SaveChangesAsync();
}

/// <summary>The sign-up bonus of a new account, called by registration once the account exists.</summary>
public static class RegistrationBonus
{
    public static async Task CreditAsync(IServiceProvider services, string mobile, CancellationToken ct = default)
    {
        var bonus = (await services.GetRequiredService<WalletSettings>().GetAsync(ct)).RegistrationBonus;
        if (bonus <= 0) return;
        var user = await services.GetRequiredService<Accounts.AccountService>().FindByMobileAsync(mobile, ct);
        if (user is not null) await services.GetRequiredService<Ledger>().CreditRegistrationAsync(user.Id, bonus, ct);
    }
}
