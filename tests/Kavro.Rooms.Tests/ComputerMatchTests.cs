/*
 * Drives a signed-in room client through coin matches against computer seats and checks that the
 * service alone decides dice, moves, winner and payout. The tests lean on ComputerPlay, which pays
 * the fee, starts the match and replays each heard die and move on a local copy of the rules. They
 * then try to record true and false results through the wallet calls and compare balances. Tests
 * of ordinary play share one server through a fixture, while those that need other think, grace or
 * idle times start their own.
 */
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;
using Kavro.Server.Rooms;

namespace Kavro.Rooms.Tests;

/// <summary>
/// xUnit creates one instance per test class that asks for it, so the tests of a class share a
/// server and its stored data. They stay apart by registering their own accounts. The settings take
/// away the computers' think time, which keeps whole matches short.
/// </summary>
public sealed class ComputerServerFixture : IAsyncLifetime
{
    public RoomServer Server { get; private set; } = null!;
    public async Task InitializeAsync() => Server = await RoomServer.StartAsync(ComputerPlay.Settings);
    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>Coin matches against computer players that the service plays: its dice, its moves, its result, and only its result paid.</summary>
public sealed class ComputerMatchTests(ComputerServerFixture f) : IClassFixture<ComputerServerFixture>
{
    RoomServer S => f.Server;

    /// <summary>
    /// The account starts with 1000 coins and the fee is already taken on return, so a test expects
    /// a total of 1000 minus the fee until something is paid out.
    /// </summary>
    Task<(Account, Phone)> PaidAsync(long fee) => ComputerPlay.PaidAsync(S, fee);

    /// <summary>
    /// The second number is the expert's seat, with 0 for a match without one.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 0)]
    [InlineData(4, 3)]
    public async Task A_whole_match_plays_to_the_services_winner_its_dice_verify_and_only_that_result_is_paid(int seats, int expertSeat)
    {
        var (a, phone) = await PaidAsync(100);
        await using var _ = phone;
        var (room, commitment) = await ComputerPlay.StartAsync(phone, ComputerPlay.Options(seats, 100, expertSeat));
        // The room has one place and is not listed: the computer seats are played by the service
        // and do not join as clients.
        Assert.Equal((1, false), (room.MaxPlayers, room.Visible));
        Assert.Equal(seats.ToString(System.Globalization.CultureInfo.InvariantCulture), room.Properties["seats"]);
        var first = ComputerPlay.FirstSeat(room);
        Assert.Contains(first, ComputerMatchOptions.SeatsInPlay(seats));

        // The match returned is the local copy, built from the dice and moves heard, so comparing
        // it with the service's result checks two separate calculations.
        var (match, result, rolls) = await ComputerPlay.PlayAsync(phone, seats, first);

        // The winner is the one the rules give on the app's own copy of the match.
        Assert.Equal(MatchEnd.Finished, match.End);
        var winner = match.Winner;
        Assert.Equal("finished", result!.How);
        Assert.Equal(winner, result.Ranking[0].Seat);
        Assert.Equal(seats, result.Ranking.Length);
        Assert.All(result.Ranking, r => Assert.Equal(match.Board.PointsOf(r.Seat), r.Points));
        // Kinds by seat, 1 to 3: with the expert on seat 3 this gives bot, bot, sbot.
        var expected = Enumerable.Range(1, 3).Select(s => s == expertSeat ? "sbot" : "bot").ToArray();
        Assert.All(result.Ranking.Where(r => r.Seat != 4), r => Assert.Equal(expected[r.Seat - 1], r.Kind));
        // Seat 4 is the person and carries the account's id. Another seat takes its id from the
        // set-up, counted from zero, so seat 2 is USER10001.
        Assert.Equal(winner == 4 ? a.Id : ComputerPlay.Options(seats).Ids[winner - 1], result.WinnerId);

        // The dice: the promised secret, the room client's seed, every roll as heard.
        Assert.Equal(commitment, result.Dice.Commitment);
        Assert.Equal(rolls, result.Dice.Rolls);
        Assert.True(OnlineDice.IsSeed(Assert.Single(result.Dice.Seeds)));
        Assert.True(OnlineDice.Verify(result.Dice).AllMatch);

        // Only the service's result is recorded and paid.
        var won = winner == 4;
        // A win pays nine tenths of the fees of all seats: 100 * 2 * 9 / 10 = 180 for two seats
        // and 360 for four. A loss is recorded with the fee of 100.
        var prize = won ? 100 * seats * 9 / 10 : 100;
        // The false claims go first, while no result is recorded yet, so their refusal cannot come
        // from an earlier record. This one turns the outcome round and names a matching wrong
        // winner.
        Assert.False(await ComputerPlay.RecordAsync(a, seats, !won, won ? 100 : 100 * seats * 9 / 10, won ? result.Ranking[1].Id : a.Id));
        var otherSize = seats == 2 ? 4 : 2;
        // The right outcome under the wrong table size: a two-seat win is claimed as a four-seat
        // one with its prize of 360.
        Assert.False(await ComputerPlay.RecordAsync(a, otherSize, won, won ? 100 * otherSize * 9 / 10 : 100, result.WinnerId));
        Assert.True(await ComputerPlay.RecordAsync(a, seats, won, prize, result.WinnerId));
        var before = await a.BalancesAsync();
        if (won)
        {
            Assert.True(await ComputerPlay.SettleAsync(a, prize));
            Assert.Equal(before.Win + prize, (await a.BalancesAsync()).Win);
        }
        else Assert.False(await ComputerPlay.SettleAsync(a, 100 * seats * 9 / 10));
        Assert.Equal(won ? before.Total + prize : before.Total, (await a.BalancesAsync()).Total);
    }

