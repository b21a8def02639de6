using System.Data.Common;
using Kavro.Server.Infrastructure;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using Npgsql;

namespace Kavro.Server.Wallet;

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
    WriteBatch? _batch;

    /// <summary>The request's context; while its operation runs in the SQLite writer's batch, the writer's context.</summary>
    public KavroDb Db => _batch?.Db ?? db;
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
    /// One operation inside the SQLite writer's batch transaction, in a savepoint of its own: it works in the writer's
    /// own context (<see cref="Db"/> while it runs), and a refusal or a failure rolls back to the savepoint, which
    /// leaves the other operations of the batch untouched.
    /// </summary>
    async Task<T> RunInBatchAsync<T>(WriteBatch batch, long userId, Func<WalletScope, Task<T>> operation, T refused, CancellationToken ct)
    {
        this._batch = batch;
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                batch.Db.ChangeTracker.Clear();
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
            // What the operation tracked stays with the writer; the request's later reads use its own context.
            batch.Db.ChangeTracker.Clear();
            this._batch = null;
        }
    }

    static T Undone<T>(WriteBatch batch, T answer)
    {
        batch.Undo();
        // Rows the operation added or changed are gone from the database; they must not be saved later either.
        batch.Db.ChangeTracker.Clear();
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
        await using var cmd = Command(_batch is null && db.Database.IsNpgsql()
            ? "SELECT bonus_coin, special_coin, win_coin FROM users WHERE id = @id FOR UPDATE"
            : "SELECT bonus_coin, special_coin, win_coin FROM users WHERE id = @id", ("id", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new Coins(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
    }

    /// <summary>The operation runs in the SQLite writer's batch (else in a PostgreSQL transaction of its own).</summary>
    internal bool InWriterBatch => _batch is not null;

    /// <summary>A command in the running transaction, with its parameters (names without the '@').</summary>
    internal DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        if (_batch is not null) return _batch.Command(sql, parameters);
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
