using System.Globalization;
using System.Security.Cryptography;
using Kavro.Protocol.Players;
using Kavro.Protocol.Rooms;
using Kavro.Server.Matches;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Rooms;

/// <summary>
/// Coin matches against computer players: a private room with one person, whose computer seats
/// the service plays between the person's inputs, a short think apart so the board can show each.
/// </summary>
public sealed partial class RoomService
{
    public const string FeeFirst = FeeReturn.NoFee;
    public const string FeePlayed = FeeReturn.Played;
    public const string Computer = "computer";
    const string PlayerLock = "\u0001player:";

    /// <summary>The board's pace: a token walks one square in this time.</summary>
    const double SecondsPerSquare = 0.08;

    public async Task<RoomAnswer> StartComputerMatchAsync(Caller c, ComputerMatchOptions? o)
    {
        if ((o is null ? "That match cannot be set up." : o.Problem()) is { } why) return RoomAnswer.Fail(why);
        // Each start reads the ledger: it counts against the connection's allowance like an event.
        if (!c.Bucket.Take(clock.GetUtcNow())) return RoomAnswer.Fail("Too many events.");
        // One start at a time per account, and the fee judged before any room is left: two apps
        // of one account never both play the same fee.
        await using var mine = await store.LockAsync(PlayerLock + c.PlayerId);
        if (o!.Mode == ComputerMatchOptions.CoinMode && TableFees.Problem(await fees.NewestOpenAsync(c.UserId), o.Fee, 0) is { } unpaid)
            return RoomAnswer.Fail(unpaid);
        return await MembershipAsync(c, lobby: false, async () =>
        {
            var name = "cpu-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            var table = RoomData.NewTableKey(name);
            var first = ComputerMatch.DrawFirstSeat(o.Seats);
            var (held, existing) = await store.LockRoomAsync(name);
            await using var locked = held;
            if (existing is not null) return RoomAnswer.Fail(Taken);
            // The match begins on its fee in one step, or on the service's own free game or tournament match.
            var (game, why) = o.Mode == ComputerMatchOptions.CoinMode
                ? (0L, await fees.BindAsync(c.UserId, o.Fee, table, 0, play: true) ? null : FeePlayed)
                : await games.StartAsync(c.UserId, o, table);
            if (why is not null) return RoomAnswer.Fail(why);
            var room = new RoomData
            {
                Name = name, Visible = false, MaxPlayers = 1, CreatedAt = Now, TableKey = table,
                Properties = new(StringComparer.Ordinal)
                {
                    [RoomEvents.CoinProperty] = o.Fee.ToString(CultureInfo.InvariantCulture),
                    ["vs"] = Computer,
                    ["seats"] = o.Seats.ToString(CultureInfo.InvariantCulture),
                    ["first"] = first.ToString(CultureInfo.InvariantCulture),
                    ["expert"] = o.ExpertSeat.ToString(CultureInfo.InvariantCulture),
                },
            };
            if (o.Quick) room.Properties[RoomEvents.QuickProperty] = "1";
            var answer = await EnterAsync(c, room);
            var human = room.Member(c.Actor)!;
            var match = room.Match = ComputerMatch.Start(human, o, first, Now);
            match.Computers!.GameId = game;
            var started = Message(room, RoomMessageKind.MatchStarted, human);
            started.ToAll = true;
            started.Payload = [match.Commitment, human.PlayerId];
            await SendAsync(room, started);
            await store.SaveResultAsync(new OnlineResult(human.PlayerId, "", match.StartedAt, 0, false, o.Seats, o.Fee));
            await store.SaveAsync(room);
            if (first != ComputerMatch.HumanSeat) _ = SeedWaitAsync(name);
            if (O.PersonIdleSeconds > 0) _ = WatchPersonAsync(name);
            log.LogInformation("Match against computer players in room {Room}: {Mode}, {Seats} seats, fee {Fee}, quick {Quick}", name, o.Mode, o.Seats, o.Fee, o.Quick);
            return answer;
        });
    }