    [Theory]
    [InlineData(2, "gave up")]
    [InlineData(4, "gave up")]
    [InlineData(4, "left")]
    public async Task A_phone_claiming_a_win_the_service_did_not_see_is_refused(int seats, string how)
    {
        var (a, phone) = await PaidAsync(200);
        await using var _ = phone;
        var (room, _) = await ComputerPlay.StartAsync(phone, ComputerPlay.Options(seats, 200));
        // Stops after eight rolls with any move they call for already made, which leaves a match
        // under way. Zero quiet checks skips the pauses that listen for a computer moving out of
        // turn.
        await ComputerPlay.PlayAsync(phone, seats, ComputerPlay.FirstSeat(room), stopAfterRolls: 8, quietChecks: 0);
        // While the match goes on nothing can be recorded.
        Assert.False(await ComputerPlay.RecordAsync(a, seats, true, 200 * seats * 9 / 10, a.Id));
        if (how == "gave up") phone.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        else phone.Rooms.Leave();
        // Read from the store because a phone that has left the room may not hear the end.
        var result = await LatestEndedAsync(a);
        Assert.False(result.Won);
        Assert.False(await ComputerPlay.RecordAsync(a, seats, true, 200 * seats * 9 / 10, a.Id));
        Assert.True(await ComputerPlay.RecordAsync(a, seats, false, 200, "USER10000"));
        // 1000 coins less the fee of 200: recording the loss neither pays nor returns anything.
        Assert.Equal(800, (await a.BalancesAsync()).Total);
    }

    /// <summary>
    /// Polls up to 400 times at 25 ms, about 10 seconds, since the service ends the match on its
    /// own time. A missing result, or one whose EndedAt is still 0, counts as not ended.
    /// </summary>
    async Task<OnlineResult> LatestEndedAsync(Account a)
    {
        var store = S.Get<IRoomStore>();
        for (var i = 0; i < 400; i++)
        {
            if (await store.LatestResultAsync(a.Id) is { EndedAt: > 0 } r) return r;
            await Task.Delay(25);
        }
        throw new TimeoutException("the service never ended the match");
    }

