using System.Globalization;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Online.Matchmaking;
using Kavro.Game.Online.Rooms;
using Kavro.Game;
using Kavro.Protocol.Rooms;
using Kavro.Server.Wallet;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The game app's coin matches against computer players, played by the room service: from the colour
/// screen through the online board to the result and the settled balances, the app's result the service's.
/// </summary>
public sealed class ComputerAppTests(ComputerServerFixture f) : IClassFixture<ComputerServerFixture>
{
    async Task<AppPhone> SignedInAsync(string? roomsUrl = null)
    {
        var a = await f.Server.RegisterAsync("Asha");
        await a.GiveAsync(0, 500, 0);
        return AppPhone.SignIn(f.Server, a, roomsUrl: roomsUrl);
    }

    /// <summary>Opens the coin game of this size at a fee of 100 and presses play.</summary>
    static void Play(AppPhone app, int seats)
    {
        app.Tap(seats == 2 ? "vsmp2" : "vsmp");
        app.UntilScreen(ScreenNames.CoinMatchColourChoice);
        app.Tap("plus");
        Assert.Equal("100", app.Text("coin"));
        if (seats == 2) app.Until(() => !app.App.Current!.Get<RandomMatchSearch>().Connecting, "the room service", 60);
        app.Tap("btn_play");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public async Task A_coin_match_against_the_computer_is_played_by_the_service_and_settles_as_it_ended(int seats)
    {
        using var app = await SignedInAsync();
        var a = app.Account;
        Play(app, seats);
        var text = seats == 2 ? ColourChoice.ComputerTakesSeat : ColourChoice.AgainstComputers;
        // Two seats look for a person first; nobody comes and the service's computer takes the seat.
        app.Until(() => app.Visible("vs") && app.Text("vs_text") == text, "the versus panel", seats == 2 ? 40 : 10);
        var shown = app.App.Time;
        Assert.Equal(new Coins(0, 400, 0), await a.BalancesAsync());
        app.UntilScreen(ScreenNames.OnlineBoard, 30);
        Assert.InRange(app.App.Time - shown, ColourChoice.VersusSeconds - 0.05, ColourChoice.VersusSeconds + 5);
        Assert.True(app.App.Seats().ByService);

        // Every computer seat is labelled one, by the kind the colour screen showed; no chat to a computer.
        var inPlay = ComputerMatchOptions.SeatsInPlay(seats).Where(s => s != 4).ToArray();
        foreach (var seat in inPlay)
        {
            var kind = app.App.Seats().Kinds[seat - 1] == "sbot" ? "Expert computer" : "Computer";
            Assert.Equal(kind, app.Text($"p{seat}/kind{seat}"));
            Assert.True(app.Visible($"p{seat}/robot{seat}"));
        }
        Assert.False(app.Visible("chat_btn"));
        // The service's commitment is on the board from the start, as in a match against a person.
        Assert.True(app.Visible("header/proof_btn"));
        Assert.Equal(64, app.App.OnlineMatch().Commitment.Length);

        app.Until(() => app.Screen == ScreenNames.Result, "the match to end", 8000, app.PlayTurn);
        app.Until(() => app.App.Current!.Get<ResultPage>().Uploaded, "the uploads", 60);
        Assert.False(app.Visible("pop"), app.Visible("pop") ? app.Text("pop_text") : "");

        var service = app.App.OnlineMatch().Result!;
        Assert.True(app.App.OnlineMatch().HasResult);
        Assert.Equal("finished", service.How);
        Assert.Equal(seats, service.Ranking.Length);
        var won = service.Ranking[0].Seat == ComputerMatchOptions.HumanSeat;
        Assert.Equal(won ? 1 : 0, app.App.Record().PlayerWon);
        // The board played the service's dice, each one as sent.
        Assert.Equal(service.Dice.Rolls, app.App.OnlineMatch().Seen);
        // The service played the seats the colour screen showed: the expert where it sat.
        foreach (var r in service.Ranking.Where(r => r.Seat != 4)) Assert.Equal(app.App.Seats().Kinds[r.Seat - 1], r.Kind);
        Assert.Equal(app.App.Entry().SpecialComputer, service.Ranking.Any(r => r.Kind == "sbot"));
        // The result rows are the service's places and points.
        for (var i = 0; i < seats; i++)
        {
            var r = service.Ranking[i];
            Assert.Equal(r.Seat == 4 ? app.App.Seats().Names[3] : r.Name, app.Text($"p{i + 1}"));
            Assert.Equal(r.Points.ToString(CultureInfo.InvariantCulture), app.Text($"s{i + 1}"));
        }
        // The service's dice are checked as after a match against a person, "Play again" beside it.
        app.Until(() => app.Visible("verify"), "Verify dice", 10);
        Assert.True(app.Visible("play_again"));
        app.Tap("verify");
        Assert.True(app.Visible("verify_panel"));
        Assert.Equal($"All {service.Dice.Rolls.Length} rolls match the service's commitment.", app.Text("verify_text"));
        // Its proof holds every seat's rolls and reads back whole.
        app.Tap("verify_copy");
        var proof = Kavro.Protocol.Rooms.DiceProof.Read(((Kavro.Game.Platform.MemoryClipboard)app.App.Get<Kavro.Game.Platform.IClipboard>()).Text, out _);
        Assert.Equal(service.Dice.Rolls, proof!.Rolls);
        Assert.True(Kavro.Protocol.Rooms.OnlineDice.Verify(proof.Dice).AllMatch);
        app.Tap("verify_close");
        var prize = 100 * seats * 9 / 10;
        Assert.Equal(won ? new Coins(0, 400, prize) : new Coins(0, 400, 0), await a.BalancesAsync());
        Assert.Equal((won ? 400 + prize : 400).ToString(CultureInfo.InvariantCulture),
            (app.App.Session().PlayerSpecialCoin + app.App.Session().PlayerWinCoin).ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task A_start_the_service_refuses_is_said_and_takes_no_second_fee()
    {
        using var app = await SignedInAsync();
        var a = app.Account;
        Play(app, 2);
        app.Until(() => app.App.Current!.Get<RandomMatchSearch>().CreatorWaitLeft > 0, "the search for a person");
        // The account pays another fee meanwhile (a second machine): the service will not play the first one.
        Assert.True(await a.PayFeeAsync(50));
        app.Until(() => app.Visible("pop"), "the refusal", 30);
        Assert.Equal("Pay the entry fee first.", app.Text("pop_text"));
        Assert.Equal(ScreenNames.CoinMatchColourChoice, app.Screen);
        Assert.False(app.Visible("vs"));
        Assert.False(app.Host.CanTap("stake_card/plus"));

        // Play again asks the service again; no fee is taken a second time.
        app.Tap("pop_cross");
        app.Tap("btn_play");
        app.Until(() => app.Visible("pop"), "the second refusal", 30);
        Assert.Equal("Pay the entry fee first.", app.Text("pop_text"));
        Assert.Equal(new Coins(0, 350, 0), await a.BalancesAsync());
        Assert.Equal(ScreenNames.CoinMatchColourChoice, app.Screen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_start_lost_on_the_way_keeps_the_fee_for_play_and_going_back_returns_it_once(bool goBack)
    {
        await using var link = new CuttableLink(f.Server.Server.BaseAddress);
        using var app = await SignedInAsync(link.Url);
        var a = app.Account;
        // The room service signs the player in before the fee; the link is lost while the fee is on its way.
        Play(app, 4);
        var cut = false;
        app.Until(() => cut, "the fee on its way", 40, () =>
        {
            if (app.LastLog.Contains("update_coin2", StringComparison.Ordinal)) { link.Cut(refuse: true); cut = true; }
        });
        app.Until(() => app.Visible("pop"), "the refusal", 40);
        Assert.Equal(Kavro.Game.Account.Messages.NoInternet, app.Text("pop_text"));
        Assert.Equal(new Coins(0, 400, 0), await a.BalancesAsync());
        link.Cut(refuse: false);
        app.Tap("pop_cross");

        if (!goBack)
        {
            // Play asks again on the same fee, and the match that starts keeps it.
            app.Tap("btn_play");
            app.UntilScreen(ScreenNames.OnlineBoard, 40);
            Assert.Equal(new Coins(0, 400, 0), await a.BalancesAsync());
            return;
        }
        app.Tap("back");
        app.Until(() => app.Visible("pop"), "the fee's return", 30);
        var said = app.Text("pop_text");
        Assert.Equal(ColourChoice.FeeBack(new FeeReturn { Fee = 100, Bonus = 0, Special = 500, Win = 0 }), said);
        Assert.Equal("You hold 500 coins and 0 bonus", app.Text("balance_line"));
        Assert.Equal(new Coins(0, 500, 0), await a.BalancesAsync());
        app.Tap("pop_cross");
        app.UntilScreen(ScreenNames.Lobby);
        Assert.Equal(new Coins(0, 500, 0), await a.BalancesAsync());
    }

    public enum NoService { Unreachable, Refused }

    /// <summary>
    /// The room service cannot be reached, or will not sign the player in: every mode that pays says
    /// so at once, and no fee is taken (nothing is even sent to the wallet).
    /// </summary>
    [Theory]
    [InlineData(NoService.Unreachable, 2)]
    [InlineData(NoService.Unreachable, 4)]
    [InlineData(NoService.Refused, 2)]
    [InlineData(NoService.Refused, 4)]
    public async Task A_room_service_that_cannot_be_reached_or_refuses_is_said_at_once_and_takes_no_fee(NoService how, int seats)
    {
        await using var link = new CuttableLink(f.Server.Server.BaseAddress);
        using var app = await SignedInAsync(link.Url);
        var a = app.Account;
        link.Cut(refuse: how == NoService.Unreachable);
        // The service will not sign in what the app holds (a password changed on another machine).
        if (how == NoService.Refused) app.App.Get<Kavro.Game.Platform.ISettingsStore>().SetString("password", "changed-elsewhere");
        app.Tap(seats == 2 ? "vsmp2" : "vsmp");
        app.UntilScreen(ScreenNames.CoinMatchColourChoice);
        var pressed = app.App.Time;
        app.Tap("btn_play");
        app.Until(() => app.Visible("pop"), "the refusal", 30);
        var said = app.Text("pop_text");
        Assert.Equal(how == NoService.Unreachable ? Kavro.Game.Account.Messages.NoInternet : "Sign in again.", said);
        Assert.InRange(app.App.Time - pressed, 0, Kavro.Game.Online.Rooms.RoomGate.AnswerSeconds);
        Assert.False(app.Visible("vs"));
        Assert.DoesNotContain("update_coin2", app.LastLog, StringComparison.Ordinal);
        Assert.Equal(new Coins(0, 500, 0), await a.BalancesAsync());
        app.Tap("pop_cross");
        // The stepper is free and play can be pressed again: nothing is held.
        Assert.True(app.Host.CanTap("stake_card/plus"));
        Assert.True(app.Host.CanTap("btn_play"));
    }

    [Fact]
    public async Task A_start_refused_for_good_returns_the_fee_at_once_and_a_new_play_pays_a_new_one()
    {
        using var app = await SignedInAsync();
        var a = app.Account;
        app.Tap("vsmp");
        app.UntilScreen(ScreenNames.CoinMatchColourChoice);
        app.Tap("plus");
        // A line-up the service will never play: no retry can start it.
        app.App.Entry().Seat2Id = "USER9876543210";
        app.Tap("btn_play");
        app.Until(() => app.Visible("pop") && !app.Visible("loading"), "the fee's return", 40);
        Assert.Equal(ColourChoice.FeeBack(new FeeReturn { Fee = 100, Bonus = 0, Special = 500, Win = 0 }), app.Text("pop_text"));
        Assert.Equal("You hold 500 coins and 0 bonus", app.Text("balance_line"));
        Assert.Equal(new Coins(0, 500, 0), await a.BalancesAsync());
        app.Tap("pop_cross");
        Assert.Equal(ScreenNames.CoinMatchColourChoice, app.Screen);
        Assert.True(app.Host.CanTap("stake_card/plus"));

        app.App.Entry().Seat2Id = "USER10001";
        app.Tap("btn_play");
        app.UntilScreen(ScreenNames.OnlineBoard, 40);
        Assert.Equal(new Coins(0, 400, 0), await a.BalancesAsync());
    }
}