    /// <summary>
    /// Gives back the fee of a computer match that never began (its start refused, the player gone
    /// back): the coin match the app named by its key, once; a retry finds it returned. A fee that a
    /// match of the service began on since it was charged has bought that match and stays.
    /// </summary>
    public async Task<FeeReturn> ReturnFeeAsync(Caller c, string? key)
    {
        if (key is not { Length: > 0 and <= 64 }) return FeeReturn.Fail(FeeFirst);
        if (!c.Bucket.Take(clock.GetUtcNow())) return FeeReturn.Fail("Too many events.");
        // Under the start's lock: a start and a return of one fee never both go through.
        await using var mine = await store.LockAsync(PlayerLock + c.PlayerId);
        await using (var scope = scopes.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<Ledger>().Db;
            var charged = await db.Set<CoinMatch>().AsNoTracking().Where(m => m.UserId == c.UserId && m.MatchKey == key)
                .OrderByDescending(m => m.Id).Select(m => new { m.Fee, m.OpenedAt, m.Status }).FirstOrDefaultAsync();
            if (charged is null) return FeeReturn.Fail(FeeFirst);
            // A seat it still holds at a table whose match never began is given up first.
            await TakeBackFeeAsync(c);
            var (outcome, balance) = await refunds.RefundKeyAsync(c.UserId, key);
            if (outcome is not (KeyRefund.Now or KeyRefund.Before)) return FeeReturn.Fail(outcome == KeyRefund.Played ? FeePlayed : FeeFirst);
            if (outcome == KeyRefund.Now) log.LogInformation("Returned the entry fee {Fee} of user {User}: the computer match never began", charged.Fee, c.UserId);
            return new FeeReturn { Ok = true, Fee = charged.Fee, Bonus = balance.Bonus, Special = balance.Special, Win = balance.Win };
        }
    }

    /// <summary>The person's event is passed on: it may end the match or hand the turn to the computers.</summary>
    async Task AfterPersonAsync(RoomData room, MatchData match, byte code, string[] text)
    {
        if (match.Over) return;
        if (code == RoomEvents.PlayerOut && text[0] == "1")
            await EndComputerMatchAsync(room, match, "gave up", leaving: true);
        else if (code == RoomEvents.TokenMoved && OnlineMatch.Finished(match))
            await EndComputerMatchAsync(room, match, "finished", leaving: false);
        else if (code is RoomEvents.TokenMoved or RoomEvents.PassTurn && ClaimComputers(match))
            // The person's token walks its die's squares in the app first.
            StartComputers(room.Name, ThinkAfter(code == RoomEvents.TokenMoved && match.Rolls.Count > 0 ? match.Rolls[^1] : 0));
    }

    /// <summary>Takes the computer seats' play for one runner, when a computer is to move and none plays yet.</summary>
    static bool ClaimComputers(MatchData m)
    {
        if (m.Computers is not { Driving: false } seats || ComputerMatch.ComputerToMove(m) == 0) return false;
        seats.Driving = true;
        return true;
    }

    TimeSpan ThinkAfter(int squares) =>
        O.ComputerThinkSeconds <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(O.ComputerThinkSeconds + squares * SecondsPerSquare);

    void StartComputers(string name, TimeSpan first) => _ = Task.Run(() => PlayComputersAsync(name, first));

