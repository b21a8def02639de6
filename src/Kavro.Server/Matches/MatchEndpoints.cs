using System.Globalization;
using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;

namespace Kavro.Server.Matches;

/// <summary>Game records of the result screen and the two- and four-player game histories.</summary>
public sealed class MatchEndpoints : IApiModule
{
    static readonly Answer Recorded = Answer.Colon("1"), NotRecorded = Answer.Colon("0");
    const int IdMax = 40;
    static readonly HashSet<string> AllowedMatchKinds = new(StringComparer.Ordinal) { "S", "N", "private" };

    public int Order => 110;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.AddScoped<GameRecords>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapApiGroup("Matches");
        foreach (var (name, seats) in new[] { (ApiEndpoints.TwoPlayerRecord, 2), (ApiEndpoints.FourPlayerRecord, 4) })
            api.MapApi(name, NotRecorded, async (ApiRequest req, GameRecords records) =>
            {
                var st = req.Field("player_st", 1);
                var prize = WalletEndpoints.Whole(req.Field("winner_prize", 19));
                var btype = req.Field("btype", 16);
                var ids = new[] { "p1id", "p2id", "p3id", "wid" }.Select(f => req.OptionalField(f, IdMax)).ToArray();
                var key = req.OptionalField("match", UpdatePurpose.KeyMax);
                if (st is not ("0" or "1") || prize is null || btype is null || !AllowedMatchKinds.Contains(btype) || ids.Any(i => i is null)
                    || key is null || (key.Length > 0 && !UpdatePurpose.IsKey(key)))
                    return NotRecorded;
                var user = await WalletEndpoints.SignedInPlayerAsync(req, "player_1_id");
                if (user is null) return NotRecorded;
                var input = new RecordInput(st == "1", ids[0]!, ids[1]!, ids[2]!, ids[3]!, btype, prize.Value)
                {
                    MatchKey = key.Length > 0 ? key : null,
                };
                var outcome = await records.RecordAsync(user.Id, seats, input, req.Aborted);
                return outcome == RecordOutcome.Refused ? NotRecorded : Recorded;
            });

        foreach (var (name, seats) in new[] { (ApiEndpoints.TwoPlayerGames, 2), (ApiEndpoints.FourPlayerGames, 4) })
            api.MapApi(name, Answer.Refused, async (ApiRequest req, GameRecords records, Replays.MatchLogs logs, TimeProvider clock) =>
            {
                var user = await WalletEndpoints.SignedInPlayerAsync(req);
                if (user is null) return Answer.Refused;
                var rows = await records.HistoryAsync(user.Id, seats, 100, req.Aborted);
                // Element 3 names the computer opponents (none for a table of people); element 4 is the record's replay log, when one came in.
                var replays = await logs.ForRecordsAsync(user.Id, rows.Select(r => r.Id).ToList(), req.Aborted);
                return Answer.Rows(rows.Select(r => new[] { r.Won ? "1" : "0", WalletEndpoints.When(clock, r.CreatedAt), Describe(r), Opponents(r),
                    replays.TryGetValue(r.Id, out var log) ? log.ToString(CultureInfo.InvariantCulture) : "" }));
            });
    }

    /// <summary>
    /// The record's kind tells a game against computer players ("N", or "S" with the expert), so the
    /// history can badge them; a table of people ("private") names nobody.
    /// </summary>
    static string Opponents(GameRecord r) => r.Btype is "N" or "S"
        ? (r.Seats == 2 ? "Against a Computer player" : "Against 3 Computer players")
        : "";

    /// <summary>What the game cost or paid, in the player's words.</summary>
    static string Describe(GameRecord r)
    {
        string N(long v) => v.ToString(CultureInfo.InvariantCulture);
        if (r.FreeGame) return r.Won ? (r.Prize > 0 ? $"Free game: +{N(r.Prize)} bonus" : "Free game: no prize today") : "Free game";
        return r.Won ? $"Fee {N(r.Fee)}: won {N(r.Prize)}" : $"Fee {N(r.Fee)}: lost";
    }
}
