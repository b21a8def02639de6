/*
 * Checks the fee rules of coin tables, free games and tournaments against a running server, from
 * two sides: what a room client hears, and what the balances, records and ledger then hold. Each
 * test registers accounts of its own, acts through a Phone and waits for the named answer before a
 * step that depends on it. The class fixture shares one server between the tests, so room codes
 * and search tags are random to keep their rooms apart. Where a match is played, PlayerOut ends it
 * early, and the claims sent afterwards must agree with the result the service reached.
 */
using System.Globalization;
using Kavro.Protocol.Rooms;
using Kavro.Server.Matches;
using Kavro.Server.Rooms;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Rooms.Tests;

/// <summary>
/// Seats at coin tables and their fees, with real room clients: a player who never paid takes no seat
/// and starts no match, the fee of a seat not taken stays the player's, and only the service's result pays.
/// </summary>
public sealed class TableFeeTests(ComputerServerFixture f) : IClassFixture<ComputerServerFixture>
{
    RoomServer S => f.Server;
    /// <summary>
    /// The upper bound is exclusive, so this gives 10000000 to 99999998: eight digits every time,
    /// with no padding needed.
    /// </summary>
    static string Code() => Random.Shared.Next(10000000, 99999999).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Registers a player whose Total starts at 500, the figure that the later balance checks count
    /// from.
    /// </summary>
    async Task<Account> RichAsync(string name)
    {
        var a = await S.RegisterAsync(name);
        await a.GiveAsync(0, 500, 0);
        return a;
    }

    /// <summary>
    /// Takes the Ledger from a scope of its own, apart from the requests under test; an empty audit
    /// is the pass. Balances are checked before it, since it says nothing about which player holds
    /// what.
    /// </summary>
    async Task AuditAsync()
    {
        await using var scope = S.Server.Services.CreateAsyncScope();
        Assert.Empty(await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync());
    }

    /// <summary>
    /// Walks one table through each way of starting unpaid. The order matters: the creator must be
    /// seated before the joiner can come, and the joiner's wrong payment comes only after its
    /// unpaid claim has been refused.
    /// </summary>
    [Fact]
    public async Task At_a_private_table_a_joiner_who_never_paid_starts_nothing_and_nobody_gains()
    {
        var a = await RichAsync("Asha");
        var b = await RichAsync("Bilal");
        var code = Code();
        await using var creator = await Phone.ConnectAsync(S, a);
        await using var joiner = await Phone.ConnectAsync(S, b);
        var table = Play.Options(new() { [RoomEvents.CoinProperty] = "100" });

        // No table without the creator's fee.
        creator.Rooms.Create(code, table);
        Assert.Equal(RoomService.FeeFirst, (await creator.NextAsync("create failed")).Why);
        // Twenty hex digits of a new GUID name this payment. The key is kept because ReturnFee
        // asks for the same payment back at the end.
        var key = Guid.NewGuid().ToString("N")[..20];
        Assert.True(await a.PayFeeAsync(100, key));
        creator.Rooms.Create(code, table);
        await creator.NextAsync("joined");
        joiner.Rooms.JoinByName(code);
        await joiner.NextAsync("joined");
        await creator.NextAsync("entered");

        // The fee event says the table's fee and nothing else.
        creator.Rooms.Raise(RoomEvents.EntryFee, ["-5"]);
        Assert.Contains(RoomService.NotTheFee, (await creator.NextAsync("refused")).Why);
        creator.Rooms.Raise(RoomEvents.EntryFee, ["100"]);
        Assert.Equal(["100"], (await joiner.EventAsync(RoomEvents.EntryFee)).Payload!);

        // The joiner says its coins cover the fee but never paid it; then pays a fee of another amount.
        joiner.Rooms.Raise(RoomEvents.FeeCovered, ["1"]);
        Assert.Contains(RoomService.FeeFirst, (await joiner.NextAsync("refused")).Why);
        // This payment succeeds, but 50 is not the table's 100, so the same claim must fail again.
        // It also explains the joiner's 450 at the end.
        Assert.True(await b.PayFeeAsync(50));
        joiner.Rooms.Raise(RoomEvents.FeeCovered, ["1"]);
        Assert.Contains(RoomService.FeeFirst, (await joiner.NextAsync("refused")).Why);
        // Covers both refused claims at once: neither may have been passed on to the creator.
        Assert.False(await creator.HearsAsync("event", h => h.Code == RoomEvents.FeeCovered, 0.3));

        // The creator starts anyway: refused, no match, no result to record.
        creator.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        Assert.Contains(RoomService.FeesMissing, (await creator.NextAsync("refused")).Why);
        Assert.False(await joiner.HearsAsync("match started", null, 0.3));
        joiner.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        Assert.False(await creator.HearsAsync("match ended", null, 0.3));
        // 180 is what a two-seat win at this table would pay: 2 x 100 less a tenth. With no match
        // behind it, both the win record and the settlement must be refused.
        Assert.False(await a.RecordAsync(true, 180, b.Id));
        Assert.False(await ComputerPlay.SettleAsync(a, 180));

        // The creator goes: its fee, which took a seat at a table that never began, comes back by its key.
        creator.Rooms.Leave();
        creator.Rooms.ReturnFee(key);
        var back = (await creator.NextAsync("fee returned")).Fee!;
        Assert.True(back.Ok, back.Error);
        Assert.Equal(500, (await a.BalancesAsync()).Total);
        // The joiner's 50 is still out, as only the creator's payment was asked back: 500 - 50 =
        // 450.
        Assert.Equal(450, (await b.BalancesAsync()).Total);
        await AuditAsync();
    }

