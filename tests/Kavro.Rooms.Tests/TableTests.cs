using System.Globalization;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;
using Kavro.Server.Matches;
using Kavro.Server.Rooms;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Rooms.Tests;

public sealed class TableServerFixture : IAsyncLifetime
{
    public RoomServer Server { get; private set; } = null!;
    public async Task InitializeAsync() => Server = await RoomServer.StartAsync(new Dictionary<string, string?>(ComputerPlay.Settings)
    {
        ["Kavro:Rooms:TableSearchSeconds"] = "1",
        ["Kavro:Rooms:RematchSeconds"] = "3",
    });
    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>
/// Tables of three or four and the rematch, with real room clients: every person's fee booked by the
/// service for the table, the match played by the service to its result, only that result paid, and the
/// ledger's totals exact to the coin.
/// </summary>
public sealed class TableTests(TableServerFixture f) : IClassFixture<TableServerFixture>
{
    RoomServer S => f.Server;
    const long Fee = 100;
    static string Code() => Random.Shared.Next(10000000, 99999999).ToString(CultureInfo.InvariantCulture);

    async Task<Account[]> PeopleAsync(int n, long coins = 500)
    {
        var people = new Account[n];
        for (var i = 0; i < n; i++)
        {
            people[i] = await S.RegisterAsync("P" + i.ToString(CultureInfo.InvariantCulture) + "-" + Code()[..4]);
            if (coins > 0) await people[i].GiveAsync(0, coins, 0);
        }
        return people;
    }

    async Task AuditAsync()
    {
        await using var scope = S.Server.Services.CreateAsyncScope();
        Assert.Empty(await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync());
    }

    async Task<long[]> TotalsAsync(IEnumerable<Account> people) => [.. await Task.WhenAll(people.Select(async a => (await a.BalancesAsync()).Total))];

    /// <summary>Each person's balance after the match: the winner's fee back with the four-seat prize, the rest less their fee.</summary>
    static long[] Settled(Account[] people, MatchResult result, long start) =>
        [.. people.Select(a => start - Fee + (result.WinnerId == a.Id && result.Ranking[0].Kind == SeatKind.Human ? Fee * 4 * 9 / 10 : 0))];

    async Task<int> BookedAsync(string table)
    {
        await using var scope = S.Server.Services.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<Ledger>().Db.Set<CoinMatch>().CountAsync(m => m.TableKey == table && m.PlayedAt != null);
    }

    string TableOf(Phone p) => S.Get<IRoomStore>().LoadAsync(p.Rooms.Room!.Name).GetAwaiter().GetResult()!.TableKey;

    [Theory]
    [InlineData(4, 4, false)]  // four people
    [InlineData(3, 3, false)]  // three seats: the fourth corner a computer player's
    [InlineData(4, 3, true)]   // a seat left empty, filled at the start
    public async Task A_table_of_people_plays_to_settled_balances_with_exact_ledger_totals(int seats, int people, bool fill)
    {
        var a = await PeopleAsync(people);
        var code = Code();
        var phones = await TablePlay.SitAsync(S, code, TablePlay.Options(seats, Fee, fill), a);
        if (people == seats)
        {
            // A joiner past the last seat is refused, and pays nothing.
            var late = (await PeopleAsync(1))[0];
            await using var extra = await Phone.ConnectAsync(S, late);
            extra.Rooms.JoinByName(code);
            Assert.Equal(RoomService.Full, (await extra.NextAsync("join failed")).Why);
            Assert.Equal(500, (await late.BalancesAsync()).Total);
        }
        var seating = await TablePlay.StartAsync(phones);
        var table = TableOf(phones[0]);
        Assert.Equal(people, await BookedAsync(table));
        // Every person on a seat of their own, the others labelled computer players.
        Assert.Equal(people, seating.Kinds.Count(k => k == SeatKind.Human));
        Assert.All(a, p => Assert.Equal(SeatKind.Human, seating.Kinds[seating.SeatOf(p.Id) - 1]));
        Assert.All(Enumerable.Range(0, 4).Where(i => seating.Kinds[i] != SeatKind.Human), i => Assert.StartsWith("Computer", seating.Names[i]));

        var (_, result) = await TablePlay.PlayAsync(phones, seating);
        await TablePlay.RecordAllAsync(a, result, Fee);
        Assert.Equal(Settled(a, result, 500), await TotalsAsync(a));
        // The house keeps the tenth, and the fees of a match a computer player won.
        var humanWon = result.Ranking[0].Kind == SeatKind.Human;
        Assert.Equal(people * 500 - people * Fee + (humanWon ? Fee * 4 * 9 / 10 : 0), (await TotalsAsync(a)).Sum());
        await AuditAsync();
        foreach (var p in phones) await p.DisposeAsync();
    }

