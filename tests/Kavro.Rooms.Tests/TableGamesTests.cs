using Kavro.Game.Online.Matchmaking;
using Kavro.Game;
using Kavro.Game.Match;
using Kavro.Game.Online.Table;
using Kavro.Game.Shell;
using Kavro.Protocol;
using Kavro.Server.Wallet;

namespace Kavro.Rooms.Tests;

public sealed class TableGamesFixture : IAsyncLifetime
{
    public RoomServer Server { get; private set; } = null!;
    public async Task InitializeAsync() => Server = await RoomServer.StartAsync(new Dictionary<string, string?>(ComputerPlay.Settings)
    {
        ["Kavro:Rooms:GraceSeconds"] = "1",
        ["Kavro:Rooms:TableSearchSeconds"] = "2",
    });
    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>
/// Real game apps in one process at a table of several: three people and a labelled computer player
/// to settled balances, and a rematch that starts a second match at the same table.
/// </summary>
public sealed class TableGamesTests(TableGamesFixture f) : IClassFixture<TableGamesFixture>
{
    const long Fee = 50;

    async Task<Account[]> PeopleAsync(params string[] names)
    {
        var people = new Account[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            people[i] = await f.Server.RegisterAsync(names[i]);
            await people[i].GiveAsync(0, 500, 0);
        }
        return people;
    }

    /// <summary>Runs frames of every game in turn (each plays its own part) until the condition holds.</summary>
    static void Until(AppPhone[] games, Func<bool> condition, string what, double seconds = 60, bool play = false)
    {
        var end = games[0].App.Time + seconds;
        var real = DateTime.UtcNow.AddSeconds(Math.Max(120, seconds * 0.5));
        while (!condition())
        {
            if (games[0].App.Time >= end || DateTime.UtcNow > real)
                throw new Xunit.Sdk.XunitException($"waited {seconds:0.##} s for {what}; screens {string.Join(", ", games.Select(g => g.Screen))}; logs: {string.Join(" || ", games.Select(g => g.LastLog))}");
            foreach (var g in games)
            {
                if (play) g.PlayTurn();
                g.Host.Frame();
            }
            // Off the board the games wait on the service: closer to real time there.
            Thread.Sleep(games.Any(g => g.Screen != ScreenNames.OnlineBoard) ? 4 : 0);
        }
    }

    /// <summary>The table screens: the first game makes a table of <paramref name="seats"/>, the others join it by its code and pay.</summary>
    static void SitDown(AppPhone[] games, int seats)
    {
        foreach (var game in games)
        {
            game.Tap("pvt");
            game.Until(() => game.Screen == ScreenNames.PrivateTableColourChoice && !game.Visible("loading"), "the table screen");
        }
        var host = games[0];
        host.Tap("table_seats");
        Assert.True(host.Visible("table_setup"));
        host.Tap("seats_" + seats);
        Assert.Equal(TableSetUp.FillOn, host.Text("fill_text"));
        host.Tap("table_make");
        Until(games, () => host.Visible("create_pop_up"), "the table");
        var code = host.Text("room_code");
        foreach (var guest in games.Skip(1))
        {
            guest.Tap("join_room");
            guest.Host.Type("enter_room_code", code);
            guest.Tap("join_submit");
            Until(games, () => guest.App.Current!.Get<ColourChoice>().PaidUnplayed && host.Visible("start_btn")
                // "Checking Chen's coins…" comes first: only the paid line means the service holds that fee.
                && (seats == 2 || host.Text("fee_text") == guest.Account.Name + " has paid the entry fee"), guest.Account.Name + "'s fee");
        }
        if (seats > 2) Assert.Contains($"{games.Length} of {seats} seats taken", host.Text("table_people"));
    }

    static void PlayToTheEnd(AppPhone[] games)
    {
        Until(games, () => games.All(g => g.Screen == ScreenNames.Result), "every result", 20000, play: true);
        Until(games, () => games.All(g => g.App.Current!.Get<ResultPage>().Uploaded), "every upload", 60);
        foreach (var g in games) Assert.False(g.Visible("pop"), g.Visible("pop") ? g.Text("pop_text") : "");
    }

    /// <summary>Each game's balances are its account's on the server: the service's winner paid the four-seat prize, once.</summary>
    static async Task AssertSettledAsync(AppPhone[] games, int matches, long[] before)
    {
        var service = games[0].App.OnlineMatch().Result!;
        var seats = service.Ranking.Length == 0 ? 2 : 4;
        // Played to its end on the board: four tokens home, every die the service's.
        Assert.Equal("finished", service.How);
        Assert.True(service.Dice.Rolls.Length > 40, $"{service.Dice.Rolls.Length} rolls");
        var prize = Fee * seats * 9 / 10;
        for (var i = 0; i < games.Length; i++)
        {
            var g = games[i];
            Assert.Equal(service.WinnerId, g.App.OnlineMatch().Result?.WinnerId);
            Assert.Equal(service.Dice.Rolls, g.App.OnlineMatch().Seen);
            var won = seats == 2 ? service.WinnerId == g.Account.Id : service.Ranking is [{ Kind: SeatKind.Human } first, ..] && first.Id == g.Account.Id;
            Assert.Equal(won ? 1 : 0, g.App.Record().PlayerWon);
            var server = await g.Account.BalancesAsync();
            Assert.Equal(before[i] - Fee + (won ? prize : 0), server.Total);
            var session = g.App.Session();
            Assert.Equal(server, new Coins(session.PlayerBonusCoin, session.PlayerSpecialCoin, session.PlayerWinCoin));
        }
    }

