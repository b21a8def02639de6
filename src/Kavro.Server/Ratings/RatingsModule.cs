/*
 * Wires the ratings services and their routes. The API handlers resolve the signed-in player, then
 * let Leaderboards read or write, and turn the result into an Answer; bad input or no player gives
 * the route's refusal. The board handler and the public page both call Seasons.CurrentAsync before
 * reading, because that call is what closes a season whose time is up.
 */
using Kavro.Protocol.Players;
using Kavro.Server.Infrastructure;
using Kavro.Server.Settings;
using Kavro.Server.Wallet;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Kavro.Server.Ratings;

/// <summary>
/// A signed-in player's rating card, the leaderboards (all time, this season, friends), the choice to keep off
/// the public boards, and the public page "/leaderboard".
/// </summary>
public sealed class RatingsModule : IApiModule
{
    public const string PagePath = "/leaderboard";
    static readonly Answer Saved = Answer.Colon("1"), NotSaved = Answer.Colon("0");

    public int Order => 130;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        // Seasons can be a singleton because it opens its own scope for the database on each pass;
        // Leaderboards takes the KavroDb in its constructor, so it is scoped.
        services.AddSingleton<Seasons>();
        services.AddScoped<Leaderboards>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapApiGroup("Ratings");
        api.MapApi(RatingCard.Endpoint, Answer.Refused, async (ApiRequest req, Leaderboards boards) =>
        {
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return Answer.Refused;
            return Answer.Star((await boards.CardAsync(user.Id, req.Aborted)).Write());
        });

        api.MapApi(RatingCard.BoardEndpoint, Answer.Refused, async (ApiRequest req, Leaderboards boards, Seasons seasons) =>
        {
            var board = req.Field(RatingCard.BoardField, 16);
            // Checked here because GetAsync would treat an unknown name as the all-time board.
            if (board is not (RatingCard.AllTime or RatingCard.Season or RatingCard.Friends)) return Answer.Refused;
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return Answer.Refused;
            // Called for its effect, not its result: closing a due season zeroes the season counts
            // and drifts the ratings, so reading the board first could show the old season's rows.
            await seasons.CurrentAsync(req.Aborted);
            var rows = await boards.GetAsync(board, user.Id, req.Aborted);
            // A player outside the top 50 arrives as an extra last row with their real place, such
            // as 73, so Place need not match the row's position.
            return Answer.Rows(rows.Select(r => new BoardRow(r.Place, r.Name, (int)Math.Round(r.Rating), r.Games, r.Wins, r.Badges, r.UserId == user.Id).Write()));
        });

        api.MapApi(RatingCard.HideEndpoint, NotSaved, async (ApiRequest req, Leaderboards boards, TimeProvider clock) =>
        {
            var hidden = req.Field(RatingCard.HiddenField, 1);
            if (hidden is not ("0" or "1")) return NotSaved;
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return NotSaved;
            // HideAsync inserts a starting rating row when there is none, so the choice sticks
            // even before a first rated match.
            await boards.HideAsync(user.Id, hidden == "1", clock.GetUtcNow().ToUnixTimeMilliseconds(), req.Aborted);
            return Saved;
        });

        app.MapGet(PagePath, async (Leaderboards boards, Seasons seasons, SettingsStore settings, TimeProvider clock, CancellationToken ct) =>
        {
            var season = await seasons.CurrentAsync(ct);
            // These are the current settings, whereas Ends comes from the stored season, so after
            // an edit Days may differ from the running season's length.
            var s = await settings.GetAsync(ct);
            return new RazorComponentResult<PublicLeaderboardPage>(new
            {
                Season = season,
                Ends = WalletEndpoints.When(clock, season.EndsAt),
                SeasonRows = await boards.GetAsync(RatingCard.Season, null, ct),
                AllRows = await boards.GetAsync(RatingCard.AllTime, null, ct),
                History = await boards.HistoryAsync(4, 10, ct),
                Days = s.Integer(RatingSettingGroups.SeasonDays.Key, 28),
                Drift = s.Integer(RatingSettingGroups.DriftPercent.Key, 25),
            });
        });
    }
}
