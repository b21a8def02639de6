using Kavro.Server.Accounts;
using Kavro.Server.Referral;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Matches;

/// <summary>
/// Game records of matches the room service played, as it decided them: a record for the player's open
/// coin match closes it as the service ended it (won or lost, at the table size it played, the prize it
/// decided from the fees booked for the table); a free game's record takes the service's free game
/// (its prize: the free-game bonus for a win among the day's first free games). A record of a match
/// the service did not play, or that says otherwise, is refused and pays nothing.
/// </summary>
public sealed class GameRecords(Ledger ledger, WalletSettings settings, ReferralRewards referrals)
{
    /// <summary>A record equal to the player's last one, sent within this time with no match in between, is the app repeating it.</summary>
    static readonly TimeSpan RepeatWindow = TimeSpan.FromMinutes(15);

    public async Task<RecordOutcome> RecordAsync(long userId, int seats, RecordInput input, CancellationToken ct = default)
    {
        var money = await settings.GetAsync(ct);
        return await ledger.RunAsync(userId, async w =>
        {
            var db = w.Db;
            var last = await LastRecordAsync(w, ct);
            var open = await OpenMatchAsync(w, ct);

            if (last is not null && SameAs(last, seats, input) && w.Now - last.CreatedAt <= RepeatWindow.TotalMilliseconds
                && (open is null || open.OpenedAt < last.CreatedAt))
                return RecordOutcome.Repeated;
            // The service's word on the match: the open coin match it decided, else its free game ended last.
            var free = await FreeGameAsync(w, ct);
            var coin = open is { Outcome: not null } && (free is null || open.DecidedAt >= free.EndedAt) ? open : null;
            var key = coin is not null ? coin.MatchKey ?? input.MatchKey : input.MatchKey;
            if (key is not null && coin?.MatchKey is null
                && await db.Set<GameRecord>().AnyAsync(r => r.UserId == userId && r.MatchKey == key, ct))
                return RecordOutcome.Repeated; // this match has its record already

            var record = new GameRecord
            {
                UserId = userId,
                Seats = seats,
                Won = input.Won,
                P1id = input.P1id,
                P2id = input.P2id,
                P3id = input.P3id,
                Wid = input.Wid,
                Btype = input.Btype,
                ClaimedPrize = input.WinnerPrize,
                Day = w.Today,
                CreatedAt = w.Now,
                MatchKey = key,
                BonusAtRecord = w.Balance.Bonus,
                SpecialAtRecord = w.Balance.Special,
                WinAtRecord = w.Balance.Win,
            };

            if (coin is not null)
            {
                open = coin;
                var won = open.Outcome == MatchStatus.Won;
                if (open.ServiceSeats != seats || input.Won != won || won && input.WinnerPrize > open.ServicePrize) return RecordOutcome.Refused;
                if (input.Won && input.Btype == PrivateTable && await OpponentClaimedWinAsync(w, input.P1id, open, ct)) return RecordOutcome.Refused;
                record.MatchId = open.Id;
                record.Fee = open.Fee;
                record.BonusUsed = open.BonusUsed;
                record.Prize = won ? open.ServicePrize ?? 0 : 0;
                await InsertAsync(w, record);
                await using (var close = w.Command("UPDATE coin_matches SET status = @status, closed_at = @now, record_id = @record WHERE id = @id",
                    ("status", (int)(input.Won ? MatchStatus.Won : MatchStatus.Lost)), ("now", w.Now), ("record", record.Id), ("id", open.Id)))
                    await close.ExecuteNonQueryAsync(ct);
                await referrals.CoinMatchFinishedAsync(w, ct);
                return RecordOutcome.Recorded;
            }

            if (free is null || free.Seats != seats || free.Won != input.Won
                || input.Won && input.WinnerPrize > Math.Max(money.FreeBonus, free.Prize)) return RecordOutcome.Refused;
            record.FreeGame = true;
            record.Prize = free.Won ? free.Prize : 0;
            await InsertAsync(w, record);
            await using (var used = w.Command("UPDATE service_games SET record_id = @record WHERE id = @id AND record_id IS NULL",
                ("record", record.Id), ("id", free.Id)))
                await used.ExecuteNonQueryAsync(ct);
            return RecordOutcome.Recorded;
        }, RecordOutcome.Refused, ct);
    }

    // Plain commands for what every record reads and writes inside the wallet's lock.

