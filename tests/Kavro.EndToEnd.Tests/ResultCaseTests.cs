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
[Collection("app")]
public sealed class ResultCaseTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private static long _mobile = 9200000000;

    public static IEnumerable<object[]> Cases =>
    [
        // type, seats, won, left the match -> record's btype (null: nothing uploaded), winner line
        [GameType.pvt, 2, false, false, "private", null!],   // no pot, no winner line
        [GameType.vspc, 4, true, false, "N", "YOU WIN 10 COIN"],
        [GameType.vsmp, 2, false, true, "N", null!],
        [GameType.vsplayer, 4, true, false, null!, null!],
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

        player_status.game_play_type = type;
        player_status.num_of_player = seats;
        player_status.coin = 0;
        player_status.name1 = ["Red", "Green", "Yellow", "YOU"];
        player_status.type = type == GameType.vsplayer ? ["human", "human", "human", "human"] : ["bot", "bot", "bot", "human"];
        free_chose_color.s_bot_status = false;
        (free_chose_color.p1id, free_chose_color.p2id, free_chose_color.p3id) = ("USER10001", "USER10002", "USER10003");
        free_chose_color.used_bonusCoin = 0;
        game_play_mode.total_coin = 0;
        parent_pot.player_win = won ? 1 : 0;
        parent_pot.win_safe = left ? 1 : 0;
        parent_pot.finisher = won ? 4 : 2;
        (parent_pot.t1, parent_pot.rt1, parent_pot.seat_t1, parent_pot.t2, parent_pot.rt2, parent_pot.seat_t2) = won ? ("YOU", 700, 4, "Green", 300, 2) : ("Green", 700, 2, "YOU", 300, 4);
        parent_pot.rank = ["Red", "Yellow", "Green", "YOU"];
        parent_pot.rank_seat = [1, 3, 2, 4];
        parent_pot.score = [10, 20, 30, 700];
        result.opened_from = type == GameType.vsplayer ? ScreenNames.game_play : ScreenNames.new_game_play;
        if (btype != null) await server.ServiceDecidedAsync(mobile, seats, won);
        var sent = phone.Web.Count;
        phone.App.SwitchTo(ScreenNames.result);
        phone.Go(ScreenNames.result);
        phone.Host.Frames(5);
        Assert.False(phone.Visible("pop"));

        if (type != GameType.vsplayer && type != GameType.tournament) Assert.Equal(GameType.vsmp, player_status.game_play_type);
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
        Assert.Equal(left ? "USER10001" : won ? "USER" + mobile : "USER10002", record.Wid);
        var bonus = won && type == GameType.vspc ? 10 : 0;
        Assert.Equal(bonus, player_data.player_bonus_coin);
        Assert.Equal(bonus, (await UserAsync(mobile)).BonusCoin);
    }

    private async Task<User> UserAsync(string mobile)
    {
        await using var scope = server.Server.Services.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<Ledger>().Db.Set<User>().AsNoTracking().FirstAsync(x => x.Mobile == mobile);
    }

    private async Task<GameRecord> LastRecordAsync(string mobile)
    {
        var u = await UserAsync(mobile);
        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<Ledger>().Db;
        return await db.Set<GameRecord>().AsNoTracking().Where(r => r.UserId == u.Id).OrderByDescending(r => r.Id).FirstAsync();
    }
}