    [Fact]
    public async Task A_table_starts_only_on_every_seats_fee_and_a_refused_start_books_nothing()
    {
        var a = await PeopleAsync(3);
        var code = Code();
        var phones = await TablePlay.SitAsync(S, code, TablePlay.Options(4, Fee, fill: false), a[0], a[1]);
        var poor = (await PeopleAsync(1, coins: 0))[0];
        // The third hears the fee but cannot pay it; saying it is covered anyway is refused.
        var third = await TablePlay.JoinAsync(S, phones[0], code, poor, Fee, pay: false);
        third.Rooms.Raise(RoomEvents.FeeCovered, ["1"]);
        Assert.Contains(RoomService.FeeFirst, (await third.NextAsync("refused")).Why);
        var table = TableOf(phones[0]);

        // A seat empty with no computer players to fill it: the table waits.
        phones[0].Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        Assert.Contains(RoomService.WaitingFor(3, 4), (await phones[0].NextAsync("refused")).Why);
        var fourth = await TablePlay.JoinAsync(S, phones[0], code, a[2], Fee);
        // Full, but one seat short of coins: refused with the seat's name, nothing booked, no match.
        phones[0].Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        Assert.Contains(RoomService.NotPaid([poor.Name]), (await phones[0].NextAsync("refused")).Why);
        // A joiner is not the one to start the table.
        fourth.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        Assert.Contains("creator", (await fourth.NextAsync("refused")).Why);
        Assert.False(await phones[1].HearsAsync("match started", null, 0.3));
        Assert.Equal(0, await BookedAsync(table));

        // The one who cannot pay goes: nothing was taken from it; the others keep their seats and fees at the table.
        third.Rooms.Leave();
        await phones[0].NextAsync("left", h => h.Who!.Id == poor.Id);
        Assert.Equal(0, (await poor.BalancesAsync()).Total);
        Assert.Equal(new long[] { 400, 400, 400 }, await TotalsAsync(a));
        // The creator closes the table before the match: every fee comes back.
        phones[0].Rooms.Leave();
        await phones[1].NextAsync("left", h => h.Who!.Id == a[0].Id);
        await WaitForRefundsAsync();
        Assert.Equal(new long[] { 500, 500, 500 }, await TotalsAsync(a));
        await AuditAsync();
        foreach (var p in phones.Append(third).Append(fourth)) await p.DisposeAsync();
    }

    async Task WaitForRefundsAsync()
    {
        var refunds = S.Get<FeeRefunds>();
        for (var i = 0; i < 200 && refunds.Running > 0; i++) await Task.Delay(10);
        await Task.Delay(50);
    }

    /// <summary>Two people at a private table play a match to its records and settlement.</summary>
    async Task<(Account Winner, Account Loser, Phone Creator, Phone Joiner, Account A, Account B)> PlayedTwoAsync()
    {
        var p = await PeopleAsync(2);
        var (creator, joiner) = await Play.TableAsync(S, p[0], p[1], Code(), Fee);
        await Play.StartAsync(creator, joiner);
        var (_, result, _) = await Play.MatchAsync(creator, joiner);
        var (winner, loser) = result.WinnerId == p[0].Id ? (p[0], p[1]) : (p[1], p[0]);
        Assert.True(await loser.RecordAsync(false, 0, winner.Id));
        Assert.True(await winner.RecordAsync(true, 180, loser.Id));
        Assert.True(await ComputerPlay.SettleAsync(winner, 180));
        return (winner, loser, creator, joiner, p[0], p[1]);
    }