    [Fact]
    public async Task Three_games_and_a_computer_player_at_a_table_of_four_play_to_settled_balances()
    {
        var people = await PeopleAsync("Asha", "Bilal", "Chen");
        var games = people.Select(p => AppPhone.SignIn(f.Server, p)).ToArray();
        try
        {
            SitDown(games, 4);
            games[0].Tap("start_btn");
            Until(games, () => games.All(g => g.Screen == ScreenNames.OnlineBoard), "every board", 60);
            foreach (var g in games)
            {
                // Each sees itself nearest; the other two by name as online players, the fourth seat a computer player.
                var kinds = Enumerable.Range(1, 3).Select(k => g.Text($"p{k}/kind{k}")).ToArray();
                Assert.Equal(2, kinds.Count(k => k == "Online player"));
                Assert.Equal(1, kinds.Count(k => k == "Computer"));
                var names = Enumerable.Range(1, 3).Select(k => g.App.Seats().Names[k - 1]).ToArray();
                Assert.All(people.Where(p => p != g.Account), p => Assert.Contains(p.Name, names));
            }
            PlayToTheEnd(games);
            await AssertSettledAsync(games, 1, [500, 500, 500]);
            await using var scope = f.Server.Server.Services.CreateAsyncScope();
            Assert.Empty(await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync());
        }
        finally
        {
            foreach (var g in games) g.Dispose();
        }
    }

    [Fact]
    public async Task Two_games_press_rematch_and_the_service_books_both_fees_once_for_a_second_match_at_the_table()
    {
        var people = await PeopleAsync("Asha", "Bilal");
        var games = people.Select(p => AppPhone.SignIn(f.Server, p)).ToArray();
        try
        {
            SitDown(games, 2);
            games[0].Tap("start_btn");
            Until(games, () => games.All(g => g.Screen == ScreenNames.OnlineBoard), "both boards", 60);
            PlayToTheEnd(games);
            await AssertSettledAsync(games, 1, [500, 500]);
            var after = await Task.WhenAll(people.Select(async p => (await p.BalancesAsync()).Total));

            // Both offered it; the first presses twice, which books nothing more.
            foreach (var g in games) Assert.True(g.Visible("rematch_btn"));
            games[0].Tap("rematch_btn");
            games[0].Host.Frame();
            Assert.False(games[0].Host.CanTap("rematch_btn"));
            Until(games, () => games[1].Text("rematch_text").StartsWith("1 of 2", StringComparison.Ordinal), "the other to hear it");
            games[1].Tap("rematch_btn");
            Until(games, () => games.All(g => g.Screen == ScreenNames.OnlineBoard), "both boards again", 60);
            Assert.Equal(after.Select(t => t - Fee), await Task.WhenAll(people.Select(async p => (await p.BalancesAsync()).Total)));
            PlayToTheEnd(games);
            await AssertSettledAsync(games, 2, after);
            await using var scope = f.Server.Server.Services.CreateAsyncScope();
            Assert.Empty(await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync());
        }
        finally
        {
            foreach (var g in games) g.Dispose();
        }
    }

    [Fact]
    public async Task Online_four_players_seats_the_people_who_came_with_labelled_computers_and_a_search_for_people_only_gives_the_fee_back()
    {
        var people = await PeopleAsync("Asha", "Bilal", "Chen");
        var games = people.Select(p => AppPhone.SignIn(f.Server, p)).ToArray();
        try
        {
            foreach (var g in games)
            {
                g.Tap("online4");
                g.Until(() => g.Screen == ScreenNames.CoinMatchColourChoice && g.App.Current!.Get<Kavro.Game.Online.Matchmaking.RandomMatchSearch>() is { Connecting: false }, "the colour screen");
                Assert.True(g.Visible("real_card"));
            }
            // The third searches for people only, at another fee, alone: no match, and its fee back.
            var lone = games[2];
            lone.Tap("real_switch");
            lone.Tap("plus");
            lone.Tap("btn_play");
            lone.Until(() => lone.Visible("pop"), "the search to end", 120);
            Assert.Contains(Kavro.Game.Online.Matchmaking.TableSearch.NobodyCame, lone.Text("pop_text"));
            // The seat given up (at once, or when its connection's grace ends) gives the fee back.
            for (var i = 0; i < 100 && (await people[2].BalancesAsync()).Total != 500; i++) await Task.Delay(100);
            Assert.Equal(500, (await people[2].BalancesAsync()).Total);

            // Two search at the same fee: after the search's time computer players take the two empty seats.
            var two = games[..2];
            foreach (var g in two) g.Tap("btn_play");
            Until(two, () => two.All(g => g.Screen == ScreenNames.OnlineBoard), "both boards", 120);
            foreach (var g in two)
            {
                var kinds = Enumerable.Range(1, 3).Select(k => g.Text($"p{k}/kind{k}")).ToArray();
                Assert.Equal((1, 2), (kinds.Count(k => k == "Online player"), kinds.Count(k => k == "Computer")));
            }
            PlayToTheEnd(two);
            await AssertSettledAsync(two, 1, [500, 500]);
        }
        finally
        {
            foreach (var g in games) g.Dispose();
        }
    }
}
