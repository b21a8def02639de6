using System.Globalization;
using Kavro.Protocol.Rooms;
using Kavro.Server.Wallet;

namespace Kavro.Server.Ratings;

/// <summary>
/// Moves the ratings of a rated match's players inside the wallet transaction that books its result, so the
/// result and the ratings are kept or lost together. The match's key is written with the changes: the same
/// result booked again finds them and moves nothing. A table of three or four people is rated as the pairwise
/// results between its places, all against the ratings from before the match, in one period per player.
/// </summary>
public static class RatingBook
{
    public static async Task<RatingChange[]> BookAsync(WalletScope w, string matchKey, IReadOnlyList<RatedSeat> seats)
    {
        var earlier = await ChangesAsync(w, matchKey);
        if (earlier.Length > 0) return earlier;

        var before = new Dictionary<long, RatingState>();
        foreach (var seat in seats)
        {
            await using (var add = w.Command("""
                INSERT INTO ratings (user_id, rating, deviation, volatility, updated_at) VALUES (@u, @r, @d, @v, @now)
                ON CONFLICT (user_id) DO NOTHING
                """, ("u", seat.UserId), ("r", Glicko2.MiddleRating), ("d", Glicko2.MaxDeviation), ("v", Glicko2.StartVolatility), ("now", w.Now)))
                await add.ExecuteNonQueryAsync();
            await using var read = w.Command("SELECT rating, deviation, volatility, games, wins, streak, best_streak FROM ratings WHERE user_id = @u",
                ("u", seat.UserId));
            await using var r = await read.ExecuteReaderAsync();
            await r.ReadAsync();
            before[seat.UserId] = new RatingState(new Glicko2Rating(ToDouble(r[0]), ToDouble(r[1]), ToDouble(r[2])), ToInt(r[3]), ToInt(r[4]), ToInt(r[5]), ToInt(r[6]));
        }

        var changes = new List<RatingChange>();
        foreach (var seat in seats)
        {
            var games = seats.Where(o => o.UserId != seat.UserId)
                .Select(o => new Glicko2Game(before[o.UserId].Rating, o.Place > seat.Place ? 1 : o.Place == seat.Place ? 0.5 : 0)).ToList();
            var old = before[seat.UserId];
            var next = Glicko2.Update(old.Rating, games);
            var won = seat.Place == 1 && seats.Count(s => s.Place == 1) == 1;
            var streak = won ? old.Streak + 1 : 0;
            await using (var set = w.Command("""
                UPDATE ratings SET rating = @r, deviation = @d, volatility = @v, games = games + 1, wins = wins + @w, streak = @s,
                  best_streak = @best, season_games = season_games + 1, season_wins = season_wins + @w, updated_at = @now
                WHERE user_id = @u
                """, ("r", next.Rating), ("d", next.Deviation), ("v", next.Volatility), ("w", won ? 1 : 0), ("s", streak),
                ("best", Math.Max(old.BestStreak, streak)), ("now", w.Now), ("u", seat.UserId)))
                await set.ExecuteNonQueryAsync();
            await using (var note = w.Command("""
                INSERT INTO rating_changes (match_key, user_id, player_id, before, after, games, created_at)
                VALUES (@k, @u, @p, @b, @a, @g, @now)
                """, ("k", matchKey), ("u", seat.UserId), ("p", seat.PlayerId), ("b", old.Rating.Rating), ("a", next.Rating), ("g", old.Games + 1), ("now", w.Now)))
                await note.ExecuteNonQueryAsync();
            changes.Add(Change(seat.PlayerId, old.Rating.Rating, next.Rating, old.Games + 1));
        }
        return [.. changes];
    }

    /// <summary>The changes a match already made, in seat order of the booking; none when it was never booked.</summary>
    static async Task<RatingChange[]> ChangesAsync(WalletScope w, string matchKey)
    {
        var list = new List<RatingChange>();
        await using var read = w.Command("SELECT player_id, before, after, games FROM rating_changes WHERE match_key = @k ORDER BY created_at, user_id",
            ("k", matchKey));
        await using var r = await read.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(Change(r.GetString(0), ToDouble(r[1]), ToDouble(r[2]), ToInt(r[3])));
        return [.. list];
    }

    static RatingChange Change(string playerId, double before, double after, int games) => new()
    {
        PlayerId = playerId, Before = (int)Math.Round(before), After = (int)Math.Round(after), Games = games,
    };

    static double ToDouble(object v) => Convert.ToDouble(v, CultureInfo.InvariantCulture);
    static int ToInt(object v) => Convert.ToInt32(v, CultureInfo.InvariantCulture);

    readonly record struct RatingState(Glicko2Rating Rating, int Games, int Wins, int Streak, int BestStreak);
}
