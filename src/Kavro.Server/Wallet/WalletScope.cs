using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Wallet;

/// <summary>One player's wallet inside a running ledger transaction.</summary>
public sealed class WalletScope
{
    readonly Ledger _ledger;

    internal WalletScope(Ledger ledger, long userId, Coins balance)
    {
        this._ledger = ledger;
        UserId = userId;
        Balance = balance;
    }

    public long UserId { get; }

    /// <summary>The balances now, including the changes posted so far in this transaction.</summary>
    public Coins Balance { get; private set; }

    public KavroDb Db => _ledger.Db;
    public long Now => _ledger.Clock.GetUtcNow().ToUnixTimeMilliseconds();
    public DateTimeOffset NowLocal => TimeZoneInfo.ConvertTime(_ledger.Clock.GetUtcNow(), _ledger.Clock.LocalTimeZone);

    /// <summary>The server's date as yyyymmdd, in the server's time zone (free-game and ad limits count by it).</summary>
    public int Today => DayOf(NowLocal);

    public static int DayOf(DateTimeOffset local) => local.Year * 10000 + local.Month * 100 + local.Day;

    internal bool Refused { get; private set; }

    /// <summary>Ends the operation without keeping anything it wrote.</summary>
    public void Refuse() => Refused = true;

    /// <summary>Locks and joins a second player (for the referral reward); null when there is none.</summary>
    internal async Task<WalletScope?> JoinAsync(long otherUserId, CancellationToken ct)
    {
        var b = await _ledger.LockAsync(otherUserId, ct);
        return b is null ? null : new WalletScope(_ledger, otherUserId, b.Value);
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
        if (!_ledger.InWriterBatch)
        {
            // PostgreSQL: the balance and its ledger row in one statement, one trip to the server instead of two;
            // no row comes back when the conditional update matched nothing.
            await using var both = _ledger.Command("""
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
        await using (var update = _ledger.Command("""
            UPDATE users SET bonus_coin = bonus_coin + @b, special_coin = special_coin + @s, win_coin = win_coin + @w
            WHERE id = @u AND bonus_coin + @b >= 0 AND special_coin + @s >= 0 AND win_coin + @w >= 0
            """, ("b", change.Bonus), ("s", change.Special), ("w", change.Win), ("u", UserId)))
        {
            if (await update.ExecuteNonQueryAsync() != 1) throw new NotEnoughCoinsException();
        }
        await using (var insert = _ledger.Command("""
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
    internal System.Data.Common.DbCommand Command(string sql, params (string Name, object? Value)[] parameters) => _ledger.Command(sql, parameters);

    /// <summary>Saves tracked changes of the operation's own rows (matches, records, orders).</summary>
    public Task SaveAsync() => Db.SaveChangesAsync();
}