    [Fact]
    public async Task A_room_client_that_never_paid_takes_no_seat_in_a_random_room_and_the_payer_keeps_the_fee()
    {
        var a = await RichAsync("Asha");
        var b = await RichAsync("Bilal");
        // The random "t" value goes into both the search and the room's properties, so this search
        // does not meet rooms left by other tests.
        var level = new Dictionary<string, string> { [RoomEvents.LevelProperty] = "50", ["t"] = Code() };
        Assert.True(await a.PayFeeAsync(50));
        await using (var searcher = await Phone.ConnectAsync(S, a))
        {
            searcher.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
            var made = (await searcher.NextAsync("joined")).Room!;
            Assert.True(made.Created);

            await using var stranger = await Phone.ConnectAsync(S, b);
            stranger.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
            Assert.Equal(RoomService.FeeFirst, (await stranger.NextAsync("create failed")).Why);
            // Tries the remaining ways in: a search that may not create, then the room's exact
            // name. The second is answered as if no such room existed, though the searcher is
            // still in it.
            stranger.Rooms.JoinRandom(level, 2);
            Assert.Equal(RoomService.FeeFirst, (await stranger.NextAsync("join random failed")).Why);
            stranger.Rooms.JoinByName(made.Name);
            Assert.Equal(RoomService.NoRoom, (await stranger.NextAsync("join failed")).Why);
            Assert.False(await searcher.HearsAsync("entered", null, 0.3));
            // Nobody came: the searcher's window closes (its seat is kept for the grace).
            searcher.Rooms.Disconnect();
        }
        // The fee that held the seat buys the match against computer players that follows, from a new connection.
        await using var phone = await Phone.ConnectAsync(S, a);
        // No second payment is made for this 50-coin match, so a final balance of 450 proves that
        // one fee served both the search and the match.
        var o = ComputerPlay.Options(2, 50);
        await ComputerPlay.StartAsync(phone, o);
        phone.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        var ended = (await phone.NextAsync("match ended")).Result!;
        Assert.False(ComputerMatch.HumanWon(ended));
        // Claims the win first, at 2 x 50 less a tenth = 90, and must fail; the true loss, naming
        // the service's winner, is then still accepted.
        Assert.False(await ComputerPlay.RecordAsync(a, 2, true, 90, a.Id));
        Assert.True(await ComputerPlay.RecordAsync(a, 2, false, 50, ended.WinnerId));
        Assert.Equal(450, (await a.BalancesAsync()).Total);
        Assert.Equal(500, (await b.BalancesAsync()).Total);
        await AuditAsync();
    }

    /// <summary>
    /// Reads the prize stored for a table key. SingleAsync throws on no row or on two, so it also
    /// checks that the table has exactly one game.
    /// </summary>
    async Task<long> PrizeOfAsync(string table)
    {
        await using var scope = S.Server.Services.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<Ledger>().Db.Set<ServiceGame>().Where(g => g.TableKey == table)
            .Select(g => g.Prize).SingleAsync();
    }

    static ComputerMatchOptions Free(int seats)
    {
        var o = ComputerPlay.Options(seats, 0);
        o.Mode = ComputerMatchOptions.FreeMode;
        return o;
    }

    /// <summary>
    /// Plays one game more than the daily allowance with a new account, whose count starts at
    /// nothing. The allowance and bonus come from the server's settings, so the test follows them
    /// if they change.
    /// </summary>
    [Fact]
    public async Task Free_games_are_the_services_and_only_the_days_first_ones_can_pay()
    {
        var a = await S.RegisterAsync("Asha");
        await using var phone = await Phone.ConnectAsync(S, a);
        var store = S.Get<IRoomStore>();
        var money = await S.Server.Services.CreateAsyncScope().ServiceProvider.GetRequiredService<WalletSettings>().GetAsync();
        var prizes = new List<long>();
        for (var game = 0; game < money.FreeGamesPerDay + 1; game++)
        {
            var (room, _) = await ComputerPlay.StartAsync(phone, Free(2));
            // The key is read while the room is still held, before PlayerOut ends the match.
            prizes.Add(await PrizeOfAsync((await store.LoadAsync(room.Name))!.TableKey));
            phone.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
            await phone.NextAsync("match ended");
            // The service saw it lost: a won record is refused, the lost one recorded.
            Assert.False(await ComputerPlay.RecordAsync(a, 2, true, money.FreeBonus, a.Id));
            Assert.True(await ComputerPlay.RecordAsync(a, 2, false, 0, "USER10001"));
        }
        // With an allowance of 3, for example, the list must be bonus, bonus, bonus, 0, in that
        // order. The total stays 0 because each game was lost.
        Assert.Equal([.. Enumerable.Repeat(money.FreeBonus, money.FreeGamesPerDay), 0L], prizes);
        Assert.Equal(0, (await a.BalancesAsync()).Total);
        await AuditAsync();
    }