    [Fact]
    public async Task A_match_needs_its_fee_paid_and_a_fee_buys_one_match()
    {
        var a = await S.RegisterAsync("Asha");
        await a.GiveAsync(0, 1000, 0);
        await using var phone = await Phone.ConnectAsync(S, a);
        phone.Rooms.StartComputerMatch(ComputerPlay.Options(4, 100));
        Assert.Equal(RoomService.FeeFirst, (await phone.NextAsync("create failed")).Why);

        // A paid fee of 200 does not cover a match set up at 100; the stake has to be the one that
        // was paid. The refused start leaves the fee usable for the 200 match below.
        Assert.True(await a.PayFeeAsync(200));
        phone.Rooms.StartComputerMatch(ComputerPlay.Options(4, 100));
        Assert.Equal(RoomService.FeeFirst, (await phone.NextAsync("create failed")).Why);

        await ComputerPlay.StartAsync(phone, ComputerPlay.Options(4, 200));
        phone.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        // The end is awaited first, so the next start meets a fee whose match is over, not one
        // still running.
        await phone.NextAsync("match ended");
        // Losing and starting again on the same fee is no second chance.
        phone.Rooms.StartComputerMatch(ComputerPlay.Options(4, 200));
        Assert.Equal(RoomService.FeePlayed, (await phone.NextAsync("create failed")).Why);
    }

    [Fact]
    public async Task Two_phones_of_one_account_starting_on_one_fee_get_one_match()
    {
        var (a, one) = await PaidAsync(100);
        await using var _1 = one;
        await using var two = await Phone.ConnectAsync(S, a);
        one.Rooms.StartComputerMatch(ComputerPlay.Options(2, 100));
        two.Rooms.StartComputerMatch(ComputerPlay.Options(2, 100));
        // Either phone may win the race, so each waits for whichever answer comes and the checks
        // count one of each kind without saying whose it is.
        var answers = new[] { await one.FirstOfAsync("joined", "create failed"), await two.FirstOfAsync("joined", "create failed") };
        Assert.Single(answers, h => h.What == "joined");
        Assert.Equal(RoomService.FeePlayed, Assert.Single(answers, h => h.What == "create failed").Why);
    }

    /// <summary>
    /// Each entry spoils a sound four-seat set-up that has the expert on seat 1. Moving ExpertSeat
    /// to 2, for example, leaves Kinds still showing the expert on seat 1, and the two must agree.
    /// </summary>
    public static TheoryData<string, Action<ComputerMatchOptions>> BadSetUps => new()
    {
        { "three seats", o => o.Seats = 3 },
        { "no fee", o => o.Fee = 0 },
        { "colour 5", o => o.Colour = 5 },
        { "a person on a computer seat", o => o.Kinds[0] = "human" },
        { "the expert on another seat than shown", o => o.ExpertSeat = 2 },
        { "two experts", o => { o.Kinds[0] = "sbot"; o.Kinds[1] = "sbot"; o.ExpertSeat = 1; } },
        { "a real player's id", o => o.Ids[1] = "USER9876543210" },
        { "a name index past the list", o => o.Ids[1] = "USER1000101" },
        { "a name with a line break", o => o.Names[2] = "Tia\nadmin" },
        { "missing seats", o => o.Kinds = ["bot", "human"] },
    };

