using Kavro.Game;
using Kavro.Game.Match;
using Kavro.Game.Shell;
using Kavro.Server.Wallet;

namespace Kavro.Rooms.Tests;

/// <summary>
/// A random coin match between two whole games in one process that ends before its end: the one who
/// stayed wins on both boards, as the service decided, and the winner's account is paid.
/// </summary>
public sealed class TwoGamesEarlyEndTests(OnlineServerFixture f) : IClassFixture<OnlineServerFixture>
{
    public enum Ending { TheyGiveUp, TheyLeave, ILeave, IAmAway, IMissTurns }

    [Theory]
    [InlineData(Ending.TheyGiveUp, true)]
    [InlineData(Ending.TheyLeave, true)]
    [InlineData(Ending.ILeave, false)]
    [InlineData(Ending.IAmAway, false)]
    [InlineData(Ending.IMissTurns, false)]
    public async Task A_match_that_ends_early_is_won_by_the_one_who_stayed(Ending how, bool appWins)
    {
        var (a, b) = await TwoGamesTests.TwoAsync(f.Server);
        using var app = AppPhone.SignIn(f.Server, a);
        using var other = AppPhone.SignIn(f.Server, b);
        TwoGamesTests.MeetAtRandom(app, other, 100);
        switch (how)
        {
            case Ending.TheyGiveUp:
                other.Tap("crossvv");
                other.Tap("yes");
                break;
            case Ending.TheyLeave:
                // The other window's room link leaves the room without giving up.
                other.App.Get<Kavro.Game.Platform.IRoomService>().Leave();
                break;
            case Ending.ILeave:
                app.Tap("crossvv");
                app.Tap("yes");
                break;
            case Ending.IAmAway:
                app.Host.Focus(false);
                var back = OnlineAppTests.AwayFrom(app);
                TwoGamesTests.Until(app, other, () => app.App.Now > back, "eleven seconds away", 12);
                app.Host.Focus(true);
                Assert.True(app.Visible("game_over"));
                break;
            case Ending.IMissTurns:
                // The app never taps: its timer rolls for it, and the fourth missed turn puts it out.
                TwoGamesTests.Until(app, other, () => app.Visible("game_over"), "the skip limit", 1500, eachFrame: other.PlayTurn);
                Assert.Equal("You missed four turns in a row.", app.Text("game_over_text"));
                break;
        }
        // A window that left its room has no board to end: only the one that stayed shows the result.
        var games = how == Ending.TheyLeave ? new[] { app } : [app, other];
        TwoGamesTests.Until(app, other, () => games.All(g => g.Screen == ScreenNames.Result), "the results", 30);
        TwoGamesTests.Until(app, other, () => games.All(g => g.App.Current!.Get<ResultPage>().Uploaded), "the uploads");
        foreach (var game in games) Assert.False(game.Visible("pop"), game.Visible("pop") ? game.Text("pop_text") : "");
        Assert.Equal(appWins ? 1 : 0, app.App.Record().PlayerWon);
        var ended = app.App.OnlineMatch().Result!;
        Assert.Equal(appWins ? a.Id : b.Id, ended.WinnerId);
        if (games.Length == 2)
        {
            Assert.Equal(appWins ? 0 : 1, other.App.Record().PlayerWon);
            Assert.Equal(ended.WinnerId, other.App.OnlineMatch().Result?.WinnerId);
        }
        Assert.Equal(appWins ? new Coins(0, 400, 180) : new Coins(0, 400, 0), await a.BalancesAsync());
        Assert.Equal(appWins ? new Coins(0, 400, 0) : new Coins(0, 400, 180), await b.BalancesAsync());
    }
}
