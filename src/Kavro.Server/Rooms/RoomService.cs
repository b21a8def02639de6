using System.Globalization;
using Kavro.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Rooms;

/// <summary>
/// The room service: rooms, members, numbered messages, the online match and the reconnect grace.
/// Every change happens under the room's lock (matchmaking under the lobby lock first),
/// and its messages are sent to the room while that lock is held, so they go out in number order.
/// </summary>
public sealed partial class RoomService(IRoomStore store, IHubContext<RoomHub> hub, IOptions<RoomServiceOptions> options,
    TimeProvider clock, RoomStats stats, FeeRefunds refunds, TableFees fees, ServiceGames games, Replays.DiceTallies tallies, IServiceScopeFactory scopes, ILogger<RoomService> log)
{
    public static string Group(string room) => "room:" + room;
    RoomServiceOptions O => options.Value;
    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public const string NoRoom = "No table with that code is open.";
    public const string Full = "That table is full.";
    public const string Taken = "A table with that name is already open.";
    public const string NoFit = "No open room fits.";
    public const string NotTheFee = "That is not this table's entry fee.";
    public const string FeesMissing = "Both players must pay the entry fee first.";

    public Task<RoomAnswer> CreateAsync(Caller c, string name, RoomOptions o) => MembershipAsync(c, lobby: false, async () =>
    {
        if (!ValidName(name) || o.MaxPlayers is < 2 or > 4 || o.Properties.Count > 8
            || o.Properties.Any(p => p.Key.Length is 0 or > 16 || p.Value.Length > 32))
            return RoomAnswer.Fail("That room cannot be made.");
        if (await OnlineRefusedAsync(c) is { } refused) return refused;
        var (held, existing) = await store.LockRoomAsync(name);
        await using var locked = held;
        if (existing is not null) return RoomAnswer.Fail(Taken);
        var room = new RoomData
        {
            Name = name, Visible = o.Visible, MaxPlayers = o.MaxPlayers,
            Properties = new Dictionary<string, string>(o.Properties, StringComparer.Ordinal), CreatedAt = Now, TableKey = RoomData.NewTableKey(name),
        };
        return await EnterPaidAsync(c, room);
    });

    public Task<RoomAnswer> JoinByNameAsync(Caller c, string name) => MembershipAsync(c, lobby: false, async () =>
    {
        if (!ValidName(name)) return RoomAnswer.Fail(NoRoom);
        if (await OnlineRefusedAsync(c) is { } refused) return refused;
        var (held, room) = await store.LockRoomAsync(name);
        await using var locked = held;
        // A random room is found only by matchmaking.
        if (room is null || room.Random) return RoomAnswer.Fail(NoRoom);
        if (room.Members.Count >= room.MaxPlayers || room.Match is not null) return RoomAnswer.Fail(Full);
        return await EnterAsync(c, room);
    });

    /// <summary>Joins the oldest open room with these properties, or fails.</summary>
    public Task<RoomAnswer> JoinRandomAsync(Caller c, Dictionary<string, string> expected, int maxPlayers) =>
        MembershipAsync(c, lobby: true, async () =>
            await OnlineRefusedAsync(c) ?? await UnpaidAsync(c, FeeOf(expected)) ?? await JoinFittingAsync(c, expected, maxPlayers) ?? RoomAnswer.Fail(NoFit));

    /// <summary>Joins the oldest open room with these properties, or creates one, in one step.</summary>
    public Task<RoomAnswer> JoinRandomOrCreateAsync(Caller c, Dictionary<string, string> expected, int maxPlayers, string name, RoomOptions o) =>
        MembershipAsync(c, lobby: true, async () =>
        {
            if ((await OnlineRefusedAsync(c) ?? await UnpaidAsync(c, FeeOf(expected))) is { } unpaid) return unpaid;
            if (await JoinFittingAsync(c, expected, maxPlayers) is { } joined) return joined;
            if (!ValidName(name)) return RoomAnswer.Fail("That room cannot be made.");
            var (held, existing) = await store.LockRoomAsync(name);
            await using var locked = held;
            if (existing is not null) return RoomAnswer.Fail(Taken);
            var room = new RoomData
            {
                Name = name, Visible = o.Visible, MaxPlayers = Math.Clamp(o.MaxPlayers, 2, 4),
                Properties = new Dictionary<string, string>(o.Properties, StringComparer.Ordinal), CreatedAt = Now,
                TableKey = RoomData.NewTableKey(name), Random = true,
            };
            return await EnterPaidAsync(c, room);
        });

    async Task<RoomAnswer?> JoinFittingAsync(Caller c, Dictionary<string, string> expected, int maxPlayers)
    {
        foreach (var name in await store.OpenRoomsAsync())
        {
            var (held, room) = await store.LockRoomAsync(name);
            await using var locked = held;
            // A search looks for someone else: the account's own room in another game app is no match.
            if (room is null || !room.Open || !room.Fits(expected, maxPlayers) || room.Members.Any(m => m.PlayerId == c.PlayerId)) continue;
            // A full game's search (which names no variant) never lands in a quick room, nor a quick one in a full room.
            if (room.Properties.GetValueOrDefault(RoomEvents.QuickProperty) == "1" != (expected.GetValueOrDefault(RoomEvents.QuickProperty) == "1")) continue;
            // Two players who blocked each other never meet through a search.
            if (await BlockedAtAsync(c, room)) continue;
            return await EnterPaidAsync(c, room);
        }
        return null;
    }

    /// <summary>
    /// Leaves the current room first, then runs one membership step. A step over one named room
    /// needs only that room's lock; matchmaking over all open rooms holds the lobby lock, so two
    /// searches never both create when one could join the other.
    /// </summary>
    async Task<RoomAnswer> MembershipAsync(Caller c, bool lobby, Func<Task<RoomAnswer>> step)
    {
        await using var held = lobby ? await store.LockAsync(IRoomStore.Lobby) : null;
        if (c.Room is not null) await LeaveHeldAsync(c, "left");
        await TakeBackFeeAsync(c);
        return await step();
    }

    async Task<RoomAnswer> EnterAsync(Caller c, RoomData room)
    {
        var member = new MemberData
        {
            Actor = room.NextActor++, UserId = c.UserId, PlayerId = c.PlayerId, Name = c.Name,
            ConnectionId = c.ConnectionId, JoinedAt = Now, Server = ServerId, Address = c.Address, Device = c.Device,
        };
        room.Members.Add(member);
        if (room.Members.Select(m => m.PlayerId).Distinct(StringComparer.Ordinal).Count() > 1) room.HadOpponent = true;
        await hub.Groups.AddToGroupAsync(c.ConnectionId, Group(room.Name));
        c.Room = room.Name;
        c.Actor = member.Actor;
        var info = room.Info(member.Actor);
        if (room.Members.Count > 1) await SendAsync(room, Message(room, RoomMessageKind.Entered, member));
        if (room.Members.Count > 1) await MarkSharedAsync(room);
        await store.SaveAsync(room);
        return new RoomAnswer { Ok = true, Room = info };
    }

    public Task LeaveAsync(Caller c) => LeaveHeldAsync(c, "left");

    async Task LeaveHeldAsync(Caller c, string how)
    {
        var name = c.Room;
        c.Room = null;
        if (name is null) return;
        await hub.Groups.RemoveFromGroupAsync(c.ConnectionId, Group(name));
        var (held, room) = await store.LockRoomAsync(name);
        await using var locked = held;
        var member = room?.Member(c.Actor);
        if (room is null || member is null) return;
        c.LastTable = Seating(room);
        await RemoveAsync(room, member, how);
    }

    /// <summary>Takes a member out: the others hear it left; a match under way is won by the one who stayed.</summary>
    async Task RemoveAsync(RoomData room, MemberData member, string how)
    {
        room.Members.Remove(member);
        // The fees of a table whose board never opened are settled before anyone hears of the leaving.
        if (room.Match is null && FeeOf(room) is not null) await SeatLeftBeforeStartAsync(room, member);
        await SendAsync(room, Message(room, RoomMessageKind.Left, member));
        if (room.Match is { Over: false, Computers.Table: true } table && OnlineMatch.SeatOf(table, member.Actor) != 0)
            await TableSeatLeftAsync(room, table, member, how);
        else if (room.Match is { Over: false, Computers: not null } played && OnlineMatch.SeatOf(played, member.Actor) != 0)
            await EndComputerMatchAsync(room, played, how, leaving: true);
        else if (room.Match is { Over: false } match && OnlineMatch.SeatOf(match, member.Actor) != 0)
            await EndMatchAsync(room, match, OnlineMatch.Leave(match, member.Actor), how);
        if (room.Members.Count == 0) await store.DeleteAsync(room.Name);
        else await store.SaveAsync(room);
    }

    async Task EndMatchAsync(RoomData room, MatchData match, int winnerActor, string how)
    {
        match.Over = true;
        var result = OnlineMatch.Result(match, winnerActor, how);
        // The decision is booked before anyone hears of it: a record sent on the news finds it.
        var rated = await RatedOfAsync(room, match, result);
        if (FeeOf(room) is not null && match.UserIds.Length == 2)
            await DecideAsync(room, [.. match.UserIds.Select((u, i) => (u, match.PlayerIds[i] == result.WinnerId))], 2, computers: false, rated);
        else if (rated is not null) await RateAloneAsync(room, rated);
        result.Ratings = rated?.Changes ?? [];
        foreach (var (pid, i) in match.PlayerIds.Select((p, i) => (p, i)))
            await store.SaveResultAsync(new OnlineResult(pid, match.PlayerIds[1 - i], match.StartedAt, Now, pid == result.WinnerId));
        // The public fair-dice page counts every roll of every finished online match.
        await tallies.AddMatchAsync(match, room.Name);
        var m = new RoomMessage { Room = room.Name, Seq = ++room.Seq, Kind = RoomMessageKind.MatchEnded, ToAll = true, Result = result };
        await SendAsync(room, m);
        await MatchPresenceAsync(room, match, started: false);
        OfferRematch(room, match);
        log.LogInformation("Online match in room {Room} ended: {How}", room.Name, how);
    }

    /// <summary>Raises an event: checked against the event table and the match, then passed on with the sender filled in.</summary>
    public async Task<string> RaiseAsync(Caller c, byte code, string[]? payload, RoomReceivers to)
    {
        if (c.Room is not { } name) return Refuse("You are not in a room.");
        if (!c.Bucket.Take(clock.GetUtcNow())) return Refuse("Too many events.");
        if (!RoomEvents.IsValid(code, payload)) return Refuse("That event is not valid.");
        var (held, room) = await store.LockRoomAsync(name);
        await using var locked = held;
        var me = room?.Member(c.Actor);
        if (room is null || me is null) return Refuse("You are not in a room.");
        var creator = room.Members[0].Actor == me.Actor;
        var text = payload!;
        switch (code)
        {
            case RoomEvents.CreatorHello or RoomEvents.JoinerHello:
                if (creator != (code == RoomEvents.CreatorHello)) return Refuse("That greeting is not yours to send.");
                // The service says who is who: the real name, and the real id where one is sent.
                text = text.Length == 2 ? [me.Name, me.PlayerId] : [me.Name];
                break;
            case RoomEvents.EntryFee when !creator || room.Match is not null:
            case RoomEvents.FeeCovered when creator || room.Match is not null:
                return Refuse("That event is not yours to send now.");
            case RoomEvents.EntryFee:
                // The joiner pays what it is told: only the table's own fee.
                if (FeeOf(room) is not { } tableFee || !long.TryParse(text[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var told)
                    || told != tableFee)
                    return Refuse(NotTheFee);
                break;
            case RoomEvents.FeeCovered when text[0] == "1" && FeeOf(room) is { } covered:
                // The joiner's fee, paid on hearing event 4, takes its seat at this table.
                if (!await fees.BindAsync(me.UserId, covered, room.TableKey, Now - O.FeeWindowSeconds * 1000L)) return Refuse(FeeFirst);
                break;
            case RoomEvents.MatchStart:
                if (!creator || room.Match is not null) return Refuse("Only the room's creator starts its match, once.");
                if (text[0] == "1" && IsTable(room)) return await StartTableAsync(room, me, code, text, to);
                if (text[0] == "1")
                {
                    var joiner = room.Members.Skip(1).FirstOrDefault(m => m.PlayerId != me.PlayerId);
                    if (joiner is null) return Refuse("A match needs two different players.");
                    if (await BeforeStartAsync(room, [me, joiner]) is { } hold) return Refuse(hold);
                    // A coin table starts only on every seat's fee, which the match then has bought.
                    if (FeeOf(room) is not null && !await fees.StartAsync(room.TableKey, me.UserId, joiner.UserId)) return Refuse(FeesMissing);
                    await PassOnAsync(room, me, code, text, to);
                    await StartMatchAsync(room, me, joiner);
                    await store.SaveAsync(room);
                    return "";
                }
                break;
            case RoomEvents.DieRolled:
                return Refuse("The service rolls the dice.");
            case RoomEvents.Chat or RoomEvents.Emoji:
                return await ChatAsync(room, me, code, text, to);
            case RoomEvents.PassTurn or RoomEvents.TokenMoved when room.Match is null:
                return Refuse("No match is under way.");
            case RoomEvents.PassTurn:
                if (text[0] != "1") break;
                if (OnlineMatch.Pass(room.Match!, me.Actor) is { } notNow) return Refuse(notNow);
                break;
            case RoomEvents.TokenMoved:
                if (room.Match!.Over) return Refuse("The match is over.");
                if (OnlineMatch.Move(room.Match!, me.Actor, RoomEvents.TokenNumber(text[0])) is { } illegal) return Refuse(illegal);
                break;
        }
        if (room.Match is { Computers.Table: true } table)
        {
            await AtTableAsync(room, table, me, code, text, to);
            await store.SaveAsync(room);
            return "";
        }
        await PassOnAsync(room, me, code, text, to);
        if (room.Match is { Computers: not null } played)
            await AfterPersonAsync(room, played, code, text);
        else if (room.Match is { } match && !match.Over)
        {
            if (code == RoomEvents.PlayerOut && text[0] == "1" && OnlineMatch.SeatOf(match, me.Actor) != 0)
                await EndMatchAsync(room, match, OnlineMatch.Leave(match, me.Actor), "gave up");
            else if (code == RoomEvents.TokenMoved && OnlineMatch.Finished(match))
                await EndMatchAsync(room, match, OnlineMatch.WinnerActor(match), "finished");
        }
        await store.SaveAsync(room);
        return "";
    }

    async Task PassOnAsync(RoomData room, MemberData me, byte code, string[] payload, RoomReceivers to)
    {
        stats.Pass();
        var m = Message(room, RoomMessageKind.Event, me);
        m.Code = code;
        m.Payload = payload;
        m.ToAll = to == RoomReceivers.All;
        await SendAsync(room, m);
    }

    async Task StartMatchAsync(RoomData room, MemberData creator, MemberData joiner)
    {
        var variant = OnlineMatch.VariantOf(room);
        room.Match = OnlineMatch.Start(creator, joiner, Now, variant);
        var m = Message(room, RoomMessageKind.MatchStarted, creator);
        m.ToAll = true;
        m.Payload = variant == Protocol.Rules.MatchVariant.Quick
            ? [room.Match.Commitment, creator.PlayerId, joiner.PlayerId, RoomEvents.QuickStart]
            : [room.Match.Commitment, creator.PlayerId, joiner.PlayerId];
        await SendAsync(room, m);
        await MatchPresenceAsync(room, room.Match, started: true);
        foreach (var (pid, i) in room.Match.PlayerIds.Select((p, i) => (p, i)))
            await store.SaveResultAsync(new OnlineResult(pid, room.Match.PlayerIds[1 - i], room.Match.StartedAt, 0, false));
    }

    public async Task<string> SeedAsync(Caller c, string seed)
    {
        if (c.Room is not { } name) return Refuse("You are not in a room.");
        var (held, room) = await store.LockRoomAsync(name);
        await using var locked = held;
        if (room?.Match is not { } match) return Refuse("No match is under way.");
        if (OnlineMatch.AddSeed(match, c.Actor, seed) is { } why) return Refuse(why);
        // Against computer players the first roll waits for the app's seed when a computer opens (at a table, every app's).
        var drive = match.Computers is not null && (!match.Computers.Table || match.Seeds.All(x => x.Length > 0)) && ClaimComputers(match);
        await store.SaveAsync(room);
        if (drive) StartComputers(name, ThinkAfter(0));
        return "";
    }

    /// <summary>The mover asks for its die: the service draws it and sends event 7 to both apps.</summary>
    public async Task<string> RollAsync(Caller c)
    {
        if (c.Room is not { } name) return Refuse("You are not in a room.");
        if (!c.Bucket.Take(clock.GetUtcNow())) return Refuse("Too many events.");
        var (held, room) = await store.LockRoomAsync(name);
        await using var locked = held;
        var me = room?.Member(c.Actor);
        if (room?.Match is not { } match || me is null) return Refuse("No match is under way.");
        var (why, die) = OnlineMatch.Roll(match, me.Actor);
        if (why is not null) return Refuse(why);
        var m = Message(room, RoomMessageKind.Event, me);
        m.Code = RoomEvents.DieRolled;
        m.Payload = [die.ToString(CultureInfo.InvariantCulture)];
        m.ToAll = true;
        if (match.Computers is not null) m.Seat = OnlineMatch.SeatOf(match, me.Actor);
        stats.Pass();
        await SendAsync(room, m);
        var drive = match.Computers is not null && ClaimComputers(match);
        await store.SaveAsync(room);
        if (drive) StartComputers(name, ThinkAfter(0));
        return "";
    }

    /// <summary>The connection dropped: the seat is kept for the grace, then the player has left.</summary>
    public async Task DroppedAsync(Caller c)
    {
        if (c.Room is not { } name) return;
        long stamp;
        var (held, room) = await store.LockRoomAsync(name);
        await using (held)
        {
            var member = room?.Member(c.Actor);
            if (room is null || member is null || member.ConnectionId != c.ConnectionId) return;
            member.DroppedAt = stamp = Now;
            member.Server = ServerId;
            var m = Message(room, RoomMessageKind.Reconnecting, member);
            m.Seconds = O.GraceSeconds;
            await SendAsync(room, m);
            await store.SaveAsync(room);
        }
        _ = GraceAsync(name, c.Actor, stamp);
    }

    async Task GraceAsync(string name, int actor, long stamp, TimeSpan? wait = null)
    {
        try
        {
            await Task.Delay(wait ?? TimeSpan.FromSeconds(O.GraceSeconds), clock);
            var (held, room) = await store.LockRoomAsync(name);
            await using var locked = held;
            var member = room?.Member(actor);
            if (room is null || member is null || member.DroppedAt != stamp || await VoidIfNotResumedAsync(room)) return;
            await RemoveAsync(room, member, "left");
        }
        catch (Exception e)
        {
            log.LogWarning("Room {Room}: the end of a reconnect grace failed ({Error})", name, e.GetType().Name);
        }
    }

    /// <summary>A player back inside the grace takes its seat again and gets what it missed.</summary>
    public async Task<RoomAnswer> ResumeAsync(Caller c, string name, int actor, long afterSeq)
    {
        var (held, room) = await store.LockRoomAsync(name);
        await using var locked = held;
        var member = room?.Member(actor);
        if (room is null || member is null || member.PlayerId != c.PlayerId) return RoomAnswer.Fail("That seat is gone.");
        if (room.Voided) return await VoidHeardAsync(room, member);
        var missed = await store.MessagesAsync(room, afterSeq);
        if (afterSeq < room.Seq && (missed.Length == 0 || missed[0].Seq > afterSeq + 1)) return RoomAnswer.Fail("Too much was missed.");
        // A seat whose server died took no note of the drop: its new connection is a return all the same.
        var wasDropped = member.DroppedAt != 0 || member.ConnectionId != c.ConnectionId;
        member.DroppedAt = 0;
        member.ConnectionId = c.ConnectionId;
        member.Server = ServerId;
        c.Room = name;
        c.Actor = actor;
        await hub.Groups.AddToGroupAsync(c.ConnectionId, Group(name));
        if (wasDropped) await SendAsync(room, Message(room, RoomMessageKind.Back, member));
        await store.SaveAsync(room);
        var info = room.Info(actor);
        return new RoomAnswer { Ok = true, Room = info, Missed = missed };
    }

    /// <summary>Messages after a number, for a member that saw a gap.</summary>
    public async Task<RoomMessage[]> MissedAsync(Caller c, long afterSeq)
    {
        if (c.Room is not { } name || !c.Bucket.Take(clock.GetUtcNow())) return [];
        var (held, room) = await store.LockRoomAsync(name);
        await using var locked = held;
        return room?.Member(c.Actor) is null ? [] : await store.MessagesAsync(room, afterSeq);
    }

    /// <summary>The entry fee a room was made for: "lvl" of a random match, "coin" of a private table.</summary>
    static long? FeeOf(RoomData room) => FeeOf(room.Properties);

    static long? FeeOf(IReadOnlyDictionary<string, string> properties) =>
        (properties.GetValueOrDefault(RoomEvents.LevelProperty) ?? properties.GetValueOrDefault(RoomEvents.CoinProperty)) is { } text
        && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var fee) ? fee : null;

    RoomMessage Message(RoomData room, RoomMessageKind kind, MemberData about) => new()
    {
        Room = room.Name, Seq = ++room.Seq, Kind = kind, SenderId = about.PlayerId, SenderName = about.Name, SenderActor = about.Actor,
    };

    async Task SendAsync(RoomData room, RoomMessage m)
    {
        await store.AppendAsync(room, m, O.LogSize);
        await hub.Clients.Group(Group(room.Name)).SendAsync(RoomHubNames.Message, m);
        await SpectateAsync(room, m);
    }

    string Refuse(string why)
    {
        stats.Drop();
        return why;
    }

    static bool ValidName(string? name) => name is { Length: > 0 and <= 32 } && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_');
}
