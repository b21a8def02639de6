/*
 * Drives the app through its screens against a server whose room service plays the computer seats,
 * lets a whole match run, and compares what the app shows and what the server stores with the
 * service's own result. The free game test repeats with new accounts until one wins, then sends
 * the winning claim again to see that nothing more is paid. The tournament test joins through the
 * screens and needs no win, since points are scored either way. In both, the uploads must be over
 * before balances or scores are read.
 */
using System.Globalization;
using Kavro.Game;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Online.Rooms;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;
using Kavro.Server.Accounts;
using Kavro.Server.Tournaments;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Kavro.Game.Online.Matchmaking;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The free game with its prize and the tournament match, played by the room service from the app:
/// the online board shows the service's dice and computers, and the prize and the score are the
/// service's word, once.
/// </summary>
public sealed class ServicePlayedAppTests(ComputerServerFixture f) : IClassFixture<ComputerServerFixture>
{
    /// <summary>
    /// The prize this test expects, used both to check the payout and to forge the repeated claims,
    /// so it must equal what the server pays for a free win.
    /// </summary>
    const long FreeBonus = 10;

    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The lobby's free game for two, as its button sets it up, on the colour screen.</summary>
    static void ToFreeGame(AppPhone app)
    {
        app.App.Seats().Names = ["Computer 1", "Computer 2", "Computer 3", "You"];
        app.App.Seats().Kinds = [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Human];
        // Two players take seats 2 and 4, which, counted from one, are a Computer and the Human in
        // the lists above.
        app.App.Seats().PlayerCount = 2;
        app.App.Seats().GamePlayType = GameType.VersusComputer;
        // Starts as false, so that finding it true on the board proves the app handed the match to
        // the service on the way.
        app.App.Seats().ByService = false;
        app.App.Seats().PlayerSeats[0] = 2;
        app.App.Seats().PlayerSeats[1] = 4;
        app.App.SwitchTo(ScreenNames.ColourChoice);
        // Callers tap the play button next, so this returns only when the colour screen is up.
        app.UntilScreen(ScreenNames.ColourChoice);
    }

    /// <summary>The board of a match the service plays: its computer seat badged as one, no chat to it.</summary>
    static void AssertServiceBoard(AppPhone app)
    {
        Assert.True(app.App.Seats().ByService);
        Assert.Equal("Computer", app.Text("p2/kind2"));
        Assert.True(app.Visible("p2/robot2"));
        Assert.False(app.Visible("chat_btn"));
    }

    /// <summary>The service's result as the result screen shows it: its rows are the service's places and points.</summary>
    static MatchResult AssertServiceResult(AppPhone app)
    {
        // Checked first, because the result is read as not null right below.
        Assert.True(app.App.OnlineMatch().HasResult);
        var service = app.App.OnlineMatch().Result!;
        // The rolls the app saw must be the service's rolls, the same values in the same order.
        Assert.Equal(service.Dice.Rolls, app.App.OnlineMatch().Seen);
        // The record holds 1 when the human's seat is ranked first and 0 otherwise, so a lost
        // match is checked as well as a won one.
        Assert.Equal(service.Ranking[0].Seat == ComputerMatchOptions.HumanSeat ? 1 : 0, app.App.Record().PlayerWon);
        // Rows go by place, not by seat: s1 shows the points of Ranking[0], whoever sat there.
        for (var i = 0; i < 2; i++)
            Assert.Equal(N(service.Ranking[i].Points), app.Text($"s{i + 1}"));
        return service;
    }

