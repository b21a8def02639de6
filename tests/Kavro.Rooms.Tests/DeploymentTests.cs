using System.Globalization;
using Kavro.Protocol.Api;
using Kavro.Protocol.Coins;
using Kavro.Protocol.Rooms;
using Kavro.Server.Wallet;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The deployment recipe as an operator runs it: two game servers on PostgreSQL and Redis behind nginx, the
/// room clients and the API reached through the proxy's address only; one server killed mid-match.
/// </summary>
[Collection(Alone)]
public sealed class DeploymentTests
{
    /// <summary>PostgreSQL, Redis, nginx and two servers of its own: run apart from the other tests, which load the
    /// machine enough to time the proxy's first answers out.</summary>
    public const string Alone = "deployment";

    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    static async Task<string> PostAsync(string url, string endpoint, params (string Key, string Value)[] fields)
    {
        using var http = new HttpClient { BaseAddress = new Uri(url + Kavro.Server.Infrastructure.ApiRoutes.Base) };
        using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        return await (await http.PostAsync($"application/{endpoint}.php", form)).Content.ReadAsStringAsync();
    }

    /// <summary>The result screen's record and the prize's coins, as the winner's app sends them, through the proxy.</summary>
    static async Task RecordAndSettleAsync(string url, Account winner, Account loser, long prize)
    {
        (string, string)[] Record(Account a, bool won, long p, string other) => [("player_1_id", a.Id), ("player_st", won ? "1" : "0"), ("p1id", other),
            ("p2id", other), ("p3id", other), ("wid", won ? a.Id : other), ("btype", "private"), ("winner_prize", N(p)), ("phone", a.Mobile), ("password", a.Password)];
        Assert.Equal("1", (await PostAsync(url, "two_players_insert1", Record(loser, false, 0, winner.Id))).Split(':')[1]);
        Assert.Equal("1", (await PostAsync(url, "two_players_insert1", Record(winner, true, prize, loser.Id))).Split(':')[1]);
        var after = await winner.BalancesAsync(url) + CoinRules.Settlement(prize, 0, false);
        var token = RequestSignature.Sign(SigningKey.Development, winner.Mobile, winner.Password, N(after.Bonus), N(after.Special), N(after.Win));
        Assert.Equal("1", (await PostAsync(url, "update_coin2", ("bonus_coin", N(after.Bonus)), ("special_coin", N(after.Special)), ("win_coin", N(after.Win)),
            ("phone", winner.Mobile), ("password", winner.Password), ("token", token))).Split(':')[1]);
    }

    [DeploymentFact]
    public async Task A_match_through_nginx_on_two_servers_goes_on_through_the_other_when_one_is_killed()
    {
        // A test plays far faster than people do: the per-connection event allowance is lifted.
        await using var d = await Deployment.StartAsync(servers: 2, "--Kavro:Rooms:EventsPerSecond 10000 --Kavro:Rooms:EventBurst 10000");
        // An operator's tool on the same database and Redis: it makes the accounts and reads the ledger, and no player reaches it.
        await using var tool = await RoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["ConnectionStrings:Kavro"] = d.Postgres, ["Kavro:Redis"] = d.Redis,
        });
        var a = await tool.RegisterAsync("Asha");
        var b = await tool.RegisterAsync("Bilal");
        foreach (var x in new[] { a, b }) await x.GiveAsync(0, 500, 0);
        var before = (await a.BalancesAsync(d.ProxyUrl)).Total + (await b.BalancesAsync(d.ProxyUrl)).Total;

        // One after the other, the two sockets reach the two servers in turn.
        var (creator, joiner) = await Play.TableAsync(d.ProxyUrl, d.ProxyUrl, a, b, Random.Shared.Next(10000000, 99999999).ToString(CultureInfo.InvariantCulture));
        await using var _c = creator;
        await using var _j = joiner;
        await Play.StartAsync(creator, joiner);
        var part = await Play.MatchAsync(creator, joiner, stopAfterRolls: 12);

        d.Kill(1);
        // Exactly one player was on the killed server: the other hears that player drop and come back, through server two.
        Phone? stayed = null;
        for (var until = DateTime.UtcNow.AddSeconds(40); stayed is null && DateTime.UtcNow < until;)
        {
            if (await creator.HearsAsync("back", seconds: 0.25)) stayed = creator;
            else if (await joiner.HearsAsync("back", seconds: 0.25)) stayed = joiner;
        }
        Assert.NotNull(stayed);
        var moved = stayed == creator ? joiner : creator;
        // The one back is the other player (a quick return skips the "reconnecting" notice).
        Assert.Equal(moved.Account.Id, stayed.Seen.Last(h => h.What == "back").Who?.Id);
        Assert.DoesNotContain(moved.Seen, h => h.What is "back" or "reconnecting");

        var (state, result, rolls) = await Play.MatchAsync(creator, joiner, from: (part.State, part.Rolls));
        var winner = state.Winner == 4 && !state.IsTie || state.IsTie && state.Finisher == 4 ? a : b;
        var loser = winner == a ? b : a;
        Assert.Equal(winner.Id, result.WinnerId);
        Assert.Equal(rolls, result.Dice.Rolls);
        Assert.True(OnlineDice.Verify(result.Dice).AllMatch);
        Assert.DoesNotContain(creator.Seen.Concat(joiner.Seen), h => h.What is "refused" or "left" or "disconnected");

        // The prize, nine tenths of the two fees, through the proxy to the server left.
        await RecordAndSettleAsync(d.ProxyUrl, winner, loser, 180);
        Assert.Equal(400 + 180, (await winner.BalancesAsync(d.ProxyUrl)).Total);
        Assert.Equal(400, (await loser.BalancesAsync(d.ProxyUrl)).Total);
        Assert.Equal(before - 20, (await a.BalancesAsync(d.ProxyUrl)).Total + (await b.BalancesAsync(d.ProxyUrl)).Total);
        await using (var scope = tool.Server.Services.CreateAsyncScope())
            Assert.Empty(await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync());

        // The proxy's own record: the first two sockets went to different servers, and the killed one got no more.
        await creator.DisposeAsync();
        await joiner.DisposeAsync();
        await Task.Delay(300);
        var sockets = d.SocketUpstreams();
        Assert.True(sockets.Count >= 3, string.Join("\n", File.ReadLines(d.AccessLog)));
        var killed = "127.0.0.1:" + N(d.ServerPorts[0]);
        Assert.Single(sockets, s => s == killed);
        Assert.All(sockets.Where(s => s != killed), s => Assert.Equal("127.0.0.1:" + N(d.ServerPorts[1]), s));
    }
}

[CollectionDefinition(DeploymentTests.Alone, DisableParallelization = true)]
public sealed class DeploymentCollection { }
