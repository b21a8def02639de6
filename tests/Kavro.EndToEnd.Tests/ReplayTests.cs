using Kavro.Engine;
using Kavro.Game;
using Kavro.Game.Board;
using Kavro.Game.Replays;
using Kavro.Protocol.Rules;

namespace Kavro.EndToEnd.Tests;

/// <summary>A signed-in player's match, its log kept by the real server with the game record and replayed from the game history.</summary>
public sealed class ReplayTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public void A_free_games_log_goes_to_the_server_and_its_history_row_replays_it()
    {
        using var phone = WalletTests.NewPlayer(server.Url, "Meera", "9200000001", "meera-pass-1", server.DecidesFromTheBoard);
        // The day's free games are counted from the lobby's next visit in a new year, as a first run's are.
        phone.App.Get<Kavro.Game.Platform.ISettingsStore>().SetInt("year", 2000);
        for (var visit = 0; visit < 2; visit++)
        {
            phone.App.SwitchTo(ScreenNames.Lobby);
            phone.Host.Frame();
            phone.Go(ScreenNames.Lobby);
        }
        phone.Tap("vspc2");
        phone.Go(ScreenNames.ColourChoice);
        phone.Tap("btn_play");
        phone.Host.RunUntilScreen(ScreenNames.LobbyBoard, 10);
        PlayToResult(phone.Host);
        phone.Host.RunUntilScreen(ScreenNames.Result, 60);
        var played = phone.App.Record().Log.Current;
        var archive = MatchArchive.Of(phone.App);
        phone.Host.RunUntil(() => archive.Matches.Count == 1 && archive.Matches[0].Uploaded, 30, "the log to reach the server");

        phone.Tap("back");
        phone.Go(ScreenNames.Lobby);
        phone.Tap("bar_history");
        phone.Go(ScreenNames.GameHistory);
        phone.Tap("two_player_his");
        phone.Go(ScreenNames.TwoPlayerGames);
        phone.Settle();
        const string row = "mRect/content/row_template/";
        Assert.True(phone.Visible(row + "replay"));
        phone.Tap(row + "replay");
        phone.Host.RunUntilScreen(ScreenNames.Replay, 10);
        var view = phone.Host.Screen.Get<ReplayView>();
        Assert.NotNull(view.Replay);
        Assert.Equal(played, view.Replay.Final);
        // The computer player is said to be one, as on the board.
        Assert.Equal("Computer", phone.Text("seat2/seat_kind"));
        Assert.Equal("Meera", phone.Text("seat4/seat_name"));
        Assert.False(phone.Visible("pop"));
        phone.Tap("back");
        phone.Go(ScreenNames.TwoPlayerGames);

        // The statistics count the player's rolls here; the server counts only coin and online matches, and this was a free game.
        DiceStats.Open(phone.Host.Screen.Get<Kavro.Game.Wallet.TwoPlayerGames>(), ScreenNames.TwoPlayerGames);
        phone.Go(ScreenNames.DiceStats);
        phone.Host.RunUntil(() => phone.Text("server_verdict") != "", 10, "the server's count");
        Assert.Equal("On the server: your coin and online match rolls: none counted yet.", phone.Text("server_verdict"));
        Assert.Equal(Kavro.Protocol.Players.DiceCounts.Number(MatchReplay.RollsOf(phone.App.Record().Log, 4).Count()), phone.Text("rolls_card/rolls"));
    }

    /// <summary>The player's turns by taps (the die, then the first token offered) until the board is left.</summary>
    static void PlayToResult(HeadlessHost host)
    {
        while (host.ScreenName == ScreenNames.LobbyBoard)
        {
            host.RunUntil(() => host.ScreenName != ScreenNames.LobbyBoard || host.CanTap("p4/d4") || Offered(host) != null, 3000, "the player's turn or the end");
            if (host.ScreenName != ScreenNames.LobbyBoard) break;
            if (host.CanTap("p4/d4")) host.Tap("p4/d4");
            else if (Offered(host) is { } token) host.Tap(token);
        }
    }

    static string? Offered(HeadlessHost host)
    {
        for (var k = 1; k <= 4; k++)
            if (host.CanTap(GamePlayScreen.BoardFrame + "/b" + k)) return GamePlayScreen.BoardFrame + "/b" + k;
        return null;
    }
}
