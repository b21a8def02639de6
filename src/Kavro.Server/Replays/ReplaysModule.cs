/*
 * Connects match logs and dice figures to HTTP. The API handlers check the request's own fields
 * first, then resolve the signed-in player, and pass that player's id on to MatchLogs or
 * DiceTallies, so a request has no field for naming another player. Each handler gives one fixed
 * answer for its refusals, whatever the cause. The two page routes ask for no sign-in and render
 * Razor components.
 */
using System.Globalization;
using Kavro.Protocol.Rules;
using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Kavro.Server.Replays;

/// <summary>
/// Match logs sent from the result screen and read back for a replay (each only by its own player, signed
/// in as the histories are), and the public page of every online roll, "/fair-dice".
/// </summary>
public sealed class ReplaysModule : IApiModule
{
    public const string FairDicePath = "/fair-dice";
    /// <summary>The page that checks a pasted dice proof in the browser itself.</summary>
    public const string FairDiceVerifyPath = "/" + Protocol.Rooms.DiceProof.VerifyPage;
    public const int PlayersMax = 400;
    /// <summary>The signed-in player's own rolls of coin and online matches, as the server counted them.</summary>
    public const string DiceCountsName = Protocol.Players.DiceCounts.Endpoint;
    static readonly Answer Stored = Answer.Colon("1"), NotStored = Answer.Colon("0");

    public int Order => 120;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        // One tally object serves concurrent requests, while MatchLogs is made per scope because
        // it works on a KavroDb whose change tracker it clears after a failed save.
        services.AddSingleton<DiceTallies>();
        services.AddScoped<MatchLogs>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapApiGroup("Replays");
        api.MapApi(MatchLogWire.Insert, NotStored, async (ApiRequest req, MatchLogs logs) =>
        {
            var type = req.Field("game_type", 16);
            var result = req.Field("result", 64);
            var players = req.OptionalField("players", PlayersMax);
            var parts = new string?[MatchLogWire.MaxParts];
            // The log arrives cut into numbered parts that are joined again in index order. A null
            // part refuses the whole log; an empty one passes from the second part on, so a short
            // log can fill just the first.
            for (var i = 0; i < parts.Length; i++) parts[i] = req.OptionalField(MatchLogWire.PartName(i), MatchLogWire.PartChars);
            if (type is null || result is null || players is null || parts.Any(p => p is null) || parts[0]!.Length == 0) return NotStored;
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return NotStored;
            var (outcome, _) = await logs.StoreAsync(user.Id, type, string.Concat(parts), result, players, req.Aborted);
            // Repeated answers like Stored, so an app that lost the first answer and sends the log
            // again still gets "1".
            return outcome == LogOutcome.Refused ? NotStored : Stored;
        });

        api.MapApi(MatchLogWire.Fetch, Answer.Refused, async (ApiRequest req, MatchLogs logs) =>
        {
            var id = req.Number("id", 1);
            if (id is null) return Answer.Refused;
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return Answer.Refused;
            var row = await logs.GetAsync(user.Id, id.Value, req.Aborted);
            // GetAsync gives null both for an unknown id and for another player's log, so the
            // caller cannot tell the two apart.
            if (row is null) return Answer.Refused;
            string N(long v) => v.ToString(CultureInfo.InvariantCulture);
            // Readers depend on this field order, and the invariant culture keeps the numbers the
            // same whatever the server's locale.
            return Answer.Star(N(row.Id), row.GameType, N(row.Seats), N(row.CreatedAt), row.Result, row.Players, row.Log);
        });

        api.MapApi(DiceCountsName, Answer.Refused, async (ApiRequest req, DiceTallies tallies) =>
        {
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return Answer.Refused;
            var (counts, _) = await tallies.GetAsync(DiceTallies.OfPlayer(user.Id), req.Aborted);
            return Answer.Star(counts.Write());
        });

        app.MapGet(FairDicePath, async (DiceTallies tallies, TimeProvider clock, CancellationToken ct) =>
        {
            var (counts, updated) = await tallies.GetAsync(DiceTallies.Online, ct);
            var kinds = new List<SeatKindFigures>();
            // Awaited one kind at a time, which keeps the figures in the order of SeatKinds.
            foreach (var kind in DiceTallies.SeatKinds) kinds.Add(await tallies.FiguresAsync(kind, ct));
            return new RazorComponentResult<FairDicePage>(new
            {
                Counts = counts,
                Kinds = kinds,
                Updated = updated == 0 ? null : WalletEndpoints.When(clock, updated),
            });
        });

        app.MapGet(FairDiceVerifyPath, (HttpContext http) =>
        {
            // The policy carries the hash of FairDiceScript.Text, so the page must render exactly
            // that text: one changed character and the browser refuses to run it.
            http.Response.Headers["Content-Security-Policy"] = FairDiceScript.Policy;
            http.Response.Headers["Referrer-Policy"] = "no-referrer";
            return new RazorComponentResult<FairDiceVerifyPage>();
        });
    }
}
