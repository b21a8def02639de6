using System.Globalization;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests.Wallet;

/// <summary>A registered player driving the money endpoints the way the app does.</summary>
public sealed class Player(KavroTestServer server, string mobile, string password)
{
    public const string Key = SigningKey.Development;

    public KavroTestServer Server { get; } = server;
    public string Mobile { get; } = mobile;
    public string Password { get; } = password;
    public string Id => "USER" + Mobile;

    public static async Task<Player> NewAsync(KavroTestServer s, string password = "pass-1234")
    {
        var mobile = await s.RegisterAsync(KavroTestServer.NewMobile(), password);
        return new Player(s, mobile, password);
    }

    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The sign-in fields a spending request carries after its own.</summary>
    public (string, string)[] Credentials => [("phone", Mobile), ("password", Password)];

    /// <summary>POSTs the fields with this player's credentials appended, as the app sends a spending request.</summary>
    public Task<string> PostAsync(string endpoint, params (string, string)[] fields) => Server.PostAsync(endpoint, [.. fields, .. Credentials]);

    /// <summary>The balances the server holds, from the sign-in record: (bonus, special, win).</summary>
    public async Task<(long Bonus, long Special, long Win)> BalancesAsync()
    {
        var r = KavroTestServer.Record(await Server.PostAsync("login", ("phone", Mobile), ("password", Password)));
        return (long.Parse(r[5], CultureInfo.InvariantCulture), long.Parse(r[6], CultureInfo.InvariantCulture), long.Parse(r[8], CultureInfo.InvariantCulture));
    }

    /// <summary>"update_coin2" with these balances, signed (and what it is for, when given); true when element [1] is "1".</summary>
    public async Task<bool> UpdateAsync(long bonus, long special, long win, string? token = null, string? purpose = null)
    {
        token ??= RequestSignature.Sign(Key, Mobile, Password, N(bonus), N(special), N(win));
        (string, string)[] fields = [("bonus_coin", N(bonus)), ("special_coin", N(special)), ("win_coin", N(win)),
            ("phone", Mobile), ("password", Password), ("token", token)];
        if (purpose is not null) fields = [.. fields, ("purpose", purpose)];
        var body = await Server.PostAsync("update_coin2", fields);
        var parts = body.Split(':');
        return parts.Length >= 2 && parts[0] != "0" && parts[1] == "1";
    }

    public Task<bool> UpdateAsync((long Bonus, long Special, long Win) b, string? purpose = null) =>
        UpdateAsync(b.Bonus, b.Special, b.Win, purpose: purpose);

    /// <summary>Buys coins through the test payment page's Pay button; returns the page.</summary>
    public async Task<string> BuyAsync(long amount, string? orderId = null)
    {
        orderId ??= OrderFor(DateTime.Now.AddSeconds(Interlocked.Increment(ref orders)));
        using var content = new FormUrlEncodedContent([new("user_id", orderId), new("cc", N(amount)), new("mobile", Mobile), new("action", "pay")]);
        using var response = await Server.Http.PostAsync("application/request_coin_test.php", content);
        return await response.Content.ReadAsStringAsync();
    }

    static int orders;