    [Fact]
    public async Task A_free_game_won_through_the_service_pays_the_free_bonus_once_and_a_second_claim_nothing()
    {
        // Each account has the day's free games; a lost one pays nothing and the next account tries again.
        for (var attempt = 0; attempt < 6; attempt++)
        {
            // A new account for each attempt also means the balance to compare with is free of
            // earlier attempts.
            var a = await f.Server.RegisterAsync("Asha");
            var before = await a.BalancesAsync();
            using var app = AppPhone.SignIn(f.Server, a);
            ToFreeGame(app);
            app.Tap("btn_play");
            app.Until(() => app.Visible("vs") && app.Text("vs_text") == ColourChoice.AgainstComputers, "the versus panel", 30);
            app.UntilScreen(ScreenNames.OnlineBoard, 40);
            AssertServiceBoard(app);
            // The match is played to its end by the app itself; PlayWell is handed to the wait to
            // make the moves.
            app.Until(() => app.Screen == ScreenNames.Result, "the match to end", 8000, app.PlayWell);
            // The result screen can be up before its uploads are done, and balances read too early
            // could miss the prize.
            app.Until(() => app.App.Current!.Get<ResultPage>().Uploaded, "the uploads", 60);
            // The message is built even when the check passes, so the popup's text is read only if
            // there is a popup.
            Assert.False(app.Visible("pop"), app.Visible("pop") ? app.Text("pop_text") : "");
            var service = AssertServiceResult(app);
            var won = service.Ranking[0].Seat == ComputerMatchOptions.HumanSeat;
            if (!won)
            {
                // A lost free game must leave all balances as they were: no fee taken and no prize
                // given.
                Assert.Equal(before, await a.BalancesAsync());
                continue;
            }
            Assert.Equal("You won!", app.Text("win_text"));
            // Only the bonus coins rise, by 10; the other two balances must not move.
            var paid = before + new Coins(FreeBonus, 0, 0);
            Assert.Equal(paid, await a.BalancesAsync());

            // The same claim again, record and settlement: the service's one win has paid already.
            var key = app.App.Entry().Key;
            Assert.NotEqual("", key);
            // First the key of the match already paid, then a new key with no match behind it.
            // Neither may add coins, though both claims are well formed.
            await ClaimFreeWinAsync(a, key);
            await ClaimFreeWinAsync(a, Guid.NewGuid().ToString("N"));
            Assert.Equal(paid, await a.BalancesAsync());
            return;
        }
        // Six losses in a row end as a failure, because the payout would otherwise go unchecked
        // and the test still pass.
        throw new Xunit.Sdk.XunitException("no free game was won in six tries");
    }

    /// <summary>A free game's record and settlement as the result screen sends them, claiming a win.</summary>
    static async Task ClaimFreeWinAsync(Account a, string key)
    {
        // The answers to both posts are not looked at; the caller judges by the balance
        // afterwards.
        await a.Server.PostAsync("two_players_insert1", ("player_1_id", a.Id), ("player_st", "1"), ("p1id", "USER10001"), ("p2id", "USER10001"),
            ("p3id", "USER10001"), ("wid", a.Id), ("btype", "N"), ("winner_prize", N(FreeBonus)), ("phone", a.Mobile), ("password", a.Password), ("match", key));
        // The settlement sends whole balances, not a difference: with 30 bonus coins now, it
        // claims 40. Reading them afresh makes the prize the only thing claimed.
        var b = await a.BalancesAsync() + new Coins(FreeBonus, 0, 0);
        // Signed over the very numbers sent below, so that a claim is not turned down merely for a
        // bad signature.
        var token = Kavro.Protocol.Api.RequestSignature.Sign(Kavro.Protocol.Api.SigningKey.Development, a.Mobile, a.Password, N(b.Bonus), N(b.Special), N(b.Win));
        await a.Server.PostAsync("update_coin2", ("bonus_coin", N(b.Bonus)), ("special_coin", N(b.Special)), ("win_coin", N(b.Win)),
            ("phone", a.Mobile), ("password", a.Password), ("token", token), ("purpose", "settle:" + key));
    }

    /// <summary>
    /// Saved through the server's own admin service in a scope of its own, not through the app.
    /// </summary>
    async Task<long> CreateTournamentAsync()
    {
        // All times hang on this one moment: started an hour ago, open for joining for another day
        // and closing in two, so it can be joined and played at once.
        var now = DateTimeOffset.UtcNow;
        await using var scope = f.Server.Server.Services.CreateAsyncScope();
        var (saved, errors) = await scope.ServiceProvider.GetRequiredService<TournamentAdmin>().SaveAsync(null, new Kavro.Server.Tournaments.Tournament
        {
            Name = "Service Cup " + Random.Shared.Next(1000, 9999).ToString(CultureInfo.InvariantCulture), Matches = 3, TeamSize = 1, Fee = 50,
            PrizeText = "500 coins", Details = "Three matches.", Type = Kavro.Server.Tournaments.Tournament.TwoPlayers, SizeLimit = 20,
            StartAt = now.AddHours(-1).ToUnixTimeMilliseconds(), LastJoinAt = now.AddDays(1).ToUnixTimeMilliseconds(), CloseAt = now.AddDays(2).ToUnixTimeMilliseconds(),
        });
        // Checked before the saved tournament is used, so a rejected field shows its error instead
        // of a null reference.
        Assert.Empty(errors);
        return saved!.Id;
    }