    [Fact]
    public async Task A_rematch_pressed_by_both_books_each_fee_once_and_starts_a_new_match_at_the_table()
    {
        var (winner, loser, creator, joiner, a, b) = await PlayedTwoAsync();
        var first = TableOf(creator);
        Assert.Equal(new long[] { 580, 400 }, await TotalsAsync([winner, loser]));

        // One presses it twice: one booking, the other told where it stands.
        creator.Rooms.Rematch(true);
        creator.Rooms.Rematch(true);
        var asked = RematchNews.FromPayload((await joiner.EventAsync(RoomEvents.Rematch)).Payload!)!;
        Assert.Equal((RematchNews.Asked, 1, 2), (asked.State, asked.Accepted, asked.Needed));
        Assert.Equal(new long[] { 580, 400 }, await TotalsAsync([winner, loser]));
        joiner.Rooms.Rematch(true);
        await creator.NextAsync("event", h => h.Code == RoomEvents.Rematch && h.Payload![0] == RematchNews.Started);
        await creator.NextAsync("match started");
        await joiner.NextAsync("match started");
        joiner.Rooms.Rematch(true);
        Assert.Contains(RoomService.NoRematch, (await joiner.NextAsync("refused")).Why);
        Assert.Equal(new long[] { 480, 300 }, await TotalsAsync([winner, loser]));
        var second = TableOf(creator);
        Assert.NotEqual(first, second);
        Assert.Equal(2, await BookedAsync(second));

        // The new match is the service's like the first: the joiner gives up, the creator's win is the one paid.
        await Play.SeedsInAsync(creator);
        joiner.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        var ended = (await creator.NextAsync("match ended")).Result!;
        Assert.Equal(a.Id, ended.WinnerId);
        Assert.False(await b.RecordAsync(true, 180, a.Id));
        Assert.True(await b.RecordAsync(false, 0, a.Id));
        Assert.True(await a.RecordAsync(true, 180, b.Id));
        Assert.True(await ComputerPlay.SettleAsync(a, 180));
        var totals = await TotalsAsync([a, b]);
        Assert.Equal(2 * 500 - 2 * 20, totals.Sum());
        await AuditAsync();
        await creator.DisposeAsync();
        await joiner.DisposeAsync();
    }

    [Theory]
    [InlineData("declined")]
    [InlineData("time ran out")]
    [InlineData("short of coins")]
    public async Task A_rematch_that_does_not_happen_books_nothing(string how)
    {
        var (winner, loser, creator, joiner, _, _) = await PlayedTwoAsync();
        var before = await TotalsAsync([winner, loser]);
        var table = TableOf(creator);
        creator.Rooms.Rematch(true);
        await joiner.EventAsync(RoomEvents.Rematch);
        RematchNews news;
        switch (how)
        {
            case "declined":
                joiner.Rooms.Rematch(false);
                news = RematchNews.FromPayload((await creator.NextAsync("event", h => h.Code == RoomEvents.Rematch && h.Payload![0] != RematchNews.Asked)).Payload!)!;
                Assert.Equal(RematchNews.Declined, news.State);
                break;
            case "time ran out":
                news = RematchNews.FromPayload((await creator.NextAsync("event", h => h.Code == RoomEvents.Rematch && h.Payload![0] != RematchNews.Asked, 10)).Payload!)!;
                Assert.Equal(RematchNews.Declined, news.State);
                break;
            default:
                // The loser spends what it had left: its fee cannot be booked, so neither is the winner's.
                await using (var scope = S.Server.Services.CreateAsyncScope())
                {
                    var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
                    var user = await ledger.Db.Set<Kavro.Server.Accounts.User>().AsNoTracking().FirstAsync(u => u.Mobile == loser.Mobile);
                    Assert.True(await ledger.RunAsync(user.Id, async w =>
                    {
                        await w.PostAsync("test_spend", "test-spend:" + Guid.NewGuid().ToString("N"), new Coins(0, -w.Balance.Special, -w.Balance.Win), null);
                        return true;
                    }, false));
                }
                before = await TotalsAsync([winner, loser]);
                joiner.Rooms.Rematch(true);
                news = RematchNews.FromPayload((await creator.NextAsync("event", h => h.Code == RoomEvents.Rematch && h.Payload![0] != RematchNews.Asked)).Payload!)!;
                Assert.Equal(RematchNews.Refused, news.State);
                Assert.Contains(loser.Name, news.Why);
                break;
        }
        // Nothing booked, no match, and the offer is over for both.
        Assert.Equal(before, await TotalsAsync([winner, loser]));
        Assert.False(await creator.HearsAsync("match started", null, 0.3));
        Assert.Equal(table, TableOf(creator));
        joiner.Rooms.Rematch(true);
        Assert.Contains(RoomService.NoRematch, (await joiner.NextAsync("refused")).Why);
        await AuditAsync();
        await creator.DisposeAsync();
        await joiner.DisposeAsync();
    }

    static Dictionary<string, string> Search(string tag, bool realOnly) => new()
    {
        [RoomEvents.LevelProperty] = "100", ["t"] = tag, [RoomEvents.RealOnlyProperty] = realOnly ? "1" : "0",
    };