    /// <summary>A computer opens the match: it waits for the app's seed, or a few seconds without it.</summary>
    async Task SeedWaitAsync(string name)
    {
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(O.ComputerSeedWaitSeconds), clock);
            var (held, room) = await store.LockRoomAsync(name);
            await using var locked = held;
            if (room?.Match is not { } match || match.Rolls.Count > 0 || !ClaimComputers(match)) return;
            await store.SaveAsync(room);
            StartComputers(name, TimeSpan.Zero);
        }
        catch (Exception e)
        {
            log.LogWarning("Room {Room}: the computer players did not start ({Error})", name, e.GetType().Name);
        }
    }

    /// <summary>Ends the match as lost when the person's turn stands still too long with the app still connected.</summary>
    async Task WatchPersonAsync(string name)
    {
        try
        {
            var idle = TimeSpan.FromSeconds(O.PersonIdleSeconds);
            int[] seen = [];
            var rolls = -1;
            var since = clock.GetUtcNow();
            while (true)
            {
                await Task.Delay(idle / 4, clock);
                var (held, room) = await store.LockRoomAsync(name);
                await using var locked = held;
                if (room?.Match is not { Computers: not null, Over: false } match) return;
                // Any input changes the state or the count of rolls; a computer's turn is never the person's idleness.
                if (ComputerMatch.ComputerToMove(match) != 0 || rolls != match.Rolls.Count || !seen.AsSpan().SequenceEqual(match.State))
                {
                    (seen, rolls, since) = ([.. match.State], match.Rolls.Count, clock.GetUtcNow());
                    continue;
                }
                if (clock.GetUtcNow() - since < idle) continue;
                if (match.Computers.Table)
                {
                    // At a table the others play on: the seat that stood still goes to a computer player.
                    await TableSeatIdleAsync(room, match);
                    await store.SaveAsync(room);
                    continue;
                }
                await EndComputerMatchAsync(room, match, "timed out", leaving: true);
                await store.SaveAsync(room);
                return;
            }
        }
        catch (Exception e)
        {
            log.LogWarning("Room {Room}: watching the person's turn failed ({Error})", name, e.GetType().Name);
        }
    }

    /// <summary>Plays the computer seats, one input at a time under the room's lock, until the person is to move or the match is over.</summary>
    async Task PlayComputersAsync(string name, TimeSpan delay)
    {
        try
        {
            while (true)
            {
                if (delay > TimeSpan.Zero) await Task.Delay(delay, clock);
                var (held, room) = await store.LockRoomAsync(name);
                await using var locked = held;
                if (room?.Match is not { Computers: { } seats } match) return;
                var seat = ComputerMatch.ComputerToMove(match);
                if (seat == 0)
                {
                    seats.Driving = false;
                    await store.SaveAsync(room);
                    return;
                }
                var played = ComputerMatch.Step(match, new Xoshiro256(BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8))));
                var m = Message(room, RoomMessageKind.Event, ComputerOn(seats, seat));
                m.ToAll = true;
                m.Seat = seat;
                (m.Code, m.Payload) = played.TokenId is { } token
                    ? (RoomEvents.TokenMoved, new[] { token })
                    : (RoomEvents.DieRolled, new[] { played.Die.ToString(CultureInfo.InvariantCulture) });
                await SendAsync(room, m);
                if (played.Over) await EndComputerMatchAsync(room, match, "finished", leaving: false);
                await store.SaveAsync(room);
                delay = ThinkAfter(played.Squares);
            }
        }
        catch (Exception e)
        {
            log.LogWarning("Room {Room}: the computer players stopped ({Error}: {Message})", name, e.GetType().Name, e.Message);
            await ReleaseComputersAsync(name);
        }
    }

    async Task ReleaseComputersAsync(string name)
    {
        try
        {
            var (held, room) = await store.LockRoomAsync(name);
            await using var locked = held;
            if (room?.Match?.Computers is not { } seats) return;
            seats.Driving = false;
            await store.SaveAsync(room);
        }
        catch (Exception e)
        {
            log.LogWarning("Room {Room}: the computer players could not be released ({Error})", name, e.GetType().Name);
        }
    }

    /// <summary>The computer seat as a sender: never a real member's place in the room.</summary>
    static MemberData ComputerOn(ComputerSeats seats, int seat) =>
        new() { Actor = -seat, PlayerId = seats.Ids[seat - 1], Name = seats.Names[seat - 1] };

    /// <summary>The service's end of a match against computer players: its result is the only one recorded.</summary>
    async Task EndComputerMatchAsync(RoomData room, MatchData match, string how, bool leaving)
    {
        if (match.Computers!.Table)
        {
            await EndTableMatchAsync(room, match, how);
            return;
        }
        if (leaving) ComputerMatch.Leave(match);
        match.Over = true;
        match.Computers!.Driving = false;
        var result = ComputerMatch.Result(match, how);
        var won = ComputerMatch.HumanWon(result);
        // The service's decision is booked before the app hears it: its record finds it.
        var seats = match.Computers;
        if (seats.Mode == ComputerMatchOptions.CoinMode)
            await DecideAsync(room, [(seats.UserId, won)], seats.Seats, computers: true);
        else
            await games.EndAsync(seats.UserId, seats.GameId, won, result.Ranking.FirstOrDefault(r => r.Seat == ComputerMatch.HumanSeat)?.Points ?? 0);
        await store.SaveResultAsync(new OnlineResult(match.PlayerIds[0], won ? result.LoserId : result.WinnerId, match.StartedAt, Now, won,
            match.Computers.Seats, match.Computers.Fee));
        await tallies.AddMatchAsync(match, room.Name);
        await SendAsync(room, new RoomMessage { Room = room.Name, Seq = ++room.Seq, Kind = RoomMessageKind.MatchEnded, ToAll = true, Result = result });
        log.LogInformation("Match against computer players in room {Room} ended: {How}, the person {Outcome}", room.Name, how, won ? "won" : "lost");
    }
}