    /// <summary>The player's last record, with what a repeat is told by.</summary>
    static async Task<GameRecord?> LastRecordAsync(WalletScope w, CancellationToken ct)
    {
        await using var cmd = w.Command("""
            SELECT seats, won, p1id, p2id, p3id, wid, btype, claimed_prize, created_at
            FROM game_records WHERE user_id = @u ORDER BY id DESC LIMIT 1
            """, ("u", w.UserId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new GameRecord
        {
            UserId = w.UserId, Seats = r.GetInt32(0), Won = r.GetBoolean(1), P1id = r.GetString(2), P2id = r.GetString(3),
            P3id = r.GetString(4), Wid = r.GetString(5), Btype = r.GetString(6), ClaimedPrize = r.GetInt64(7), CreatedAt = r.GetInt64(8),
        };
    }

    /// <summary>The player's open coin match, the newest when there were several.</summary>
    static async Task<CoinMatch?> OpenMatchAsync(WalletScope w, CancellationToken ct)
    {
        await using var cmd = w.Command("""
            SELECT id, fee, bonus_used, special_used, win_used, opened_at, match_key, outcome, decided_at, service_prize, service_seats
            FROM coin_matches WHERE user_id = @u AND status = @open ORDER BY id DESC LIMIT 1
            """, ("u", w.UserId), ("open", (int)MatchStatus.Open));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new CoinMatch
        {
            Id = r.GetInt64(0), UserId = w.UserId, Fee = r.GetInt64(1), BonusUsed = r.GetInt64(2), SpecialUsed = r.GetInt64(3),
            WinUsed = r.GetInt64(4), OpenedAt = r.GetInt64(5), MatchKey = r.IsDBNull(6) ? null : r.GetString(6), Status = MatchStatus.Open,
            Outcome = r.IsDBNull(7) ? null : (MatchStatus)r.GetInt32(7), DecidedAt = r.IsDBNull(8) ? null : r.GetInt64(8),
            ServicePrize = r.IsDBNull(9) ? null : r.GetInt64(9), ServiceSeats = r.IsDBNull(10) ? null : r.GetInt32(10),
        };
    }

    /// <summary>The player's free game the service ended last and no record has taken yet.</summary>
    static async Task<ServiceGame?> FreeGameAsync(WalletScope w, CancellationToken ct)
    {
        await using var cmd = w.Command("""
            SELECT id, seats, won, prize, ended_at FROM service_games
            WHERE user_id = @u AND kind = @free AND ended_at IS NOT NULL AND record_id IS NULL ORDER BY id DESC LIMIT 1
            """, ("u", w.UserId), ("free", (int)ServiceGameKind.Free));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new ServiceGame
        {
            Id = r.GetInt64(0), UserId = w.UserId, Kind = ServiceGameKind.Free, Seats = r.GetInt32(1), Won = r.GetBoolean(2),
            Prize = r.GetInt64(3), EndedAt = r.GetInt64(4),
        };
    }

    static async Task InsertAsync(WalletScope w, GameRecord r)
    {
        await using var insert = w.Command("""
            INSERT INTO game_records (user_id, seats, won, p1id, p2id, p3id, wid, btype, claimed_prize, prize, match_id, fee, bonus_used,
                free_game, day, settled, settled_at, created_at, match_key, bonus_at_record, special_at_record, win_at_record)
            VALUES (@user, @seats, @won, @p1, @p2, @p3, @wid, @btype, @claimed, @prize, @match, @fee, @bonus, @free, @day, @settled, NULL,
                @at, @key, @ab, @as, @aw) RETURNING id
            """, ("user", r.UserId), ("seats", r.Seats), ("won", r.Won), ("p1", r.P1id), ("p2", r.P2id), ("p3", r.P3id), ("wid", r.Wid),
            ("btype", r.Btype), ("claimed", r.ClaimedPrize), ("prize", r.Prize), ("match", r.MatchId), ("fee", r.Fee), ("bonus", r.BonusUsed),
            ("free", r.FreeGame), ("day", r.Day), ("settled", r.Settled), ("at", r.CreatedAt), ("key", r.MatchKey),
            ("ab", r.BonusAtRecord), ("as", r.SpecialAtRecord), ("aw", r.WinAtRecord));
        r.Id = Convert.ToInt64(await insert.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public const string PrivateTable = "private";

    /// <summary>
    /// Two real players at a private table: only one of them can have won. True when the opponent has
    /// already recorded a win against this player for a game played after this match opened.
    /// </summary>
    static async Task<bool> OpponentClaimedWinAsync(WalletScope w, string opponentPlayerId, CoinMatch open, CancellationToken ct)
    {
        var db = w.Db;
        var opponent = await db.Set<User>().AsNoTracking().FirstOrDefaultAsync(u => u.PlayerId == opponentPlayerId, ct);
        if (opponent is null || opponent.Id == w.UserId) return false;
        // Holding the opponent's row too makes two claims arriving together meet one after the other.
        if (await w.OtherAsync(opponent.Id, ct) is null) return false;
        var me = await db.Set<User>().AsNoTracking().Where(u => u.Id == w.UserId).Select(u => u.PlayerId).FirstAsync(ct);
        return await db.Set<GameRecord>().AnyAsync(r => r.UserId == opponent.Id && r.Btype == PrivateTable && r.Won
            && r.P1id == me && r.CreatedAt >= open.OpenedAt, ct);
    }

    static bool SameAs(GameRecord r, int seats, RecordInput i) =>
        r.Seats == seats && r.Won == i.Won && r.P1id == i.P1id && r.P2id == i.P2id && r.P3id == i.P3id
        && r.Wid == i.Wid && r.Btype == i.Btype && r.ClaimedPrize == i.WinnerPrize;

    /// <summary>The player's records of one table size, newest first.</summary>
    public async Task<IReadOnlyList<GameRecord>> HistoryAsync(long userId, int seats, int max, CancellationToken ct = default) =>
        await ledger.Db.Set<GameRecord>().Where(r => r.UserId == userId && r.Seats == seats)
            .OrderByDescending(r => r.Id).Take(max).ToListAsync(ct);
}
