/*
 * Books two rated results straight through the server's Ledger, then walks Asha's phone through
 * the leaderboard and profile screens and checks what they show. UserAsync and BookAsync each open
 * a service scope of their own on the running server, while the phone reaches that server by its
 * Url. The order matters: both players must register before their ids can be read, and both
 * results must be booked before the second Start, because that run's lobby asks for the rating.
 * The opt-out is checked twice, on the screen and in the server's Leaderboards service.
 */
using Kavro.Game;
using Kavro.Game.Ranked;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Ratings;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Kavro.EndToEnd.Tests;

/// <summary>The game's leaderboard screen and the profile's rating against the real server, after rated results it booked.</summary>
public sealed class LeaderboardScreenTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Finds the account by its mobile number; FirstAsync throws when nobody registered with it, so
    /// call this only after Register.
    /// </summary>
    async Task<(long Id, string PlayerId)> UserAsync(string mobile)
    {
        await using var scope = server.Server.Services.CreateAsyncScope();
        var u = await scope.ServiceProvider.GetRequiredService<KavroDb>().Set<User>().AsNoTracking().FirstAsync(x => x.Mobile == mobile);
        return (u.Id, u.PlayerId);
    }

    /// <summary>
    /// Books one two-player result inside a ledger run over both accounts, giving the winner place
    /// 1 and the loser place 2. Each call here passes a key of its own, so two calls make the "2
    /// games" checked later.
    /// </summary>
    async Task BookAsync(string key, (long Id, string PlayerId) winner, (long Id, string PlayerId) loser)
    {
        await using var scope = server.Server.Services.CreateAsyncScope();
        await scope.ServiceProvider.GetRequiredService<Ledger>().RunAsync(winner.Id, loser.Id,
            (a, _) => RatingBook.BookAsync(a, key, [new(winner.Id, winner.PlayerId, 1), new(loser.Id, loser.PlayerId, 2)]), []);
    }

    [Fact]
    public async Task The_boards_mark_the_players_row_the_switch_hides_them_and_the_profile_shows_the_rating()
    {
        using var other = new Phone(server.Url);
        other.Start();
        other.Register("Bilal", "9000000241", "bilal-pass");
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Register("Asha", "9000000240", "asha-pass");
        var asha = await UserAsync("9000000240");
        var bilal = await UserAsync("9000000241");
        await BookAsync("e2e-1", asha, bilal);
        await BookAsync("e2e-2", asha, bilal);
        // A new run of the game: its lobby asks for the rating the results made.
        phone.Start();
        phone.Go(ScreenNames.Lobby);

        phone.App.SwitchTo(ScreenNames.Leaderboard);
        phone.Go(ScreenNames.Leaderboard);
        phone.Until(() => phone.Host.Exists("row2_name"), "the all-time board");
        var board = phone.Host.Screen.Get<LeaderboardPage>();
        // Asha won both games and so heads the board. The exact list holds because these two are
        // the only players with results on this class's server.
        Assert.Equal(["Asha", "Bilal"], board.Rows.Select(r => r.Name));
        Assert.Equal(("Asha (you)", "2 games · 2 wins"), (phone.Text("row1_name"), phone.Text("row1_games")));
        Assert.True(phone.Visible("public_on"));

        // The friends board holds the player alone until friends are added, and says so.
        phone.Tap("board_friends");
        phone.Until(() => phone.Visible("board_empty"), "the friends board");
        Assert.Equal(LeaderboardPage.NoFriends, phone.Text("board_empty"));
        Assert.Equal(["Asha"], board.Rows.Select(r => r.Name));

        // Off the public boards: the server keeps the choice; the player still sees their own row.
        phone.Tap("public_on");
        phone.Until(() => phone.Visible("public_off"), "the switch to turn off");
        await using (var scope = server.Server.Services.CreateAsyncScope())
            Assert.True((await scope.ServiceProvider.GetRequiredService<Leaderboards>().CardAsync(asha.Id)).Hidden);
        phone.Settle();
        phone.Tap("board_all");
        // The board's kind is checked along with the row, so the wait can't end on a second row
        // while another board is still selected.
        phone.Until(() => phone.Host.Exists("row2_name") && board.Board == Protocol.Players.RatingCard.AllTime, "the all-time board again");
        Assert.Contains(board.Rows, r => r.Mine);
        // Asked on Bilal's behalf, the same board leaves Asha out, though her own phone still
        // lists her row.
        await using (var scope = server.Server.Services.CreateAsyncScope())
            Assert.DoesNotContain(await scope.ServiceProvider.GetRequiredService<Leaderboards>().GetAsync(Protocol.Players.RatingCard.AllTime, bilal.Id),
                r => r.UserId == asha.Id);

        phone.Tap("back");
        phone.Go(ScreenNames.Lobby);
        phone.App.SwitchTo(ScreenNames.Profile);
        phone.Go(ScreenNames.Profile);
        // The record text stays empty until the rating has arrived, so it serves as the signal to
        // start checking.
        phone.Until(() => phone.Text("rating_record") != "", "the profile's rating");
        // The pattern accepts any rating from 1000 to 1999 with a whole-number margin, so the test
        // doesn't depend on the exact rating arithmetic.
        Assert.Matches(@"^1\d{3} ±\d+$", phone.Text("rating_value"));
        Assert.Equal("Provisional · 2 of 10 games", phone.Text("rating_state"));
        Assert.Equal("2 games · 2 wins · best streak 2", phone.Text("rating_record"));
    }
}