    async Task<Phone> SearchAsync(Account a, Dictionary<string, string> level)
    {
        await Play.PayAsync(a, Fee);
        var p = await Phone.ConnectAsync(S, a);
        p.Rooms.JoinRandomOrCreate(level, 4, "s" + Code(), new RoomOptions { Visible = true, MaxPlayers = 4, Properties = level });
        await p.NextAsync("joined");
        return p;
    }

    [Fact]
    public async Task A_four_seat_search_fills_with_computer_players_only_after_its_time_and_a_seat_that_leaves_gets_its_fee_back()
    {
        var a = await PeopleAsync(3);
        var level = Search(Code(), realOnly: false);
        var creator = await SearchAsync(a[0], level);
        var second = await SearchAsync(a[1], level);
        Assert.False(second.Rooms.Room!.Created);
        Assert.Equal(creator.Rooms.Room!.Name, second.Rooms.Room!.Name);
        // One seat leaves mid-search: its fee comes back, the others search on.
        var third = await SearchAsync(a[2], level);
        third.Rooms.Leave();
        await creator.NextAsync("left", h => h.Who!.Id == a[2].Id);
        await WaitForRefundsAsync();
        Assert.Equal(500, (await a[2].BalancesAsync()).Total);

        // No filling before the search's time: no staged search.
        creator.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        var early = (await creator.FirstOfAsync("refused", "match started")).Why;
        if (early.Length > 0 && !early.StartsWith("match", StringComparison.Ordinal)) Assert.Contains(RoomService.SearchRunning, early);
        await Task.Delay(1100);
        var phones = new List<Phone> { creator, second };
        var seating = await TablePlay.StartAsync(phones);
        Assert.Equal(2, seating.Kinds.Count(k => k == SeatKind.Human));
        var (_, result) = await TablePlay.PlayAsync(phones, seating);
        await TablePlay.RecordAllAsync(a[..2], result, Fee);
        Assert.Equal(Settled(a[..2], result, 500), await TotalsAsync(a[..2]));
        await AuditAsync();
        foreach (var p in phones.Append(third)) await p.DisposeAsync();
    }

    [Fact]
    public async Task A_four_seat_search_for_real_players_only_plays_no_computers_and_gives_every_fee_back()
    {
        var a = await PeopleAsync(2);
        var level = Search(Code(), realOnly: true);
        var creator = await SearchAsync(a[0], level);
        var second = await SearchAsync(a[1], level);
        await Task.Delay(1100);
        creator.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        Assert.Contains(RoomService.WaitingFor(2, 4), (await creator.NextAsync("refused")).Why);
        Assert.False(await second.HearsAsync("match started", null, 0.3));
        // Nobody more came: both give up the search and have their fees back.
        second.Rooms.Leave();
        creator.Rooms.Leave();
        await WaitForRefundsAsync();
        Assert.Equal(new long[] { 500, 500 }, await TotalsAsync(a));
        await AuditAsync();
        await creator.DisposeAsync();
        await second.DisposeAsync();
    }

    [Fact]
    public async Task A_person_who_leaves_mid_match_loses_the_fee_and_a_computer_player_plays_the_seat_on_for_the_others()
    {
        var a = await PeopleAsync(3);
        var phones = await TablePlay.SitAsync(S, Code(), TablePlay.Options(4, Fee, fill: true), a);
        var seating = await TablePlay.StartAsync(phones);
        var (_, result) = await TablePlay.PlayAsync(phones, seating, (12, phones[2]));
        // The seat played on, badged as the service's computer player, and never the leaver's win.
        var left = result.Ranking.Single(r => r.Id == a[2].Id);
        Assert.Equal(SeatKind.Computer, left.Kind);
        Assert.False(await ComputerPlay.RecordAsync(a[2], 4, true, Fee * 4 * 9 / 10, a[2].Id));
        Assert.True(await ComputerPlay.RecordAsync(a[2], 4, false, Fee, result.WinnerId));
        await TablePlay.RecordAllAsync(a[..2], result, Fee);
        Assert.Equal(Settled(a, result, 500), await TotalsAsync(a));
        await AuditAsync();
        foreach (var p in phones) await p.DisposeAsync();
    }

