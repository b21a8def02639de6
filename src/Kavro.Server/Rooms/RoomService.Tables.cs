using System.Globalization;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Server.Rooms;

/// <summary>
/// Tables of three or four (a private table of 3 or 4 seats, or a four-seat search): each person's
/// seat is bought by the fee bound to the table, the creator starts (a search's creator only once its
/// time is over, or the table is full), empty seats go to labelled computer players where the table
/// says so, and the service plays the match. And the rematch after any match between people.
/// </summary>
public sealed partial class RoomService
{
    public const string SameAccountTwice = "One account cannot take two seats at a table.";
    public const string TooFewPeople = "A table needs two people to start.";
    public const string SearchRunning = "The search is still looking for players.";
    public const string NoRematch = "No rematch is open.";
    public const string RematchGone = "Not everyone from the match is still at the table.";

    TableSeatFees? _seatFees;
    TableSeatFees SeatFees => _seatFees ??= new(scopes);

    /// <summary>A table of three or four with a fee: one the service plays as a table match.</summary>
    static bool IsTable(RoomData room) => room.MaxPlayers > 2 && FeeOf(room) is not null;

    /// <summary>Its empty seats go to computer players at the start: a private table that says so, a search not for people only.</summary>
    static bool Fills(RoomData room) => room.Random
        ? room.Properties.GetValueOrDefault(RoomEvents.RealOnlyProperty) != "1"
        : room.Properties.GetValueOrDefault(RoomEvents.FillProperty) == "1";

    public static string WaitingFor(int taken, int seats) =>
        $"Waiting for every seat: {taken.ToString(CultureInfo.InvariantCulture)} of {seats.ToString(CultureInfo.InvariantCulture)} taken.";

    public static string NotPaid(IEnumerable<string> names) => "Every seat's entry fee must be paid first: " + string.Join(", ", names) + " has not paid.";

    /// <summary>The pre-start point: every <see cref="ITableStartCheck"/> may hold the start before any fee is taken for the match.</summary>
    async Task<string?> BeforeStartAsync(RoomData room, IReadOnlyList<MemberData> people)
    {
        await using var scope = scopes.CreateAsyncScope();
        foreach (var check in scope.ServiceProvider.GetServices<ITableStartCheck>())
            if (await check.BeforeStartAsync(room, people) is { } why) return why;
        return null;
    }

    /// <summary>The creator starts a table of three or four: every person's fee, then the match the service plays.</summary>
    async Task<string> StartTableAsync(RoomData room, MemberData creator, byte code, string[] text, RoomReceivers to)
    {
        var people = room.Members;
        if (people.Select(m => m.PlayerId).Distinct(StringComparer.Ordinal).Count() != people.Count) return Refuse(SameAccountTwice);
        var full = people.Count == room.MaxPlayers;
        if (!full && !Fills(room)) return Refuse(WaitingFor(people.Count, room.MaxPlayers));
        if (!room.Random && people.Count < 2) return Refuse(TooFewPeople);
        // No staged search: computer players take the empty seats only after the search's whole time.
        if (room.Random && !full && Now - room.CreatedAt < O.TableSearchSeconds * 1000) return Refuse(SearchRunning);
        if (await BeforeStartAsync(room, people) is { } held) return Refuse(held);
        var missing = await SeatFees.StartAsync(room.TableKey, [.. people.Select(p => p.UserId)]);
        if (missing.Length > 0) return Refuse(NotPaid(people.Where(p => missing.Contains(p.UserId)).Select(p => p.Name)));
        await PassOnAsync(room, creator, code, text, to);
        await BeginTableMatchAsync(room, creator);
        await store.SaveAsync(room);
        return "";
    }

    /// <summary>The match of a table whose every fee is booked: the seats, the commitment, then the first roll.</summary>
    async Task BeginTableMatchAsync(RoomData room, MemberData creator)
    {
        var people = room.Members.ToList();
        var match = room.Match = TableMatch.Start(people, FeeOf(room) ?? 0, ComputerMatch.DrawFirstSeat(TableMatch.Seats), Now, OnlineMatch.VariantOf(room));
        var started = Message(room, RoomMessageKind.MatchStarted, creator);
        started.ToAll = true;
        started.Payload = [match.Commitment, .. match.PlayerIds];
        await SendAsync(room, started);
        var seating = Message(room, RoomMessageKind.Event, creator);
        (seating.Code, seating.Payload, seating.ToAll) = (RoomEvents.Seating, TableMatch.Seating(match).ToPayload(), true);
        await SendAsync(room, seating);
        foreach (var p in people)
            await store.SaveResultAsync(new OnlineResult(p.PlayerId, "", match.StartedAt, 0, false, TableMatch.Seats, match.Computers!.Fee));
        await MatchPresenceAsync(room, match, started: true);
        if (ComputerMatch.ComputerToMove(match) != 0) _ = SeedWaitAsync(room.Name);
        if (O.PersonIdleSeconds > 0) _ = WatchPersonAsync(room.Name);
        log.LogInformation("Table match in room {Room}: {People} people, fee {Fee}", room.Name, people.Count, match.Computers!.Fee);
    }

