using System.Globalization;
using Kavro.Server.Matches;
using Kavro.Server.Wallet;

namespace Kavro.Server.Rooms;

/// <summary>
/// The fees of a table of several people, in one wallet step with every player's row locked (in id
/// order, so two such steps cannot deadlock): the match begins only on every seat's fee bound to
/// the table, and a rematch books every player's fee or nobody's.
/// </summary>
public sealed class TableSeatFees(IServiceScopeFactory scopes)
{
    const int Open = (int)MatchStatus.Open;

    async Task<T> RunAllAsync<T>(IReadOnlyList<long> users, Func<WalletScope, IReadOnlyDictionary<long, WalletScope>, Task<T>> step, T refused)
    {
        var ids = users.Distinct().Order().ToArray();
        await using var scope = scopes.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<Ledger>().RunAsync(ids[0], async first =>
        {
            var all = new Dictionary<long, WalletScope> { [ids[0]] = first };
            foreach (var id in ids.Skip(1))
            {
                if (await first.OtherAsync(id) is not { } w)
                {
                    first.Refuse();
                    return refused;
                }
                all[id] = w;
            }
            return await step(first, all);
        }, refused);
    }

    /// <summary>
    /// The table's match begins: when every player's open fee is bound to it, unplayed, those fees buy it in
    /// one step and the answer is empty; otherwise nothing changes and the answer names who has not paid.
    /// </summary>
    public Task<long[]> StartAsync(string table, IReadOnlyList<long> users) =>
        RunAllAsync(users, async (first, _) =>
        {
            var paid = new HashSet<long>();
            await using (var read = first.Command($"""
                SELECT DISTINCT user_id FROM coin_matches
                WHERE table_key = @t AND status = @open AND played_at IS NULL AND user_id IN ({string.Join(",", users.Select((_, i) => "@u" + i))})
                """, [("t", table), ("open", Open), .. users.Select((u, i) => ("u" + i, (object?)u))]))
            await using (var r = await read.ExecuteReaderAsync())
                while (await r.ReadAsync()) paid.Add(r.GetInt64(0));
            var missing = users.Where(u => !paid.Contains(u)).Distinct().ToArray();
            if (missing.Length > 0)
            {
                first.Refuse();
                return missing;
            }
            foreach (var u in users.Distinct())
            {
                await using var play = first.Command("UPDATE coin_matches SET played_at = @now WHERE table_key = @t AND user_id = @u AND status = @open AND played_at IS NULL",
                    ("now", first.Now), ("t", table), ("u", u), ("open", Open));
                await play.ExecuteNonQueryAsync();
            }
            return [];
        }, [.. users]);

    /// <summary>What a rematch booking did: every fee booked (or booked before, by the same key), or who could not pay and why.</summary>
    public sealed record Booking(bool Ok, long User, string Why);

    /// <summary>The rematch's match key, the same for each player (a key the app can settle by: letters, digits and '-').</summary>
    public static string RematchKey(string table) =>
        "rm-" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(table)))[..32];

    public const string NotRecorded = "The last match's result is still being recorded.";
    public const string ShortOfCoins = "not enough coins";

    /// <summary>
    /// Books the same entry fee from every player for a rematch at <paramref name="table"/>: each a coin
    /// match opened by the service (its ledger row the entry fee), bound to the table and played at once.
    /// All or nothing: a player short of coins, or one whose last match is not recorded yet, books nobody's.
    /// The key makes it once: booked again, it finds the first booking.
    /// </summary>
    public Task<Booking> BookAsync(string table, long fee, IReadOnlyList<long> users, bool useBonus) =>
        RunAllAsync(users, async (first, all) =>
        {
            var key = RematchKey(table);
            foreach (var u in users.Distinct())
            {
                var w = all[u];
                await using (var booked = w.Command("SELECT COUNT(*) FROM coin_matches WHERE user_id = @u AND match_key = @k", ("u", u), ("k", key)))
                    if (Convert.ToInt64(await booked.ExecuteScalarAsync(), CultureInfo.InvariantCulture) > 0) continue;
                await using (var open = w.Command("SELECT COUNT(*) FROM coin_matches WHERE user_id = @u AND status = @open", ("u", u), ("open", Open)))
                    if (Convert.ToInt64(await open.ExecuteScalarAsync(), CultureInfo.InvariantCulture) > 0)
                    {
                        first.Refuse();
                        return new Booking(false, u, NotRecorded);
                    }
                if (CoinRules.SplitEntryFee(w.Balance, fee, useBonus) is not { } split)
                {
                    first.Refuse();
                    return new Booking(false, u, ShortOfCoins);
                }
                await BalanceUpdates.OpenMatchAsync(w, split, key);
                await using var bind = w.Command("UPDATE coin_matches SET table_key = @t, bound_at = @now, played_at = @now WHERE user_id = @u AND match_key = @k AND status = @open",
                    ("t", table), ("now", w.Now), ("u", u), ("k", key), ("open", Open));
                await bind.ExecuteNonQueryAsync();
            }
            return new Booking(true, 0, "");
        }, new Booking(false, 0, "The fees could not be booked."));
}