    [Fact]
    public async Task A_tournament_match_is_played_once_by_the_service_and_scored_with_its_points()
    {
        var a = await S.RegisterAsync("Asha");
        long id;
        await using (var scope = S.Server.Services.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<Ledger>().Db;
            // The times are set around now: begun an hour ago, open to joiners for another hour
            // and closing in two, so a refusal below cannot come from the dates.
            var now = DateTimeOffset.UtcNow;
            var t = new Kavro.Server.Tournaments.Tournament
            {
                Name = "Cup", Matches = 2, TeamSize = 2, Fee = 0, Type = Kavro.Server.Tournaments.Tournament.TwoPlayers, SizeLimit = 10,
                StartAt = now.AddHours(-1).ToUnixTimeMilliseconds(), LastJoinAt = now.AddHours(1).ToUnixTimeMilliseconds(),
                CloseAt = now.AddHours(2).ToUnixTimeMilliseconds(), CreatedAt = now.ToUnixTimeMilliseconds(),
            };
            db.Add(t);
            await db.SaveChangesAsync();
            // The database assigns the id, so it is read only after the save.
            id = t.Id;
        }
        var tid = id.ToString(CultureInfo.InvariantCulture);
        ComputerMatchOptions Match(int no, int seats = 2)
        {
            var o = ComputerPlay.Options(seats, 0);
            (o.Mode, o.TournamentId, o.MatchNo) = (ComputerMatchOptions.TournamentMode, tid, no);
            return o;
        }
        await using var phone = await Phone.ConnectAsync(S, a);
        // Not joined: no match.
        phone.Rooms.StartComputerMatch(Match(1));
        Assert.Equal(ServiceGames.NotNow, (await phone.NextAsync("create failed")).Why);
        Assert.Equal("kavro:1", await S.PostAsync("joinned_insert1", ("user_id", a.Id), ("user_name", "Asha"), ("tournament_id", tid),
            ("s_coin", "0"), ("w_coin", "0"), ("preS_coin", "0"), ("preW_coin", "0"), ("phone", a.Mobile), ("password", a.Password)));
        // Not the next match, nor a four-seat match of a two-player tournament.
        phone.Rooms.StartComputerMatch(Match(2));
        Assert.Equal(ServiceGames.NotNow, (await phone.NextAsync("create failed")).Why);
        phone.Rooms.StartComputerMatch(Match(1, seats: 4));
        Assert.Equal(ServiceGames.NotNow, (await phone.NextAsync("create failed")).Why);

        await ComputerPlay.StartAsync(phone, Match(1));
        phone.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        var ended = (await phone.NextAsync("match ended")).Result!;
        // The service's own points for the human seat are the measure for the scores claimed
        // below.
        var points = ended.Ranking.Single(r => r.Seat == ComputerMatch.HumanSeat).Points;
        // Played once: a second start of the same match is refused.
        phone.Rooms.StartComputerMatch(Match(1));
        Assert.Equal(ServiceGames.PlayedOnce, (await phone.NextAsync("create failed")).Why);

        async Task<string> ScoreAsync(long total, long got) => await S.PostAsync("update_score", ("user_id", a.Id), ("tournament_id", tid),
            ("score", total.ToString(CultureInfo.InvariantCulture)), ("L_score", got.ToString(CultureInfo.InvariantCulture)), ("match_no", "1"),
            ("phone", a.Mobile), ("password", a.Password));
        // A score raised by 500 is refused first; the true one must still be accepted after that
        // failed try.
        Assert.Equal("kavro:0", await ScoreAsync(points + 500, points + 500));
        Assert.Equal("kavro:1", await ScoreAsync(points, points));
        // Takes the first field of the second part: a reply shaped "x*37|y" gives "37".
        Assert.Equal(points.ToString(CultureInfo.InvariantCulture),
            (await S.PostAsync("t_player_d", ("user_id", a.Id), ("tournament_id", tid), ("phone", a.Mobile), ("password", a.Password))).Split("*")[1].Split("|")[0]);
    }
}