    /// <summary>A person's event at a table match, checked already: passed on with its seat, a move named by the seat's own token.</summary>
    async Task AtTableAsync(RoomData room, MatchData match, MemberData me, byte code, string[] text, RoomReceivers to)
    {
        var seat = OnlineMatch.SeatOf(match, me.Actor);
        var m = Message(room, RoomMessageKind.Event, me);
        m.Code = code;
        m.Payload = code == RoomEvents.TokenMoved && seat != 0 ? [LudoRules.TokenId(LudoRules.FirstToken(seat) + RoomEvents.TokenNumber(text[0]) - 1)] : text;
        m.ToAll = to == RoomReceivers.All;
        m.Seat = seat;
        stats.Pass();
        await SendAsync(room, m);
        if (match.Over || seat == 0) return;
        if (code == RoomEvents.PlayerOut && text[0] == "1")
            await TableSeatOutAsync(room, match, seat, "gave up");
        else if (code == RoomEvents.TokenMoved && OnlineMatch.Finished(match))
            await EndTableMatchAsync(room, match, "finished");
        else if (code is RoomEvents.TokenMoved or RoomEvents.PassTurn && ClaimComputers(match))
            StartComputers(room.Name, ThinkAfter(code == RoomEvents.TokenMoved && match.Rolls.Count > 0 ? match.Rolls[^1] : 0));
    }

    /// <summary>A person left the table's match (the others heard it): a computer player takes the seat and the others play on.</summary>
    Task TableSeatLeftAsync(RoomData room, MatchData match, MemberData member, string how) =>
        TableSeatOutAsync(room, match, OnlineMatch.SeatOf(match, member.Actor), how);

    /// <summary>The seat to move stood still too long: the others hear it is out, and a computer player takes it.</summary>
    async Task TableSeatIdleAsync(RoomData room, MatchData match)
    {
        var seat = MatchCodec.Read(match.State).Seat;
        if (seat == 0 || match.Computers!.SeatActors[seat - 1] is not (var actor and not 0) || room.Member(actor) is not { } member) return;
        var m = Message(room, RoomMessageKind.Event, member);
        (m.Code, m.Payload, m.ToAll, m.Seat) = (RoomEvents.PlayerOut, ["1"], true, seat);
        await SendAsync(room, m);
        await TableSeatOutAsync(room, match, seat, "timed out");
    }

    async Task TableSeatOutAsync(RoomData room, MatchData match, int seat, string how)
    {
        if (seat == 0 || match.Over) return;
        TableMatch.HandOver(match, seat);
        log.LogInformation("Table match in room {Room}: seat {Seat} {How}; a computer player takes it", room.Name, seat, how);
        if (TableMatch.PeoplePlaying(match) == 0)
            await EndTableMatchAsync(room, match, how);
        else if (ClaimComputers(match))
            StartComputers(room.Name, ThinkAfter(0));
    }

    /// <summary>The service's end of a table match: its decision booked beside every fee, then the result to all.</summary>
    async Task EndTableMatchAsync(RoomData room, MatchData match, string how)
    {
        match.Over = true;
        match.Computers!.Driving = false;
        var result = ComputerMatch.Result(match, how);
        var people = match.Actors.Select((a, i) => (match.UserIds[i], TableMatch.Won(match, result, a))).ToList();
        // Four corners, the house standing in for a computer seat: the four-seat prize of the coin matches.
        await DecideAsync(room, people, TableMatch.Seats, computers: true);
        for (var i = 0; i < match.Actors.Length; i++)
            await store.SaveResultAsync(new OnlineResult(match.PlayerIds[i], result.WinnerId, match.StartedAt, Now, people[i].Item2, TableMatch.Seats, match.Computers.Fee));
        await tallies.AddMatchAsync(match, room.Name);
        await SendAsync(room, new RoomMessage { Room = room.Name, Seq = ++room.Seq, Kind = RoomMessageKind.MatchEnded, ToAll = true, Result = result });
        await MatchPresenceAsync(room, match, started: false);
        OfferRematch(room, match);
        log.LogInformation("Table match in room {Room} ended: {How}, won by seat {Seat}", room.Name, how, result.Ranking[0].Seat);
    }

    /// <summary>
    /// A seat given up before a table's match began: its fee comes back (the search left, the table closed
    /// for that player); when the private table's creator goes, the table is over and every fee comes back.
    /// </summary>
    async Task TableSeatLeftBeforeStartAsync(RoomData room, MemberData member)
    {
        if (room.Members.Any(m => m.PlayerId == member.PlayerId)) return;
        await refunds.ReturnSeatAsync(member.UserId, room.TableKey, room.Name);
        if (!room.Random && room.Members.All(m => m.Actor > member.Actor))
            foreach (var m in room.Members)
                await refunds.ReturnSeatAsync(m.UserId, room.TableKey, room.Name);
    }

    // The rematch.

