using System.Globalization;
using Kavro.Protocol;
using Kavro.Protocol.Api;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;
using Kavro.Server.Wallet;

namespace Kavro.Rooms.Tests;

/// <summary>One room client against the service's computer players, played the way the board plays it.</summary>
public static class ComputerPlay
{
    public static readonly Dictionary<string, string?> Settings = new()
    {
        ["Kavro:Rooms:EventsPerSecond"] = "10000",
        ["Kavro:Rooms:EventBurst"] = "10000",
        ["Kavro:Rooms:ComputerThinkSeconds"] = "0",
    };

    /// <summary>An account with coins that has paid the entry fee, and its room client signed in (through <paramref name="url"/> when given).</summary>
    public static async Task<(Account, Phone)> PaidAsync(RoomServer server, long fee, string? url = null)
    {
        var a = await server.RegisterAsync("Asha");
        await a.GiveAsync(0, 1000, 0);
        Assert.True(await a.PayFeeAsync(fee));
        var phone = new Phone(url ?? server.Url, a);
        phone.Rooms.Connect(RoomEvents.Region, a.Mobile, a.Password);
        await phone.NextAsync("connected");
        return (a, phone);
    }

    /// <summary>The colour screen's set-up: names and ids of the computer seats, the expert where it sits.</summary>
    public static ComputerMatchOptions Options(int seats, long fee = 100, int expertSeat = 0)
    {
        var kinds = new[] { SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Human };
        if (expertSeat != 0) kinds[expertSeat - 1] = SeatKind.ExpertComputer;
        return new ComputerMatchOptions
        {
            Fee = fee, Seats = seats, Colour = 3, ExpertSeat = expertSeat, Kinds = kinds,
            Names = ["Viraaj", "Bhavya", "Tia", "YOU"], Ids = ["USER10000", "USER10001", "USER10002", ""],
        };
    }

    /// <summary>Starts the match; the answer's room says who rolls first.</summary>
    public static async Task<(RoomInfo Room, string Commitment)> StartAsync(Phone phone, ComputerMatchOptions o)
    {
        phone.Rooms.StartComputerMatch(o);
        var joined = await phone.FirstOfAsync("joined", "create failed");
        Assert.True(joined.What == "joined", joined.Why);
        var started = await phone.NextAsync("match started");
        return (joined.Room!, started.Why);
    }

    public static int FirstSeat(RoomInfo room) => int.Parse(room.Properties["first"], CultureInfo.InvariantCulture);

    /// <summary>
    /// Plays the person's seat until the service ends the match: a roll asked for, its first movable
    /// token moved by event 9. Every computer die and move is checked against the rules at the
    /// moment it arrives: the seat to move, a legal token. Stops early after <paramref name="stopAfterRolls"/>.
    /// <paramref name="rollSeats"/> gets the seat of each roll; <paramref name="from"/> goes on from a match played part way.
    /// </summary>
    public static async Task<(LudoMatch Match, MatchResult? Result, List<int> Rolls)> PlayAsync(Phone phone, int seats, int firstSeat,
        int? stopAfterRolls = null, int quietChecks = 3, Func<LudoMatch, bool>? stopWhen = null, List<int>? rollSeats = null,
        (LudoMatch Match, List<int> Rolls)? from = null, MatchVariant variant = MatchVariant.Full)
    {
        var match = from?.Match ?? LudoMatch.New(seats, firstSeat, variant);
        var rolls = from?.Rolls ?? [];
        while (!match.IsOver)
        {
            if (stopAfterRolls == rolls.Count || stopWhen?.Invoke(match) == true) return (match, null, rolls);
            var seat = match.Seat;
            if (seat == ComputerMatchOptions.HumanSeat)
            {
                // The person's turn: no computer seat moves in it.
                if (quietChecks-- > 0) Assert.False(await phone.HearsAsync("event", null, 0.3), "a computer moved in the person's turn");
                phone.Rooms.RequestRoll();
                var rolled = await phone.EventAsync(RoomEvents.DieRolled);
                Assert.Equal(seat, rolled.Who!.Seat);
                match = Apply(match, MatchInput.Roll(seat, Die(rolled)), rolls);
                rollSeats?.Add(seat);
                if (match.Phase != MatchPhase.ToChoose) continue;
                var token = LudoRules.FirstToken(seat) + System.Numerics.BitOperations.TrailingZeroCount(match.MovableMask(seat, match.Die));
                phone.Rooms.Raise(RoomEvents.TokenMoved, ["g" + (token - LudoRules.FirstToken(seat) + 1).ToString(CultureInfo.InvariantCulture)]);
                match = Apply(match, MatchInput.Move(seat, token), null);
                continue;
            }
            var die = await phone.NextAsync("event", h => h.Code is RoomEvents.DieRolled or RoomEvents.TokenMoved);
            Assert.Equal((RoomEvents.DieRolled, seat), (die.Code, die.Who!.Seat));
            match = Apply(match, MatchInput.Roll(seat, Die(die)), rolls);
            rollSeats?.Add(seat);
            if (match.Phase != MatchPhase.ToChoose) continue;
            var moved = await phone.NextAsync("event", h => h.Code is RoomEvents.DieRolled or RoomEvents.TokenMoved);
            Assert.Equal((RoomEvents.TokenMoved, seat), (moved.Code, moved.Who!.Seat));
            var id = moved.Payload![0];
            Assert.Equal(seat, LudoRules.SeatOf(LudoRules.TokenIndex(id)));
            match = Apply(match, MatchInput.Move(seat, id), null);
        }
        var ended = await phone.NextAsync("match ended");
        return (match, ended.Result, rolls);
    }

    static int Die(Phone.Heard h) => int.Parse(h.Payload![0], CultureInfo.InvariantCulture);

    static LudoMatch Apply(LudoMatch match, MatchInput input, List<int>? rolls)
    {
        var step = LudoMatch.Play(match, input);
        Assert.True(step.Outcome.Accepted, $"{input} refused: {step.Outcome.Reason}");
        rolls?.Add(input.Value);
        return step.State;
    }

    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The result screen's game record of a coin match against computer players.</summary>
    public static async Task<bool> RecordAsync(Account a, int seats, bool won, long prize, string winnerId) =>
        (await a.Server.PostAsync(seats == 2 ? "two_players_insert1" : "four_players_insert1", ("player_1_id", a.Id), ("player_st", won ? "1" : "0"),
            ("p1id", "USER10000"), ("p2id", "USER10001"), ("p3id", "USER10002"), ("wid", winnerId), ("btype", "N"),
            ("winner_prize", N(prize)), ("phone", a.Mobile), ("password", a.Password)))
        .Split(':') is [_, "1", ..];

    /// <summary>The result screen's settlement: the prize added to the balances, signed.</summary>
    public static async Task<bool> SettleAsync(Account a, long prize)
    {
        var after = await a.BalancesAsync() + CoinRules.Settlement(prize, 0, false);
        var token = RequestSignature.Sign(SigningKey.Development, a.Mobile, a.Password, N(after.Bonus), N(after.Special), N(after.Win));
        return (await a.Server.PostAsync("update_coin2", ("bonus_coin", N(after.Bonus)), ("special_coin", N(after.Special)), ("win_coin", N(after.Win)),
            ("phone", a.Mobile), ("password", a.Password), ("token", token))).Split(':') is [_, "1", ..];
    }
}
