using Kavro.Game;
using System.Globalization;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;

namespace Kavro.EndToEnd.Tests;

/// <summary>
/// The room service's part of a match these tests play on the app's own board. The server pays a
/// record, a settlement or a tournament score only for a match the service played and decided; these
/// tests arrange the board (a win at once, four timeouts, a result screen set up by hand), and a match
/// the service really plays is decided by a fair die that no test can tell who should win. So the
/// service's own booking code decides the same match first, as the board ends it, exactly as the
/// server's tests do; the app's claim is still checked against it by the server.
/// </summary>
public static class ServiceStandIn
{
    /// <summary>
    /// The player's open coin match begins on its fee and is decided as <paramref name="won"/> says; with
    /// no open coin match the service has not begun, a free game it begins and ends so.
    /// </summary>
    public static async Task ServiceDecidedAsync(this ServerFixture server, string mobile, int seats, bool won)
    {
        var services = server.Server.Services;
        var user = await server.UserIdAsync(mobile);
        var fees = services.GetRequiredService<TableFees>();
        var table = RoomData.NewTableKey("cpu-test");
        if (await fees.NewestOpenAsync(user) is { } open)
        {
            if (open.PlayedAt is not null) return;   // the service began this fee's match already
            Assert.True(await fees.BindAsync(user, open.Fee, table, 0, play: true));
            Assert.True(await fees.DecideAsync(table, [(user, won)], seats, computers: true));
            return;
        }
        await server.ServicePlayedFreeGameAsync(mobile, seats, won);
    }

    /// <summary>
    /// A web client that has the service decide each match the moment the app sends its claim for it, from
    /// the board's own end (its winner, the player's points), not from the claim: a claim that disagrees
    /// with the board is still refused. For tests that play a whole match on the board's own dice.
    /// </summary>
    public static Func<IWebClient, IWebClient> DecidesFromTheBoard(this ServerFixture server, Phone phone) =>
        inner => new BoardClient(server, inner, () => phone.App);

    sealed class BoardClient(ServerFixture server, IWebClient inner, Func<Kavro.Engine.App> app) : IWebClient
    {
        object? _recorded;
        readonly HashSet<string> _scored = [];

        public async Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct)
        {
            string Field(string name) => fields.First(f => f.Key == name).Value;
            var seats = url.EndsWith("two_players_insert1.php", StringComparison.Ordinal) ? 2 : url.EndsWith("four_players_insert1.php", StringComparison.Ordinal) ? 4 : 0;
            if (seats > 0 && !ReferenceEquals(_recorded, app().Record()))
            {
                _recorded = app().Record();
                await server.ServiceDecidedAsync(Field("phone"), seats, app().Record().PlayerWon == 1);
            }
            else if (url.EndsWith(Kavro.Game.Tournament.TournamentScoreUpload.Path, StringComparison.Ordinal)
                && _scored.Add(Field("tournament_id") + "/" + Field("match_no")))
                // the app has started the match; the service plays it to the board's points
                await server.ServicePlayedTournamentMatchAsync(Field("phone"), Field("tournament_id"),
                    int.Parse(Field("match_no"), CultureInfo.InvariantCulture), app().Record().BluePoints, app().Seats().PlayerCount);
            return await inner.Post(url, fields, ct);
        }

        public Task<WebResponse> Get(string url, CancellationToken ct) => inner.Get(url, ct);
        public Task<WebResponse> Download(string url, CancellationToken ct) => inner.Download(url, ct);
    }
}
