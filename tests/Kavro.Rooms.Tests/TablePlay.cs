using System.Globalization;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Rooms.Tests;

/// <summary>Tables of three or four with real room clients: sitting down as the table screens do, and a whole match played.</summary>
public static class TablePlay
{
    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    public static RoomOptions Options(int seats, long fee, bool fill) => new()
    {
        Visible = true, MaxPlayers = seats,
        Properties = new() { [RoomEvents.CoinProperty] = N(fee), [RoomEvents.SeatsProperty] = N(seats), [RoomEvents.FillProperty] = fill ? "1" : "0" },
    };

    /// <summary>The creator pays and makes the table; each joiner joins by its code, hears the fee, pays it and says so.</summary>
    public static Task<List<Phone>> SitAsync(RoomServer s, string code, RoomOptions o, params Account[] people) =>
        SitAsync(s, code, o, _ => s.Url, people);

    /// <summary>The same, each person connecting through the address <paramref name="urlOf"/> gives them.</summary>
    public static async Task<List<Phone>> SitAsync(RoomServer s, string code, RoomOptions o, Func<Account, string> urlOf, params Account[] people)
    {
        var fee = long.Parse(o.Properties[RoomEvents.CoinProperty], CultureInfo.InvariantCulture);
        var creator = await Phone.ConnectAsync(urlOf(people[0]), people[0]);
        await Play.PayAsync(people[0], fee);
        creator.Rooms.Create(code, o);
        await creator.NextAsync("joined");
        var phones = new List<Phone> { creator };
        foreach (var a in people.Skip(1)) phones.Add(await JoinAsync(s, creator, code, a, fee, url: urlOf(a)));
        return phones;
    }

    public static async Task<Phone> JoinAsync(RoomServer s, Phone creator, string code, Account a, long fee, bool pay = true, string? url = null)
    {
        var p = await Phone.ConnectAsync(url ?? s.Url, a);
        p.Rooms.JoinByName(code);
        await p.NextAsync("joined");
        await creator.NextAsync("entered", h => h.Who!.Id == a.Id);
        creator.Rooms.Raise(RoomEvents.EntryFee, [N(fee)]);
        await p.EventAsync(RoomEvents.EntryFee);
        if (!pay) return p;
        await Play.PayAsync(a, fee);
        p.Rooms.Raise(RoomEvents.FeeCovered, ["1"]);
        await creator.NextAsync("event", h => h.Code == RoomEvents.FeeCovered && h.Who!.Id == a.Id);
        return p;
    }

    /// <summary>The creator starts; everyone hears the commitment, the creator the seats.</summary>
    public static async Task<TableSeating> StartAsync(List<Phone> phones)
    {
        phones[0].Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        foreach (var p in phones) await p.NextAsync("match started");
        return await SeatingAsync(phones[0]);
    }

    public static async Task<TableSeating> SeatingAsync(Phone p) =>
        TableSeating.FromPayload((await p.EventAsync(RoomEvents.Seating)).Payload!)!;

    /// <summary>
    /// Plays until the service ends the match: each person's room client asks for its die and moves its
    /// first movable token; the first client follows every die and move (the computers' too) against the rules.
    /// </summary>
    /// <remarks>With <paramref name="leaver"/>, that person leaves the room after so many rolls (on the follower's
    /// roll due): from then on the service's computer player plays the seat.</remarks>
    public static async Task<(LudoMatch Match, MatchResult Result)> PlayAsync(List<Phone> phones, TableSeating seating, (int AfterRolls, Phone Who)? leaver = null)
    {
        var observer = phones[0];
        var gone = new HashSet<string>();
        Phone? PersonOn(int seat) => seating.Kinds[seat - 1] == SeatKind.Human && !gone.Contains(seating.Ids[seat - 1])
            ? phones.Single(p => p.Account.Id == seating.Ids[seat - 1]) : null;
        var match = LudoMatch.New(4, seating.FirstSeat);
        var rolls = 0;
        while (!match.IsOver)
        {
            var seat = match.Seat;
            if (leaver is { } l && rolls >= l.AfterRolls && gone.Count == 0 && PersonOn(seat) == observer)
            {
                gone.Add(l.Who.Account.Id);
                l.Who.Rooms.Leave();
                await observer.NextAsync("left", h => h.Who!.Id == l.Who.Account.Id);
            }
            rolls++;
            var person = PersonOn(seat);
            person?.Rooms.RequestRoll();
            var rolled = await observer.NextAsync("event", h => h.Code is RoomEvents.DieRolled or RoomEvents.TokenMoved, 30);
            Assert.Equal((RoomEvents.DieRolled, seat), (rolled.Code, rolled.Who!.Seat));
            match = Apply(match, MatchInput.Roll(seat, int.Parse(rolled.Payload![0], CultureInfo.InvariantCulture)));
            if (match.Phase != MatchPhase.ToChoose) continue;
            string id;
            if (person is not null)
            {
                var token = LudoRules.FirstToken(seat) + System.Numerics.BitOperations.TrailingZeroCount(match.MovableMask(seat, match.Die));
                // The follower's own move comes back to it too, so the next mover never asks before it is played.
                person.Rooms.Raise(RoomEvents.TokenMoved, ["g" + N(token - LudoRules.FirstToken(seat) + 1)], person == observer ? RoomReceivers.All : RoomReceivers.Others);
                id = LudoRules.TokenId(token);
            }
            else id = "";
            {
                var moved = await observer.NextAsync("event", h => h.Code is RoomEvents.DieRolled or RoomEvents.TokenMoved, 30);
                Assert.Equal((RoomEvents.TokenMoved, seat), (moved.Code, moved.Who!.Seat));
                // Every app hears the mover's own token by its board name, whoever moved it.
                if (id.Length > 0) Assert.Equal(id, moved.Payload![0]);
                id = moved.Payload![0];
            }
            match = Apply(match, MatchInput.Move(seat, id));
        }
        MatchResult? result = null;
        foreach (var p in phones.Where(p => !gone.Contains(p.Account.Id))) result = (await p.NextAsync("match ended", null, 30)).Result;
        return (match, result!);
    }

    static LudoMatch Apply(LudoMatch match, MatchInput input)
    {
        var step = LudoMatch.Play(match, input);
        Assert.True(step.Outcome.Accepted, $"{input} refused: {step.Outcome.Reason}");
        return step.State;
    }

    /// <summary>The result screen's four-seat record of each person, and the winner's settlement.</summary>
    public static async Task RecordAllAsync(IEnumerable<Account> people, MatchResult result, long fee)
    {
        var prize = Kavro.Protocol.Coins.FeeSplit.MaxPrize(fee, 4);
        foreach (var a in people)
        {
            var won = result.WinnerId == a.Id && result.Ranking[0].Kind == SeatKind.Human;
            // The service's word only: the other side of it is refused.
            Assert.False(await ComputerPlay.RecordAsync(a, 4, !won, won ? 0 : prize, a.Id));
            Assert.True(await ComputerPlay.RecordAsync(a, 4, won, won ? prize : fee, result.WinnerId));
            if (won) Assert.True(await ComputerPlay.SettleAsync(a, prize));
        }
    }
}
