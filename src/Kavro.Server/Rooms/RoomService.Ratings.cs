using Kavro.Protocol.Players;
using Kavro.Protocol.Rooms;
using Kavro.Server.Ratings;
using Kavro.Server.Wallet;

namespace Kavro.Server.Rooms;

public sealed partial class RoomService
{
    /// <summary>What the game's own search asks for; a search for anything more could be two friends finding each other on purpose.
    /// The quick game is one of the game's own choices: its searched matches are rated in the one rating, as full ones are.</summary>
    static readonly HashSet<string> SearchProperties = new(StringComparer.Ordinal) { RoomEvents.LevelProperty, RoomEvents.QuickProperty };

    /// <summary>
    /// A matchmade room of the game's own search is rated; a private table only when its creator made it so
    /// (friends cannot farm ratings).
    /// </summary>
    public static bool IsRated(RoomData room) =>
        room.Random ? room.Properties.Keys.All(SearchProperties.Contains)
        : room.Properties.GetValueOrDefault(RatingCard.RatedProperty) == "1";

    /// <summary>The ratings a finished match between two people moves, or null when it is not rated.</summary>
    async Task<RatedSettlement?> RatedOfAsync(RoomData room, MatchData match, MatchResult result)
    {
        if (!IsRated(room) || match.Computers is not null || match.UserIds.Length != 2 || match.UserIds[0] == match.UserIds[1]) return null;
        try
        {
            // A result after the season's end counts in the next one.
            await using var scope = scopes.CreateAsyncScope();
            await scope.ServiceProvider.GetRequiredService<Seasons>().CurrentAsync();
        }
        catch (Exception e)
        {
            log.LogError(e, "Room {Room}: the seasons could not be brought up to date", room.Name);
        }
        return new RatedSettlement(match.Commitment,
            [.. match.UserIds.Select((u, i) => new RatedSeat(u, match.PlayerIds[i], match.PlayerIds[i] == result.WinnerId ? 1 : 2))]);
    }

    /// <summary>A rated table without a fee: the ratings are the whole of its booking.</summary>
    async Task RateAloneAsync(RoomData room, RatedSettlement rated)
    {
        try
        {
            await using var scope = scopes.CreateAsyncScope();
            var seats = room.Match!.UserIds;
            var kept = await scope.ServiceProvider.GetRequiredService<Ledger>()
                .RunAsync(seats[0], seats[1], async (a, _) => { await rated.BookAsync(a); return true; }, false);
            if (!kept) rated.Lost();
        }
        catch (Exception e)
        {
            rated.Lost();
            log.LogError(e, "Room {Room}: the match's ratings were not booked", room.Name);
        }
    }
}