    /// <summary>
    /// The score stands between the first star and the next bar: a reply such as "x*120|y" gives
    /// 120. A reply of another shape throws and fails the test.
    /// </summary>
    async Task<long> ScoreOfAsync(Account a, long id) =>
        long.Parse((await f.Server.PostAsync("t_player_d", ("user_id", a.Id), ("tournament_id", N(id)), ("phone", a.Mobile), ("password", a.Password)))
            .Split('*')[1].Split('|')[0], CultureInfo.InvariantCulture);

    [Fact]
    public async Task A_tournament_match_through_the_service_scores_the_services_points()
    {
        var id = await CreateTournamentAsync();
        var a = await f.Server.RegisterAsync("Asha");
        // The gift covers the entry fee of 50.
        await a.GiveAsync(0, 200, 0);
        using var app = AppPhone.SignIn(f.Server, a);

        // Joined through the screens, then the first match from the joined list.
        app.Tap("tournament");
        app.UntilScreen(ScreenNames.TournamentMenu);
        app.Tap("active_tournament");
        app.Until(() => app.Screen == ScreenNames.ActiveTournaments && app.Host.Exists("list/content/card0/join_open") && !app.Visible("loading"), "the list");
        // The list may hold other tournaments, so the card is found by its name and a join button
        // that can be tapped. Existence is tested before the text is read, and First throws if
        // none of the 20 places fits.
        var card = Enumerable.Range(0, 20).Select(k => $"list/content/card{k}").First(c => app.Host.Exists(c + "/name") && app.Text(c + "/name").StartsWith("Service Cup", StringComparison.Ordinal)
            && app.Host.Exists(c + "/join_open") && app.Host.CanTap(c + "/join_open"));
        app.Tap(card + "/join_open");
        app.Until(() => app.Visible("join") && !app.Visible("loading"), "the join panel");
        app.Tap("joined_btn");
        // Waits for the loading cover to go too, so that the popup read below is the answer to the
        // join.
        app.Until(() => app.Visible("pop") && !app.Visible("loading"), "the join's answer");
        Assert.Equal("Successfully joined", app.Text("pop_text"));
        // Closed here because the end of the test takes an open popup as a sign of a failed
        // upload.
        app.Tap("cross_pop");
        app.Tap("back");
        app.UntilScreen(ScreenNames.TournamentMenu);
        app.Tap("joined_tournament");
        app.Until(() => app.Screen == ScreenNames.JoinedTournaments && app.Host.Exists("list/content/card0/play_now") && !app.Visible("loading"), "the joined list");
        // The account is new and has joined one tournament, so the first card must be that one.
        app.Tap("list/content/card0/play_now");
        app.Until(() => app.Screen == ScreenNames.TournamentMatches && app.Visible("p1") && !app.Visible("loading"), "the match list");
        app.Tap("p1");
        app.UntilScreen(ScreenNames.TournamentColourChoice);
        app.Tap("btn_play");
        app.UntilScreen(ScreenNames.OnlineBoard, 40);
        AssertServiceBoard(app);
        Assert.Equal(GameType.Tournament, app.App.Seats().GamePlayType);

        app.Until(() => app.Screen == ScreenNames.Result, "the match to end", 8000, app.PlayTurn);
        // The score is sent from the result screen, so it is read back only after loading ends.
        app.Until(() => !app.Visible("loading"), "the score upload", 60);
        Assert.False(app.Visible("pop"), app.Visible("pop") ? app.Text("pop_text") : "");
        var service = AssertServiceResult(app);
        // The human's row is picked by seat because it may be in either place.
        var own = service.Ranking.Single(r => r.Seat == ComputerMatchOptions.HumanSeat).Points;
        // This is the account's first match in the tournament, so its stored score must equal this
        // one match's points.
        Assert.Equal(own, await ScoreOfAsync(a, id));
    }
}