    public string OrderFor(DateTime when, long special = 0) =>
        when.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture) + "|" + Mobile + "|" + N(special);

    /// <summary>
    /// The game record of the result screen; true when element [1] is "1". With <paramref name="played"/>
    /// the room service has played the match first and ended it as the record says (see <see cref="PlayedAsync"/>).
    /// </summary>
    public async Task<bool> RecordAsync(int seats, bool won, long prize, string btype = "N", string opponent = "USER10005", string? match = null,
        bool played = true)
    {
        if (played) await PlayedAsync(seats, won);
        return KavroTestServer.Element1(await Server.PostAsync(seats == 2 ? "two_players_insert1" : "four_players_insert1",
            [.. RecordFields(won, prize, btype, opponent), .. Credentials, .. (match is null ? [] : new[] { ("match", match) })]), ':') == "1";
    }

    public async Task<long> UserIdAsync() => await Server.WithAsync<Kavro.Server.Wallet.Ledger, long>(l =>
        l.Db.Set<Kavro.Server.Accounts.User>().Where(u => u.Mobile == Mobile).Select(u => u.Id).FirstAsync());

    /// <summary>
    /// The room service's part of a match against computer players, through the service's own booking: the
    /// player's open coin match begins on its fee and ends as <paramref name="won"/> says (a match the
    /// service played, whose result only the dice decide, stands in for a chosen one here); with no open
    /// unplayed coin match, a free game the service begins and ends so.
    /// </summary>
    public async Task PlayedAsync(int seats, bool won, long points = 0)
    {
        var services = Server.Server.Services;
        var user = await UserIdAsync();
        var fees = services.GetRequiredService<Kavro.Server.Rooms.TableFees>();
        var table = Kavro.Server.Rooms.RoomData.NewTableKey("cpu-test");
        if (await fees.NewestOpenAsync(user) is { } open)
        {
            // A match the service began on the fee already has its result.
            if (open.PlayedAt is not null) return;
            Assert.True(await fees.BindAsync(user, open.Fee, table, 0, play: true));
            Assert.True(await fees.DecideAsync(table, [(user, won)], seats, computers: true));
            return;
        }
        var games = services.GetRequiredService<Kavro.Server.Rooms.ServiceGames>();
        var (id, why) = await games.StartAsync(user, new Kavro.Protocol.Rooms.ComputerMatchOptions { Mode = Kavro.Protocol.Rooms.ComputerMatchOptions.FreeMode, Seats = seats }, table);
        Assert.Null(why);
        await games.EndAsync(user, id, won, points);
    }

    /// <summary>
    /// The room service's part of a private table of two people: both open fees bound to one table, its
    /// match begun on them and ended with this winner.
    /// </summary>
    public static async Task TablePlayedAsync(Player winner, Player loser)
    {
        var fees = winner.Server.Server.Services.GetRequiredService<Kavro.Server.Rooms.TableFees>();
        var table = Kavro.Server.Rooms.RoomData.NewTableKey("12345678");
        var (w, l) = (await winner.UserIdAsync(), await loser.UserIdAsync());
        var fee = (await fees.NewestOpenAsync(w))!.Fee;
        Assert.True(await fees.BindAsync(w, fee, table, 0));
        Assert.True(await fees.BindAsync(l, fee, table, 0));
        Assert.True(await fees.StartAsync(table, w, l));
        Assert.True(await fees.DecideAsync(table, [(w, true), (l, false)], 2, computers: false));
    }

    /// <summary>The room service plays tournament match <paramref name="matchNo"/> for this player and counts these points.</summary>
    public async Task<string?> PlaysTournamentMatchAsync(long tournamentId, int matchNo, long points, int seats = 2)
    {
        var services = Server.Server.Services;
        var user = await UserIdAsync();
        var games = services.GetRequiredService<Kavro.Server.Rooms.ServiceGames>();
        var (id, why) = await games.StartAsync(user, new Kavro.Protocol.Rooms.ComputerMatchOptions
        {
            Mode = Kavro.Protocol.Rooms.ComputerMatchOptions.TournamentMode, Seats = seats,
            TournamentId = tournamentId.ToString(CultureInfo.InvariantCulture), MatchNo = matchNo,
        }, Kavro.Server.Rooms.RoomData.NewTableKey("cpu-test"));
        if (why is null) await games.EndAsync(user, id, points > 0, points);
        return why;
    }

    /// <summary>The game record's fields, before the credentials.</summary>
    public (string, string)[] RecordFields(bool won, long prize, string btype = "N", string opponent = "USER10005") =>
    [
        ("player_1_id", Id), ("player_st", won ? "1" : "0"), ("p1id", opponent), ("p2id", "USER10017"), ("p3id", "USER10042"),
        ("wid", won ? Id : opponent), ("btype", btype), ("winner_prize", N(prize)),
    ];

    /// <summary>The app's entry: the split of the fee on the balances it holds, sent as the new balances.</summary>
    public static (long Bonus, long Special, long Win) AfterFee((long Bonus, long Special, long Win) b, long fee, bool useBonus = true)
    {
        var used = useBonus && fee >= 100 ? Math.Min(50, b.Bonus) : 0;
        var rest = fee - used;
        var special = b.Special;
        var win = b.Win;
        if (special <= 0) win -= rest;
        else if (special >= rest) special -= rest;
        else { win = special + win - rest; special = 0; }
        return (b.Bonus - used, special, win);
    }
}