    /// <summary>
    /// A new set-up is built for each case, so one case's change does not reach another. The sound
    /// start at the end proves that the refusal did not use up the fee: the total is 1000 - 100 =
    /// 900 with a match running.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSetUps))]
    public async Task A_set_up_that_is_no_match_is_refused_and_charges_nothing(string what, Action<ComputerMatchOptions> spoil)
    {
        var (a, phone) = await PaidAsync(100);
        await using var _ = phone;
        var o = ComputerPlay.Options(4, 100, expertSeat: 1);
        spoil(o);
        phone.Rooms.StartComputerMatch(o);
        Assert.True((await phone.FirstOfAsync("joined", "create failed")).What == "create failed", what);
        Assert.Null(phone.Rooms.Room);
        // The fee stays for a sound start.
        await ComputerPlay.StartAsync(phone, ComputerPlay.Options(4, 100, expertSeat: 1));
        Assert.Equal(900, (await a.BalancesAsync()).Total);
    }
}

/// <summary>The computer seats' pace and the person's turn, and a person who stays away.</summary>
public sealed class ComputerTurnTests
{
    [Fact]
    public async Task The_person_cannot_roll_or_move_while_a_computer_seat_is_to_move()
    {
        // The copy leaves the shared settings untouched. A think time of 1.5 seconds holds the
        // computer's roll back long enough for the three out-of-turn requests to be sent and
        // refused first.
        var settings = new Dictionary<string, string?>(ComputerPlay.Settings) { ["Kavro:Rooms:ComputerThinkSeconds"] = "1.5" };
        await using var server = await RoomServer.StartAsync(settings);
        var (_, phone) = await ComputerPlay.PaidAsync(server, 100);
        await using var _p = phone;
        var (room, _) = await ComputerPlay.StartAsync(phone, ComputerPlay.Options(4, 100));
        // The person plays its turn, sixes and all, until a computer seat is to roll.
        var (match, _, _) = await ComputerPlay.PlayAsync(phone, 4, ComputerPlay.FirstSeat(room), quietChecks: 0,
            stopWhen: m => m.Seat != 4 && m.Phase == MatchPhase.ToRoll);
        Assert.NotEqual(4, match.Seat);
        Action[] outOfTurn = [phone.Rooms.RequestRoll, () => phone.Rooms.Raise(RoomEvents.TokenMoved, ["g1"]), () => phone.Rooms.Raise(RoomEvents.PassTurn, ["1"])];
        foreach (var act in outOfTurn)
        {
            act();
            Assert.Contains("not your turn", (await phone.NextAsync("refused")).Why);
        }
        // The computer to move rolls after its think, not before.
        var rolled = await phone.EventAsync(RoomEvents.DieRolled, seconds: 20);
        // The roll comes from the seat that was to move before the refused requests, so they did
        // not shift the turn.
        Assert.Equal(match.Seat, rolled.Who!.Seat);
    }

    [Fact]
    public async Task A_person_who_stays_away_past_the_grace_loses()
    {
        await using var server = await RoomServer.StartAsync(new Dictionary<string, string?>(ComputerPlay.Settings) { ["Kavro:Rooms:GraceSeconds"] = "1" });
        // Only the phone goes through the link. The store is read from the server object directly,
        // so the result can still be seen after the cut.
        await using var link = new CuttableLink(server.Server.BaseAddress);
        var (a, phone) = await ComputerPlay.PaidAsync(server, 100, link.Url);
        await using var _p = phone;
        await ComputerPlay.StartAsync(phone, ComputerPlay.Options(2, 100));
        link.Cut(refuse: true);
        var store = server.Get<IRoomStore>();
        OnlineResult? r = null;
        // Polls for up to about 15 seconds, which leaves ample room for the one-second grace to
        // run out.
        for (var i = 0; i < 600 && r is not { EndedAt: > 0 }; i++) { await Task.Delay(25); r = await store.LatestResultAsync(a.Id); }
        Assert.Equal((true, false), (r!.EndedAt > 0, r.Won));
        // The win is claimed at its full prize, 100 * 2 * 9 / 10 = 180, and refused; the loss to
        // the computer with id USER10001 is then accepted.
        Assert.False(await ComputerPlay.RecordAsync(a, 2, true, 180, a.Id));
        Assert.True(await ComputerPlay.RecordAsync(a, 2, false, 100, "USER10001"));
    }

    [Fact]
    public async Task A_person_whose_phone_stops_playing_loses_after_the_idle_time()
    {
        await using var server = await RoomServer.StartAsync(new Dictionary<string, string?>(ComputerPlay.Settings) { ["Kavro:Rooms:PersonIdleSeconds"] = "2" });
        var (a, phone) = await ComputerPlay.PaidAsync(server, 100);
        await using var _p = phone;
        var (room, _) = await ComputerPlay.StartAsync(phone, ComputerPlay.Options(4, 100));
        // The computers play up to the person's turn, and the room client goes quiet there.
        await ComputerPlay.PlayAsync(phone, 4, ComputerPlay.FirstSeat(room), quietChecks: 0, stopWhen: m => m.Seat == 4);
        var ended = (await phone.NextAsync("match ended", seconds: 30)).Result!;
        Assert.Equal("timed out", ended.How);
        // Whoever times out is ranked last, whatever the points on the board.
        Assert.Equal(4, ended.Ranking[^1].Seat);
        Assert.False(await ComputerPlay.RecordAsync(a, 4, true, 360, a.Id));
    }
}