    [Fact]
    public async Task A_rematch_at_a_table_of_three_books_every_fee_once_and_seats_the_same_people_again()
    {
        var a = await PeopleAsync(3);
        var phones = await TablePlay.SitAsync(S, Code(), TablePlay.Options(3, Fee, fill: false), a);
        var seating = await TablePlay.StartAsync(phones);
        var (_, result) = await TablePlay.PlayAsync(phones, seating);
        await TablePlay.RecordAllAsync(a, result, Fee);
        var after = await TotalsAsync(a);

        // Two press it (one twice); the third's press books all three fees at once.
        phones[0].Rooms.Rematch(true);
        phones[1].Rooms.Rematch(true);
        phones[1].Rooms.Rematch(true);
        await phones[2].NextAsync("event", h => h.Code == RoomEvents.Rematch && h.Payload![1] == "2");
        Assert.Equal(after, await TotalsAsync(a));
        phones[2].Rooms.Rematch(true);
        foreach (var p in phones) await p.NextAsync("match started");
        var again = await TablePlay.SeatingAsync(phones[0]);
        Assert.Equal(seating.Ids.Order(), again.Ids.Order());
        Assert.Equal(after.Select(t => t - Fee), await TotalsAsync(a));
        Assert.Equal(3, await BookedAsync(TableOf(phones[0])));

        // Everyone gives up: computer players take every seat, the match is over and nobody is paid.
        await Play.SeedsInAsync(phones[0]);
        foreach (var p in phones) p.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        var ended = (await phones[0].NextAsync("match ended")).Result!;
        Assert.NotEqual(SeatKind.Human, ended.Ranking[0].Kind);
        foreach (var p in a) Assert.True(await ComputerPlay.RecordAsync(p, 4, false, Fee, ended.WinnerId));
        Assert.Equal(after.Select(t => t - Fee), await TotalsAsync(a));
        await AuditAsync();
        foreach (var p in phones) await p.DisposeAsync();
    }

    async Task<string[]> SharedListedAsync(string table)
    {
        await using var scope = S.Server.Services.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<Kavro.Server.Infrastructure.KavroDb>().SharedTables
            .Where(t => t.TableKey == table).Select(t => t.Players).ToArrayAsync();
    }

    [Fact]
    public async Task Two_of_a_table_of_three_on_one_address_are_marked_before_the_fees_and_the_table_and_its_rematch_are_listed()
    {
        await using var home = new ForwardingProxy(new Uri(S.Url), "203.0.113.70");
        await using var away = new ForwardingProxy(new Uri(S.Url), "198.51.100.90");
        var a = await PeopleAsync(3);
        var phones = await TablePlay.SitAsync(S, Code(), TablePlay.Options(3, Fee, fill: false), p => p == a[0] ? away.Url : home.Url, a);
        var pair = new[] { a[1].Id, a[2].Id }.Order(StringComparer.Ordinal).ToArray();
        // Every person hears the mark before the creator starts the match and the fees are taken.
        // (The creator heard it while it waited for the last fee.)
        foreach (var p in phones)
            Assert.Equal(pair, (p.Seen.FirstOrDefault(h => h.What == "shared address") ?? await p.NextAsync("shared address")).Payload!);
        Assert.All(phones, p => Assert.DoesNotContain(p.Seen, h => h.What == "match started"));
        var seating = await TablePlay.StartAsync(phones);
        var first = TableOf(phones[0]);
        var listed = Assert.Single(await SharedListedAsync(first));
        Assert.Contains(a[1].Id, listed);
        Assert.Contains(a[2].Id, listed);
        Assert.DoesNotContain(a[0].Id, listed);

        var (_, result) = await TablePlay.PlayAsync(phones, seating);
        await TablePlay.RecordAllAsync(a, result, Fee);
        var after = await TotalsAsync(a);
        // The rematch is a new match with fees of its own: listed again under its own key, once however often it is pressed.
        foreach (var p in phones)
        {
            p.Rooms.Rematch(true);
            p.Rooms.Rematch(true);
        }
        foreach (var p in phones) await p.NextAsync("match started");
        var second = TableOf(phones[0]);
        Assert.NotEqual(first, second);
        Assert.Single(await SharedListedAsync(second));
        Assert.Single(await SharedListedAsync(first));
        Assert.Equal(3, await BookedAsync(second));
        Assert.Equal(after.Select(t => t - Fee), await TotalsAsync(a));

        var again = await TablePlay.SeatingAsync(phones[0]);
        var (_, rematch) = await TablePlay.PlayAsync(phones, again);
        await TablePlay.RecordAllAsync(a, rematch, Fee);
        Assert.Equal(Settled(a, rematch, 0).Zip(after, (d, t) => d + t), await TotalsAsync(a));
        await AuditAsync();
        foreach (var p in phones) await p.DisposeAsync();
    }
}
