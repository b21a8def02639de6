/*
 * Maps the app's tournament requests onto TournamentService and turns the results into positional
 * string answers. Handlers parse the fields, resolve the player and return the endpoint's refusal
 * answer when either fails; the rules on dates, fees, size and scores are decided in the service.
 * In the order of play, a player joins, starts a match and then scores it, because a start needs
 * the entry and a score needs the started match. The lists and the board only read.
 */
using System.Globalization;
using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;

namespace Kavro.Server.Tournaments;

/// <summary>The eight tournament endpoints and the match start.</summary>
public sealed class TournamentEndpoints : IApiModule
{
    static readonly Answer Yes = Answer.Colon("1"), No = Answer.Colon("0");
    static readonly Answer NotFound = Answer.Star("x");

    public int Order => 130;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.AddScoped<TournamentService>();
        services.AddScoped<TournamentAdmin>();
    }

    /// <summary>
    /// The invariant culture keeps the digits and sign the same whatever locale the server runs
    /// under.
    /// </summary>
    static string Number(long v) => v.ToString(CultureInfo.InvariantCulture);

    internal static string Date(TimeProvider clock, long ms) => WalletEndpoints.When(clock, ms);

    /// <summary>
    /// Position is the only label a value has here, so reordering or inserting changes what the app
    /// reads. The last element is a percentage, not a head count: 3 entries with a size limit of 8
    /// give 37.
    /// </summary>
    static string[] Fields(TimeProvider clock, TournamentView v) =>
    [
        Number(v.T.Id), v.T.Name, Number(v.T.Matches), Number(v.T.TeamSize), Number(v.T.Fee), Date(clock, v.T.LastJoinAt), v.T.PrizeText,
        Date(clock, v.T.StartAt), Date(clock, v.T.CloseAt), v.T.Details, v.T.Type, Number(v.TotalEntry),
    ];

    static long? TournamentId(ApiRequest req) => req.Number("tournament_id", 1, long.MaxValue);

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapApi(ApiEndpoints.ActiveTournaments, Answer.Refused, async req =>
        {
            var clock = req.Get<TimeProvider>();
            var list = await req.Get<TournamentService>().ActiveAsync(req.Aborted);
            return Answer.Rows(list.Select(v => Fields(clock, v)));
        });

        // A player's own joins and match list answer only to that player signed in; the score board is public.
        app.MapApi(ApiEndpoints.JoinedTournaments, Answer.Refused, async req =>
        {
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return Answer.Refused;
            var clock = req.Get<TimeProvider>();
            var list = await req.Get<TournamentService>().JoinedAsync(user.Id, req.Aborted);
            // The phase goes after the twelve shared fields, as its enum number.
            return Answer.Rows(list.Select(x => (string[])[.. Fields(clock, x.View), Number((int)x.Phase)]));
        });

        // "0" refuses (already joined, or no such player or tournament); "1" lets the app show its join dialog.
        app.MapApi(ApiEndpoints.TournamentJoinCheck, Answer.Refused, async req =>
        {
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            var id = TournamentId(req);
            if (user is null || id is null) return Answer.Refused;
            var service = req.Get<TournamentService>();
            if (!await service.ExistsAsync(id.Value, req.Aborted)) return Answer.Refused;
            // Only existence and an earlier join are checked here. Dates, size and balance are
            // judged by JoinAsync, so a "1" does not promise that the join will succeed.
            return await service.HasJoinedAsync(user.Id, id.Value, req.Aborted) ? Answer.Refused : Answer.Star("1");
        });

        app.MapApi(ApiEndpoints.TournamentJoin, No, async req =>
        {
            var id = TournamentId(req);
            // s_coin and w_coin are the balances the app expects after the fee; preS_coin and
            // preW_coin are those it had before.
            var s = WalletEndpoints.Whole(req.Field("s_coin", 19));
            var w = WalletEndpoints.Whole(req.Field("w_coin", 19));
            var ps = WalletEndpoints.Whole(req.Field("preS_coin", 19));
            var pw = WalletEndpoints.Whole(req.Field("preW_coin", 19));
            // A missing or malformed number ends the request before the player lookup and before
            // any ledger work.
            if (id is null || s is null || w is null || ps is null || pw is null) return No;
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return No;
            // The bonus part is passed as 0 because JoinAsync compares only the special and win
            // coins with the server's balance.
            var ok = await req.Get<TournamentService>().JoinAsync(user.Id, user.Name, id.Value, new Coins(0, ps.Value, pw.Value), s.Value, w.Value, req.Aborted);
            return ok ? Yes : No;
        });

        app.MapApi(ApiEndpoints.TournamentMatchStart, No, async req =>
        {
            var id = TournamentId(req);
            // This is the general ceiling; StartMatchAsync narrows it to the tournament's own
            // count, so match 7 of a 5-match tournament is refused there.
            var matchNo = req.Number("match_no", 1, Tournament.MaxMatches);
            if (id is null || matchNo is null) return No;
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return No;
            return await req.Get<TournamentService>().StartMatchAsync(user.Id, id.Value, (int)matchNo.Value, req.Aborted) ? Yes : No;
        });

        app.MapApi(ApiEndpoints.TournamentScore, No, async req =>
        {
            var id = TournamentId(req);
            // score is the running total including this match, and L_score is this match's points.
            // With 120 stored and 30 points, score must be 150; the points must also equal those
            // of the ended service game.
            var score = WalletEndpoints.Whole(req.Field("score", 19));
            var points = WalletEndpoints.Whole(req.Field("L_score", 19));
            var matchNo = req.Number("match_no", 1, Tournament.MaxMatches);
            if (id is null || score is null || points is null || matchNo is null) return No;
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return No;
            return await req.Get<TournamentService>().ScoreAsync(user.Id, id.Value, (int)matchNo.Value, score.Value, points.Value, req.Aborted)
                ? Yes : No;
        });

        app.MapApi(ApiEndpoints.TournamentEntry, Answer.Refused, async req =>
        {
            // Uses PlayerAsync, as the score board does, where the join and match handlers use
            // SignedInPlayerAsync.
            var user = await WalletEndpoints.PlayerAsync(req);
            var id = TournamentId(req);
            if (user is null || id is null) return Answer.Refused;
            var e = await req.Get<TournamentService>().EntryAsync(user.Id, id.Value, req.Aborted);
            return e is null ? Answer.Refused : Answer.Star(Number(e.Score), Number(TournamentService.RemainingForApp(e)));
        });

        app.MapApi(ApiEndpoints.TournamentMatches, NotFound, async req =>
        {
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            var id = TournamentId(req);
            if (user is null || id is null) return NotFound;
            var service = req.Get<TournamentService>();
            // Tells a player who never joined, answered "x", from one who joined but has no scored
            // match, answered with the "0" record below.
            if (await service.EntryAsync(user.Id, id.Value, req.Aborted) is null) return NotFound;
            var matches = await service.MatchesAsync(user.Id, id.Value, req.Aborted);
            // No match scored yet: one record whose match number "0" the app ignores.
            if (matches.Count == 0) return Answer.Star("0", "0");
            // Element 2 is the match's replay log, when one came in (an app that knows only two elements reads past it).
            var logs = await req.Get<Replays.MatchLogs>().ForTournamentAsync(user.Id, id.Value, req.Aborted);
            // Points come before the match number. MatchesAsync returns only scored matches, so
            // the 0 fallback merely satisfies the nullable type. A match without a log sends an
            // empty string, which keeps three elements in each row.
            return Answer.Rows(matches.Select(m => new[] { Number(m.Points ?? 0), Number(m.MatchNo), logs.TryGetValue(m.MatchNo, out var log) ? Number(log) : "" }));
        });

        app.MapApi(ApiEndpoints.TournamentScoreBoard, NotFound, async req =>
        {
            var user = await WalletEndpoints.PlayerAsync(req);
            var id = TournamentId(req);
            if (user is null || id is null) return NotFound;
            var board = await req.Get<TournamentService>().BoardAsync(id.Value, req.Aborted);
            // Empty both for an unknown tournament and for one nobody has joined.
            if (board.Count == 0) return NotFound;
            // The asking player's row leads; everyone else follows by rank, each once.
            var rows = new List<string[]>();
            // The row keeps its true rank although it is moved to the top. BoardAsync reads at
            // most 1000 entries, so a player below those gets no leading row.
            if (board.FirstOrDefault(r => r.UserId == user.Id) is { } own) rows.Add(Row(own));
            // The limit applies after the player's own row is left out, so an answer holds at most
            // 101 rows.
            rows.AddRange(board.Where(r => r.UserId != user.Id).Take(100).Select(Row));
            return Answer.Rows(rows);
        });
    }

    static string[] Row(BoardRow r) => [r.Name, Number(r.Rank), Number(r.Score)];
}
