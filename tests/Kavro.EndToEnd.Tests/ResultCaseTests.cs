/*
 * Sets up a finished match by hand in the app's state, opens the result screen, and compares what
 * it shows with the record and bonus the server kept. Each row of Cases is one run: a new player
 * registers, Seats, Entry and Record are filled in, and for uploaded kinds the service decides the
 * same match first. Only then is the result screen opened, which sends the claim. UserAsync and
 * LastRecordAsync read the outcome from the database, each in a new scope.
 */
using Kavro.Game;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Protocol;
using Kavro.Server.Accounts;
using Kavro.Server.Matches;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Kavro.EndToEnd.Tests;

/// <summary>The result screen's cases, each reported to the real server as the app sends it.</summary>
public sealed class ResultCaseTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each case. Every case takes the
    /// next number, starting at 9200000001, so no two share an account.
    /// </summary>
    private static long _mobile = 9200000000;

    public static IEnumerable<object[]> Cases =>
    [
        // type, seats, won, left the match -> record's btype (null: nothing uploaded), winner line
        [GameType.Online, 2, false, false, "private", null!],   // no pot, no winner line
        [GameType.VersusComputer, 4, true, false, "N", "YOU WIN 10 COIN"],
        [GameType.CoinMatch, 2, false, true, "N", null!],
        [GameType.PassAndPlay, 4, true, false, null!, null!],
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_result_is_reported_as_its_kind_of_match(string type, int seats, bool won, bool left, string? btype, string? line)
    {
        using var phone = new Phone(server.Url);
        var mobile = Interlocked.Increment(ref _mobile).ToString(System.Globalization.CultureInfo.InvariantCulture);
        phone.Start();
        phone.Register("Kabir", mobile, "kabir-pass-1");
        if (phone.Visible("pop")) phone.Tap("cross1");

        phone.App.Seats().GamePlayType = type;
        phone.App.Seats().PlayerCount = seats;
        phone.App.Seats().EntryFee = 0;
        phone.App.Seats().Names = ["Red", "Green", "Yellow", "YOU"];
        // The fourth entry is the player's seat, which is why a win is recorded below with seat 4
        // as finisher and winner.
        phone.App.Seats().Kinds = type == GameType.PassAndPlay ? ["human", "human", "human", "human"] : ["bot", "bot", "bot", "human"];
        phone.App.Entry().SpecialComputer = false;
        (phone.App.Entry().Seat1Id, phone.App.Entry().Seat2Id, phone.App.Entry().Seat3Id) = ("USER10001", "USER10002", "USER10003");
        phone.App.Entry().UsedBonus = 0;
        phone.App.Record().MatchPot = 0;
        phone.App.Record().PlayerWon = won ? 1 : 0;
        phone.App.Record().PutOut = left ? 1 : 0;
        phone.App.Record().Finisher = won ? 4 : 2;
        (phone.App.Record().WinnerName, phone.App.Record().WinnerPoints, phone.App.Record().WinnerSeat, phone.App.Record().RunnerUpName, phone.App.Record().RunnerUpPoints, phone.App.Record().RunnerUpSeat) = won ? ("YOU", 700, 4, "Green", 300, 2) : ("Green", 700, 2, "YOU", 300, 4);
        phone.App.Record().RankNames = ["Red", "Yellow", "Green", "YOU"];
        phone.App.Record().RankSeats = [1, 3, 2, 4];
        phone.App.Record().RankPoints = [10, 20, 30, 700];
        phone.App.Record().OpenedFrom = type == GameType.PassAndPlay ? ScreenNames.OfflineBoard : ScreenNames.LobbyBoard;
        // The decision must be in place before the screen sends its claim. A match that uploads
        // nothing needs none.
        if (btype != null) await server.ServiceDecidedAsync(mobile, seats, won);
        // Counted just before the screen opens, so a later difference can only come from the
        // result.
        var sent = phone.Web.Count;
        phone.App.SwitchTo(ScreenNames.Result);
        phone.Go(ScreenNames.Result);
        phone.Host.Frames(5);
        Assert.False(phone.Visible("pop"));

        // Showing the result resets the kind of match to a coin match, even after an online or
        // computer game; pass-and-play keeps its own.
        if (type != GameType.PassAndPlay && type != GameType.Tournament) Assert.Equal(GameType.CoinMatch, phone.App.Seats().GamePlayType);
        Assert.Equal(left, phone.Visible("loose"));
        Assert.Equal(!left, phone.Visible("i1"));
        Assert.Equal(line != null, phone.Visible("win_score"));
        if (line != null) Assert.Equal(line, phone.Text("name_s"));
        if (btype == null)
        {
            Assert.Equal(sent, phone.Web.Count);
            return;
        }
        var record = await LastRecordAsync(mobile);
        Assert.Equal((seats, won, btype), (record.Seats, record.Won, record.Btype));
        // The winner's id depends on the ending: leaving credits seat 1 (USER10001), a win credits
        // the player, and a plain loss credits seat 2 (USER10002).
        Assert.Equal(left ? "USER10001" : won ? "USER" + mobile : "USER10002", record.Wid);
        // Only a win against the computer earns the 10 coins named in the winner line. The app's
        // session and the server's account must agree on them.
        var bonus = won && type == GameType.VersusComputer ? 10 : 0;
        Assert.Equal(bonus, phone.App.Session().PlayerBonusCoin);
        Assert.Equal(bonus, (await UserAsync(mobile)).BonusCoin);
    }

    private async Task<User> UserAsync(string mobile)
    {
        await using var scope = server.Server.Services.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<Ledger>().Db.Set<User>().AsNoTracking().FirstAsync(x => x.Mobile == mobile);
    }

    /// <summary>
    /// The highest id is the newest record. FirstAsync throws if the server kept none, so a missing
    /// upload fails the test here.
    /// </summary>
    private async Task<GameRecord> LastRecordAsync(string mobile)
    {
        var u = await UserAsync(mobile);
        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<Ledger>().Db;
        return await db.Set<GameRecord>().AsNoTracking().Where(r => r.UserId == u.Id).OrderByDescending(r => r.Id).FirstAsync();
    }
}