    /// <summary>After a match between people who all still sit at the table: the offer opens for its time.</summary>
    void OfferRematch(RoomData room, MatchData match)
    {
        if (FeeOf(room) is null || match.Actors.Length < 2) return;
        var until = Now + (long)(O.RematchSeconds * 1000);
        room.Rematch = new RematchData { Until = until };
        _ = RematchTimeAsync(room.Name, until);
    }

    /// <summary>
    /// "Rematch" or no from a player of the last match. Pressed again it changes nothing; once everyone
    /// has pressed it, every fee is booked in one step (nothing when one cannot pay) and the new match begins.
    /// </summary>
    public async Task<string> RematchAsync(Caller c, bool accept)
    {
        if (c.Room is not { } name) return Refuse("You are not in a room.");
        if (!c.Bucket.Take(clock.GetUtcNow())) return Refuse("Too many events.");
        var (held, room) = await store.LockRoomAsync(name);
        await using var locked = held;
        var me = room?.Member(c.Actor);
        if (room is null || me is null || room.Match is not { Over: true } match || room.Rematch is not { } offer || Now > offer.Until
            || !match.Actors.Contains(me.Actor))
            return Refuse(NoRematch);
        var needed = match.Actors.Length;
        if (!accept)
        {
            await RematchOverAsync(room, me, new RematchNews(RematchNews.Declined, offer.Accepted.Count, needed, 0, me.Name + " declined."));
            return "";
        }
        if (!offer.Accepted.Contains(me.Actor)) offer.Accepted.Add(me.Actor);
        var left = (int)Math.Max(0, (offer.Until - Now + 999) / 1000);
        if (offer.Accepted.Count < needed)
        {
            await RematchNewsAsync(room, me, new RematchNews(RematchNews.Asked, offer.Accepted.Count, needed, left));
            await store.SaveAsync(room);
            return "";
        }
        var people = match.Actors.Select(room.Member).ToList();
        if (people.Any(p => p is null))
        {
            await RematchOverAsync(room, me, new RematchNews(RematchNews.Refused, offer.Accepted.Count, needed, 0, RematchGone));
            return "";
        }
        var seated = people.Select(p => p!).ToList();
        // The checks see the table under the new match's key (a same-address table is listed under it); a refusal keeps the old one.
        var (last, table) = (room.TableKey, RoomData.NewTableKey(room.Name));
        room.TableKey = table;
        if (await BeforeStartAsync(room, seated) is { } hold)
        {
            room.TableKey = last;
            await RematchOverAsync(room, me, new RematchNews(RematchNews.Refused, needed, needed, 0, hold));
            return "";
        }
        var booking = await SeatFees.BookAsync(table, FeeOf(room)!.Value, [.. seated.Select(p => p.UserId)], useBonus: room.Random);
        if (!booking.Ok)
        {
            room.TableKey = last;
            var who = seated.FirstOrDefault(p => p.UserId == booking.User)?.Name;
            var why = booking.Why == TableSeatFees.ShortOfCoins ? $"{who} does not have enough coins." : who is null ? booking.Why : $"{who}: {booking.Why}";
            await RematchOverAsync(room, me, new RematchNews(RematchNews.Refused, needed, needed, 0, why));
            return "";
        }
        room.Rematch = null;
        room.Match = null;
        // The apps settle the new match by its key, as they do a match whose fee they paid themselves.
        await RematchNewsAsync(room, me, new RematchNews(RematchNews.Started, needed, needed, 0, TableSeatFees.RematchKey(table)));
        if (IsTable(room)) await BeginTableMatchAsync(room, seated[0]);
        else await StartMatchAsync(room, seated[0], seated[1]);
        await store.SaveAsync(room);
        log.LogInformation("Rematch in room {Room}: {People} fees booked", room.Name, needed);
        return "";
    }

    async Task RematchNewsAsync(RoomData room, MemberData about, RematchNews news)
    {
        var m = Message(room, RoomMessageKind.Event, about);
        (m.Code, m.Payload, m.ToAll) = (RoomEvents.Rematch, news.ToPayload(), true);
        await SendAsync(room, m);
    }

    async Task RematchOverAsync(RoomData room, MemberData about, RematchNews news)
    {
        room.Rematch = null;
        await RematchNewsAsync(room, about, news);
        await store.SaveAsync(room);
    }

    /// <summary>The offer's time ran out with someone not pressing "Rematch": it is over, nothing booked.</summary>
    async Task RematchTimeAsync(string name, long until)
    {
        try
        {
            await Task.Delay(TimeSpan.FromMilliseconds(Math.Max(0, until - Now) + 50), clock);
            var (held, room) = await store.LockRoomAsync(name);
            await using var locked = held;
            if (room?.Rematch is not { } offer || offer.Until != until || room.Match is not { } match || room.Members.Count == 0) return;
            await RematchOverAsync(room, room.Members[0], new RematchNews(RematchNews.Declined, offer.Accepted.Count, match.Actors.Length, 0, "The time for a rematch ran out."));
        }
        catch (Exception e)
        {
            log.LogWarning("Room {Room}: the end of a rematch offer failed ({Error})", name, e.GetType().Name);
        }
    }
}
