/*
 * Takes two games against one server through creating and joining a private table, then has one of
 * them end it before play starts. The four cases cross who creates the room with who ends it.
 * Balances are checked after a wait on the screens, and go from 500 special coins to 450 with the
 * fee paid and back to 500 once it is returned.
 */
using Kavro.Game.Online.Matchmaking;
using Kavro.Game;
using Kavro.Protocol.Rooms;
using Kavro.Server.Wallet;

namespace Kavro.Rooms.Tests;

/// <summary>A private table between two whole games that ends before its match began: each seat's fee comes back, and the game says so.</summary>
public sealed class TwoGamesTableTests(OnlineServerFixture f) : IClassFixture<OnlineServerFixture>
{
    /// <summary>
    /// Named from the side of app, whichever role it has at the table: FriendLeaves makes friend
    /// tap the way out, ICloseIt makes app do it.
    /// </summary>
    public enum TableEnd { FriendLeaves, ICloseIt }

    /// <summary>A table that ends before its match began gives back the fee its seat was paid with, and says so.</summary>
    [Theory]
    [InlineData(true, TableEnd.FriendLeaves)]
    [InlineData(true, TableEnd.ICloseIt)]
    [InlineData(false, TableEnd.FriendLeaves)]
    [InlineData(false, TableEnd.ICloseIt)]
    public async Task A_table_that_ends_before_its_match_returns_the_seats_fee(bool appCreates, TableEnd how)
    {
        var (a, b) = await TwoGamesTests.TwoAsync(f.Server);
        using var app = AppPhone.SignIn(f.Server, a);
        using var friend = AppPhone.SignIn(f.Server, b);
        foreach (var game in new[] { app, friend })
        {
            game.Tap("pvt");
            game.Until(() => game.Screen == ScreenNames.PrivateTableColourChoice && !game.Visible("loading"), "the table screen");
        }
        var (host, guest) = appCreates ? (app, friend) : (friend, app);
        host.Tap("create_room");
        TwoGamesTests.Until(host, guest, () => host.Visible("create_pop_up"), "the table");
        guest.Tap("join_room");
        guest.Host.Type("enter_room_code", host.Text("room_code"));
        guest.Tap("join_submit");
        TwoGamesTests.Until(host, guest, () => guest.Visible("join_final_pop_up"), "the joined panel");
        TwoGamesTests.Until(host, guest, () => host.Text("create_pop_up/create_pop_up_card/player2") == guest.Account.Name, "the friend's name");
        // The fee must be seen as paid before the balances are read, or the 450 below could be
        // checked too early.
        TwoGamesTests.Until(host, guest, () => guest.App.Current!.Get<ColourChoice>().PaidUnplayed && !guest.Visible("loading"), "the joiner's fee");
        Assert.Equal(new Coins(0, 450, 0), await a.BalancesAsync());
        Assert.Equal(new Coins(0, 450, 0), await b.BalancesAsync());

        var (leaving, staying) = how == TableEnd.FriendLeaves ? (friend, app) : (app, friend);
        // The control follows the role, not the player: the creator leaves by game_close, the
        // joiner by btn_cross. With appCreates true and FriendLeaves, friend is the guest and taps
        // btn_cross.
        leaving.Tap(leaving == host ? "game_close" : "btn_cross");
        var back = ColourChoice.FeeBack(new FeeReturn { Fee = 50, Bonus = 0, Special = 500, Win = 0 });
        string PopText(AppPhone game)
        {
            TwoGamesTests.Until(app, friend, () => game.Visible("pop"), "the pop-up");
            return game.Text("pop_text");
        }
        Assert.Equal(how == TableEnd.FriendLeaves ? Kavro.Game.Online.Table.PrivateTable.LeftTable + " " + back : back, PopText(app));
        Assert.Equal(new Coins(0, 500, 0), await a.BalancesAsync());
        app.Tap("pop_cross");
        TwoGamesTests.Until(app, friend, () => app.Screen == ScreenNames.Lobby, "the lobby", 10);
        // Read again after the pop-up is closed and the lobby is reached, so a second return on
        // the way out would show as 550.
        Assert.Equal(new Coins(0, 500, 0), await a.BalancesAsync());
        // The other seat's fee comes back as well, whichever side ended the table.
        Assert.Equal(staying == friend ? Kavro.Game.Online.Table.PrivateTable.LeftTable + " " + back : back, PopText(friend));
        Assert.Equal(new Coins(0, 500, 0), await b.BalancesAsync());
    }
}
