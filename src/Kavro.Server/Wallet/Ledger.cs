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

    public KavroDb Db => db;
    public TimeProvider Clock => clock;

    /// <summary>
    /// Runs <paramref name="operation"/> for player <paramref name="userId"/> in one transaction.
    /// Returns <paramref name="refused"/> (and keeps nothing) when the player does not exist or a change
    /// would take a balance below zero. A clash with a concurrent request runs the operation again, which
    /// then sees the other request's result.
    /// </summary>
    public Task<T> RunAsync<T>(long userId, Func<WalletScope, Task<T>> operation, T refused, CancellationToken ct = default) =>
        // SQLite has one writer at a time: waiting in line here is far cheaper than many connections retrying a busy database.
        db.Database.IsSqlite() ? gate.RunAsync(() => RunNowAsync(userId, operation, refused, ct), ct) : RunNowAsync(userId, operation, refused, ct);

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
        await using var cmd = Command(db.Database.IsNpgsql()
            ? "SELECT bonus_coin, special_coin, win_coin FROM users WHERE id = @id FOR UPDATE"
            : "SELECT bonus_coin, special_coin, win_coin FROM users WHERE id = @id", ("id", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new Coins(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
    }

    /// <summary>A command in the running transaction, with its parameters (names without the '@').</summary>
    internal DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = db.Database.GetDbConnection().CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = db.Database.CurrentTransaction?.GetDbTransaction();
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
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
/// The process's queue of SQLite wallet transactions, run one after another by one thread of its own.
/// SQLite's async calls complete at once, so an operation runs start to end on that thread: the next one
/// starts the moment the last commits, without waiting for a pool thread to pick it up (under load
/// that wait, not the database, was most of each turn).
/// </summary>
public sealed class WriteGate : IDisposable
{
    readonly System.Threading.Channels.Channel<Action> queue =
        System.Threading.Channels.Channel.CreateUnbounded<Action>(new() { SingleReader = true });
    readonly Thread writer;

    public WriteGate()
    {
        writer = new Thread(Loop) { IsBackground = true, Name = "Kavro wallet writer" };
        writer.Start();
    }

    /// <summary>Runs <paramref name="work"/> on the writer once every operation queued before it has finished.</summary>
    public Task<T> RunAsync<T>(Func<Task<T>> work, CancellationToken ct)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var context = ExecutionContext.Capture();
        void Run()
        {
            if (ct.IsCancellationRequested) { done.TrySetCanceled(ct); return; }
            try
            {
                var task = context is null ? work() : RunIn(context, work);
                // Blocks only when an operation awaits something truly asynchronous (a retry's pause).
                done.TrySetResult(task.GetAwaiter().GetResult());
            }
            catch (OperationCanceledException e) { done.TrySetCanceled(e.CancellationToken); }
            catch (Exception e) { done.TrySetException(e); }
        }
        if (!queue.Writer.TryWrite(Run)) done.TrySetException(new ObjectDisposedException(nameof(WriteGate)));
        return done.Task;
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
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            while (reader.TryRead(out var run)) run();
    }

    public void Dispose() => queue.Writer.TryComplete();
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
