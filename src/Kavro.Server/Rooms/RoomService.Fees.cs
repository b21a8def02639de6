using Kavro.Protocol.Rooms;

namespace Kavro.Server.Rooms;

/// <summary>
/// The seats of coin tables and their fees: a seat is taken only with its player's fee bound to the
/// table in the same step, and given up (before the match) with the fee free again.
/// </summary>
public sealed partial class RoomService
{
    long FeeSince => Now - O.FeeWindowSeconds * 1000L;

    /// <summary>Why the caller cannot search for a table of this fee: no open fee of it, charged recently, and unplayed.</summary>
    async Task<RoomAnswer?> UnpaidAsync(Caller c, long? fee) =>
        fee is { } f && TableFees.Problem(await fees.NewestOpenAsync(c.UserId), f, FeeSince) is { } why ? RoomAnswer.Fail(why) : null;

    /// <summary>Takes a seat at a new or found table: at a coin table only with the caller's fee bound to it.</summary>
    async Task<RoomAnswer> EnterPaidAsync(Caller c, RoomData room)
    {
        if (FeeOf(room) is not { } fee) return await EnterAsync(c, room);
        if (!await fees.BindAsync(c.UserId, fee, room.TableKey, FeeSince)) return RoomAnswer.Fail(FeeFirst);
        try { return await EnterAsync(c, room); }
        catch
        {
            await fees.ReleaseAsync(c.UserId, room.TableKey);
            throw;
        }
    }

    /// <summary>
    /// A member left a table whose board never opened: its fee is its own to use again (a computer match
    /// after a search nobody answered), or comes back when it searched for a person only and nobody came;
    /// the fees of the ones who stayed come back.
    /// </summary>
    async Task SeatLeftBeforeStartAsync(RoomData room, MemberData member)
    {
        if (IsTable(room))
        {
            await TableSeatLeftBeforeStartAsync(room, member);
            return;
        }
        if (!room.HadOpponent && room.Properties.GetValueOrDefault(RoomEvents.RealOnlyProperty) == "1")
            await refunds.ReturnSeatAsync(member.UserId, room.TableKey, room.Name);
        else if (room.Members.All(m => m.PlayerId != member.PlayerId))
            await SeatGivenUpAsync(member, room);
        if (room.HadOpponent)
            foreach (var m in room.Members.Where(m => m.PlayerId != member.PlayerId))
                await refunds.ReturnSeatAsync(m.UserId, room.TableKey, room.Name);
    }

    /// <summary>A seat given up before its table's match began: the fee is the player's to use again.</summary>
    async Task SeatGivenUpAsync(MemberData member, RoomData room)
    {
        try { await fees.ReleaseAsync(member.UserId, room.TableKey); }
        catch (Exception e)
        {
            // The fee stays with the table; returning the table's fees gives it back.
            log.LogWarning(e, "Room {Room}: the fee of user {User} was not freed", room.Name, member.UserId);
        }
    }

    /// <summary>
    /// The caller's fee still holds a seat at a table whose match never began, kept for the grace of a
    /// connection that is gone (a search given up, the window closed): that seat is given up, so the fee
    /// can buy the next one.
    /// </summary>
    async Task TakeBackFeeAsync(Caller c)
    {
        if (await fees.NewestOpenAsync(c.UserId) is not { TableKey: { } table, PlayedAt: null }) return;
        var name = table[..Math.Max(0, table.LastIndexOf('/'))];
        var (held, room) = await store.LockRoomAsync(name);
        await using var locked = held;
        if (room is null || room.TableKey != table)
        {
            await fees.ReleaseAsync(c.UserId, table);
            return;
        }
        if (room.Match is not null) return;
        // Only a seat whose connection is gone: another window of the account keeps the seat it sits in.
        foreach (var seat in room.Members.Where(m => m.PlayerId == c.PlayerId && m.DroppedAt != 0).ToList())
        {
            await hub.Groups.RemoveFromGroupAsync(seat.ConnectionId, Group(room.Name));
            await RemoveAsync(room, seat, "left");
        }
    }

    /// <summary>Books the service's decision beside the fees that bought the match; a failure leaves them to the table's return.</summary>
    async Task DecideAsync(RoomData room, IReadOnlyList<(long UserId, bool Won)> people, int seats, bool computers, RatedSettlement? rated = null)
    {
        try
        {
            if (!await fees.DecideAsync(room.TableKey, people, seats, computers, rated is null ? null : rated.BookAsync))
                log.LogWarning("Room {Room}: no fee of the match was left to decide", room.Name);
        }
        catch (Exception e)
        {
            rated?.Lost();
            log.LogError(e, "Room {Room}: the match's result was not booked", room.Name);
        }
    }
}
