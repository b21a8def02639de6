using Kavro.Protocol.Rooms;
using Kavro.Server.Ratings;
using Kavro.Server.Wallet;

namespace Kavro.Server.Rooms;

/// <summary>The ratings a decided match moves, booked inside the transaction that books its result.</summary>
public sealed class RatedSettlement(string matchKey, IReadOnlyList<RatedSeat> seats)
{
    /// <summary>What the booking moved (or had moved, for a result heard again); empty until it ran.</summary>
    public RatingChange[] Changes { get; private set; } = [];

    public async Task BookAsync(WalletScope w)
    {
        // A clash runs the whole operation again: only the run that is kept speaks.
        Changes = [];
        Changes = await RatingBook.BookAsync(w, matchKey, seats);
    }

    public void Lost() => Changes = [];
}
