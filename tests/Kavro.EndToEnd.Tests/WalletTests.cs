/*
 * Plays the wallet, withdrawal, history and promotion screens the way a player does, tapping and
 * typing by node name on a phone object, and checks both what the screen shows and what the server
 * stored. Each test makes its player through NewPlayer and then taps, types and waits until a
 * screen or condition is reached. The tests of one class share one ServerFixture, so accounts and
 * settings stay behind between them; every test uses its own mobile number within the class, and
 * lists read from the server are narrowed to the test's own entry. Balances, settings and played
 * games are put in through the ServerFixture extension methods, and LosingWebClient drops chosen
 * answers to force a retry. The ChromiumFact tests also open the server's web pages in a real
 * browser.
 */
using Kavro.Game;
using Kavro.Game.Account;
using Kavro.Game.Platform;
using Kavro.Game.Wallet;
using Kavro.Server.Wallet;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;

namespace Kavro.EndToEnd.Tests;

/// <summary>The wallet in purchase mode, buying, withdrawing and the histories, through the app's screens on the real server.</summary>
public sealed class WalletTests(ServerFixture server, Chromium chromium) : IClassFixture<ServerFixture>, IClassFixture<Chromium>
{
    /// <summary>
    /// Serves callers whose wrapper does not need the phone: the phone is ignored and the given
    /// wrapper, or null for none, is handed on. A call with only four arguments binds here, because
    /// only this overload makes the wrapper optional.
    /// </summary>
    internal static Phone NewPlayer(string url, string name, string mobile, string password, Func<IWebClient, IWebClient>? wrap = null) =>
        NewPlayer(url, name, mobile, password, _ => wrap);

    /// <summary>A new player whose web client is made knowing its device (for a client that reads the game).</summary>
    internal static Phone NewPlayer(string url, string name, string mobile, string password, Func<Phone, Func<IWebClient, IWebClient>?> wrap)
    {
        var phone = new Phone(url);
        // The wrapper is built here, before Start runs, so it may keep the phone for later use but
        // cannot count on a started app yet.
        phone.Start(wrap: wrap(phone));
        phone.Register(name, mobile, password);
        // Registration can finish while the settings are still due. Waiting here keeps a test from
        // opening the wallet before its mode and limits are known.
        phone.Until(() => !phone.App.Session().SettingsDue, "the app settings");
        // A popup left over from registration would cover the screen and be taken for the message
        // of the test's own first step, so it is closed if there is one.
        if (phone.Visible("pop")) phone.Tap("cross1");
        return phone;
    }

    /// <summary>
    /// Needs a screen that carries the bar_wallet button. It can be called again after leaving the
    /// wallet with back, which the promotion test uses to make the wallet load anew.
    /// </summary>
    internal static void OpenWallet(Phone phone)
    {
        phone.Tap("bar_wallet");
        phone.Go(ScreenNames.Wallet);
    }

    /// <summary>
    /// Builds the node path of one part of a history row, so Row("row2", "title") gives
    /// mRect/content/row2/title. The first entry is shown in row_template itself, so a list with
    /// one entry has no second row node to find.
    /// </summary>
    private static string Row(string row, string part) => "mRect/content/" + row + "/" + part;

    /// <summary>
    /// The payment panel must not claim that a page is open when the browser refused it. The
    /// browser is switched off before the purchase is sent and on again before reopen, so one panel
    /// goes through both messages.
    /// </summary>
    [Fact]
    public void Without_a_browser_the_payment_panel_says_the_address_is_on_the_clipboard_not_that_the_page_is_open()
    {
        using var phone = NewPlayer(server.Url, "Tara", "9100000020", "tara-pass-20");
        OpenWallet(phone);
        phone.Browser.Works = false;
        phone.Tap("buy");
        phone.Tap("pick100");
        phone.Tap("done");
        Assert.True(phone.Visible("close"));
        phone.Settle();
        phone.Until(() => phone.Text("close/close_card/close_text") == WalletMessages.PaymentPageNoBrowser, "the no-browser line");
        // The phone's browser records the address even when it does not work, so a single entry
        // means one attempt, not one opened page. The clipboard must hold that same address for
        // the player to paste.
        var url = Assert.Single(phone.Browser.Opened);
        Assert.Equal(url, phone.Clipboard.Text);

        // A browser that opens the second time: the panel says the page is open again.
        phone.Browser.Works = true;
        phone.Tap("reopen");
        // The refused attempt was the first entry, so the working one brings the count to two.
        phone.Until(() => phone.Browser.Opened.Count == 2, "the second opening");
        phone.Settle();
        Assert.Equal(WalletMessages.PaymentPageOpen, phone.Text("close/close_card/close_text"));
        phone.Tap("web_close");
        phone.Go(ScreenNames.Wallet);
    }

    /// <summary>
    /// Follows a purchase across three places: the app builds the address, the browser pays on that
    /// page, and the wallet then reads the new balance from the server.
    /// </summary>
    [ChromiumFact]
    public async Task Coins_bought_on_the_payment_page_show_on_the_wallet_and_in_the_purchase_history()
    {
        using var phone = NewPlayer(server.Url, "Asha", "9100000001", "asha-pass-1");
        OpenWallet(phone);
        Assert.Equal(("0", "Add Coins"), (phone.Text("coin"), phone.Text("btn_coin")));
        phone.Tap("buy");
        Assert.Equal(ScreenNames.CoinPurchase, phone.Screen);
        Assert.Equal("Minimum buy Coin amount is 100", phone.Text("hint"));
        // 99 is one below the minimum of 100. The app must refuse it by itself: a popup, no
        // address opened and no payment panel.
        phone.Type("coin", "99");
        phone.Tap("done");
        Assert.Equal("Minimum Buy Coin Amount is 100", phone.Popup());
        Assert.Empty(phone.Browser.Opened);
        Assert.False(phone.Visible("close"));
        phone.Tap("cross_pop");

        phone.Tap("pick200");
        phone.Tap("done");
        Assert.True(phone.Visible("close"));
        var url = Assert.Single(phone.Browser.Opened);
        Assert.StartsWith(server.Url + "/new_ludo_kavro/application/request_coin_test.php?user_id=", url);
        // The end of the address carries the player and the amount: %7C is an escaped vertical
        // bar, so the user_id value ends in |9100000001|0, and cc=200 is the pack that was picked.
        // The start of user_id differs from account to account and is left unchecked.
        Assert.EndsWith("%7C9100000001%7C0&cc=200&name=Asha&mobile=9100000001", url);

        var page = await chromium.NewPageAsync();
        await page.GotoAsync(url);
        // The page must show the amount from the address before it is paid, so that what the
        // player picked and what is credited are tied together.
        Assert.Equal("200", await page.TextContentAsync("#amount"));
        await page.ClickAsync("#pay");
        Assert.Contains("200 coins were added", await page.TextContentAsync("#result"));

        // The phone is not told of the payment by the browser; closing the panel and returning to
        // the wallet is what brings in the new balance.
        phone.Tap("web_close");
        phone.Go(ScreenNames.Wallet);
        Assert.Equal("200", phone.Text("coin"));
        // The bought coins count as special coins, and the session and the stored setting must
        // agree with the label, since other screens may read either one.
        Assert.Equal(200, phone.App.Session().PlayerSpecialCoin);
        Assert.Equal("200", phone.App.Get<ISettingsStore>().GetString("player_special_coin"));

        phone.Tap("buy_coin_his");
        phone.Go(ScreenNames.PurchaseHistory);
        Assert.Equal(("200 coins", "Successful"), (phone.Text(Row("row_template", "title")), phone.Text(Row("row_template", "chip/status"))));
        // With no second row, the one payment was listed once.
        Assert.False(phone.Host.Exists(Row("row2", "title")));
        phone.Tap("back");
        Assert.Equal(ScreenNames.Wallet, phone.Screen);
    }

    /// <summary>
    /// Checks a withdrawal in three stages: bad forms are refused without a request, a good form
    /// sent twice is held once, and the history shows that single entry.
    /// </summary>
    [Fact]
    public async Task A_withdrawal_is_checked_on_the_device_held_once_by_the_server_and_shown_in_its_history()
    {
        // The first withdrawal reaches the server but its answer is lost: the player's retry holds the coins once.
        var lost = 0;
        // The counter is reached only when the address matches, because && stops earlier
        // otherwise. Registration and settings calls therefore do not use up the loss: the first
        // withdrawal sees 0 and loses its answer, the second sees 1 and gets it.
        using var phone = NewPlayer(server.Url, "Kiran", "9100000002", "kiran-pass-2",
            w => new LosingWebClient(w) { LoseAnswer = url => url.EndsWith(WalletPaths.Withdraw, StringComparison.Ordinal) && lost++ == 0 });
        // The 800 coins are all win coins, the balance a withdrawal draws on, and they are posted
        // before the wallet opens so that it loads them.
        await server.GiveAsync("9100000002", 0, 0, 800);
        OpenWallet(phone);
        Assert.Equal("800", phone.Text("winCoin"));
        phone.Tap("snd");
        phone.Go(ScreenNames.Withdrawal);
        Assert.True(phone.Visible("choose_txt"));
        // Until a method is chosen neither form, neither amount box and no version warning may
        // show; only the prompt to choose.
        Assert.False(phone.Visible("out1") || phone.Visible("out2") || phone.Visible("coin_value1") || phone.Visible("version_pop"));
        Assert.Equal(["UPI", "Bank Transfer", "UPI ID", "Account Number", "IFSC Code", "Account Holder Name", "Bank Name"],
            new[] { "b1", "b2", "t1", "t21", "t22", "t23", "t24" }.Select(phone.Text));

        // Remembers how many requests have gone out, to be compared after the refused forms. The
        // amounts sit just outside the limits: 801 is one more than the 800 held, and 499 is one
        // less than the minimum of 500.
        var sent = phone.Web.Count;
        (string method, string amount, string detail, string message)[] refused =
        [
            ("1", "", "kiran@upi", WalletMessages.FillAll),
            ("1", "600", "", WalletMessages.FillAll),
            ("2", "600", "partly", WalletMessages.FillAll),
            ("1", "801", "kiran@upi", WalletMessages.NotEnoughWin),
            ("1", "499", "kiran@upi", "Minimum Coin Out is 500"),
        ];
        // Every case fills in its whole form again, so a value left by the case before cannot
        // decide the result.
        foreach (var (method, amount, detail, message) in refused)
        {
            phone.Tap("coin_out" + method);
            phone.Type("coin", amount);
            if (method == "1") phone.Type("out_1", detail);
            else
            {
                // The bank case leaves only the holder name, out_2_3, empty. The other three boxes
                // are filled, so the refusal shows that a partly filled form is not enough.
                phone.Type("out_2_1", "123456789");
                phone.Type("out_2_2", detail);
                phone.Type("out_2_3", "");
                phone.Type("out_2_4", "State Bank");
            }
            phone.Tap("done" + method);
            Assert.Equal(message, phone.Popup());
            phone.Tap("cross_pop");
        }
        // An unchanged count proves that the refusals came from the device and that no bad form
        // reached the server.
        Assert.Equal(sent, phone.Web.Count);

        phone.Tap("coin_out1");
        phone.Type("coin", "600");
        phone.Type("out_1", "kiran@upi");
        // This request is carried out by the server, but the app sees only a dropped connection
        // and must report it as such.
        phone.Tap("done1");
        Assert.Equal(Messages.NoInternet, phone.Popup());
        phone.Tap("cross_pop");
        // The retry sends the form as it stands, without typing anything again. From the player's
        // side it is the same withdrawal, and the server has to treat it so.
        phone.Tap("done1");
        phone.Until(() => phone.Visible("suc"), "the success panel");
        Assert.Equal(phone.App.Session().WithdrawalMessage, phone.Text("suc_text"));
        // Without this check the comparison above would also pass if both texts were empty.
        Assert.NotEqual("", phone.App.Session().WithdrawalMessage);

        var held = await server.InScopeAsync(sp => sp.GetRequiredService<Withdrawals>().ListAsync(WithdrawalStatus.Processing, 50));
        // Two requests went out, so exactly one held entry is the proof that the retry took
        // nothing more. The filter is needed because another test on this server also leaves
        // withdrawals in the list.
        var w = Assert.Single(held, x => x.WxTmNo == "kiran@upi");
        // PreviousWin is the balance before the hold. Had the retry been booked on top of the
        // first request, it would have started from 200 and not 800.
        Assert.Equal((600L, 800L), (w.Amount, w.PreviousWin));

        phone.Tap("close");
        phone.Go(ScreenNames.Wallet);
        // 800 less one hold of 600 leaves 200. The coins leave the balance when the withdrawal is
        // held, not when it is paid.
        Assert.Equal("200", phone.Text("winCoin"));
        phone.Tap("coin_out_his");
        phone.Go(ScreenNames.WithdrawalHistory);
        Assert.Equal(("600 win coins", "Processing"), (phone.Text(Row("row_template", "title")), phone.Text(Row("row_template", "chip/status"))));
        Assert.False(phone.Host.Exists(Row("row2", "title")));
    }

    /// <summary>
    /// Takes a bank withdrawal through both ends: the player asks in the app, an operator marks it
    /// paid in the browser, and the player's history must then show the new status.
    /// </summary>
    [ChromiumFact]
    public async Task A_bank_withdrawal_paid_on_the_operator_console_shows_successful_in_the_app()
    {
        using var phone = NewPlayer(server.Url, "Kavya", "9100000010", "kavya-pass");
        await server.GiveAsync("9100000010", 0, 0, 600);
        OpenWallet(phone);
        phone.Tap("snd");
        phone.Go(ScreenNames.Withdrawal);
        phone.Tap("coin_out2");
        phone.Type("coin", "500");
        phone.Type("out_2_1", "123456789012");
        phone.Type("out_2_2", "SBIN0001234");
        phone.Type("out_2_3", "Kavya Rao");
        phone.Type("out_2_4", "State Bank");
        phone.Tap("done2");
        phone.Until(() => phone.Visible("suc"), "the success panel");
        var held = await server.InScopeAsync(sp => sp.GetRequiredService<Withdrawals>().ListAsync(WithdrawalStatus.Processing, 50));
        var w = Assert.Single(held, x => x.WxNo == "123456789012");
        // Checks that each box lands in its own column. The UPI column stays empty, since only the
        // bank form was filled in.
        Assert.Equal(("SBIN0001234", "Kavya Rao", "State Bank", ""), (w.WxIfscCode, w.WxName, w.WxBankName, w.WxTmNo));

        var page = await chromium.NewPageAsync();
        await page.GotoAsync(server.Url + "/ops/login");
        await page.FillAsync("#password", ServerFixture.OperatorPassword);
        await page.ClickAsync("#sign-in");
        // The count appears once sign-in has gone through. Going on to the withdrawals page before
        // that could cut the sign-in short.
        await page.WaitForSelectorAsync("#count-users");
        await page.GotoAsync(server.Url + "/ops/withdrawals");
        // The row is found by the player's mobile number, because the list may hold withdrawals of
        // other players on the shared server.
        var row = page.Locator("#withdrawals tr", new() { HasText = "9100000010" });
        Assert.Contains("500", await row.TextContentAsync());
        await row.GetByText("Mark paid").ClickAsync();
        // The list shows what is still to pay, so the row leaving it is the page back from the decision.
        await row.WaitForAsync(new() { State = WaitForSelectorState.Detached, Timeout = 60_000 });
        // Reads the status from the server too, so a row that only vanished from the page would
        // not pass for a payment.
        var paid = await server.InScopeAsync(sp => sp.GetRequiredService<Withdrawals>().ListAsync(WithdrawalStatus.Successful, 50));
        Assert.Single(paid, x => x.WxNo == "123456789012");

        phone.Tap("close");
        phone.Go(ScreenNames.Wallet);
        // 600 less 500 is 100. Marking it paid must neither take the amount a second time nor give
        // it back.
        Assert.Equal("100", phone.Text("winCoin"));
        phone.Tap("coin_out_his");
        phone.Go(ScreenNames.WithdrawalHistory);
        Assert.Equal(("500 win coins", "Successful"), (phone.Text(Row("row_template", "title")), phone.Text(Row("row_template", "chip/status"))));
    }

    /// <summary>
    /// Version 0.9 takes the place of the app's own version before the withdrawal screen opens,
    /// since that screen decides on opening whether to show the warning. Closing the warning leads
    /// back to the wallet, so the form cannot be used.
    /// </summary>
    [Fact]
    public void An_app_older_than_the_lowest_withdrawing_version_is_sent_back_to_the_wallet()
    {
        using var phone = NewPlayer(server.Url, "Tia", "9100000003", "tia-pass-33");
        phone.App.SetService(new AppVersion("0.9"));
        OpenWallet(phone);
        phone.Tap("snd");
        phone.Go(ScreenNames.Withdrawal);
        Assert.True(phone.Visible("version_pop"));
        Assert.Equal(phone.App.Session().UpdateMessage, phone.Text("version_pop_txt"));
        phone.Tap("cross_pop_v");
        phone.Go(ScreenNames.Wallet);
    }

    [Fact]
    public void Refused_stored_credentials_sign_the_player_out_after_saying_so()
    {
        using var phone = NewPlayer(server.Url, "Bhavya", "9100000004", "bhavya-pass");
        // Only the stored password is changed; the running session still looks signed in. The
        // refusal therefore comes from the next request that uses the stored credentials, which is
        // opening the wallet.
        phone.App.Get<ISettingsStore>().SetString("password", "not-the-password");
        phone.Tap("bar_wallet");
        Assert.Equal(Messages.LoginFailed, phone.Popup());
        // The stored login is cleared while the message is still up, but the sign-in screen opens
        // only after the player closes it.
        Assert.Equal("", phone.App.Get<ISettingsStore>().GetString("login"));
        phone.Tap("cross_pop");
        phone.Go(ScreenNames.SignIn);
    }

    /// <summary>
    /// Each row gives a mobile number, the history to open, the message it shows when empty and the
    /// screen behind it. The numbers differ because each row registers a new player on the same
    /// server.
    /// </summary>
    public static TheoryData<string, string, string, string> Empties => new()
    {
        { "9100000011", ScreenNames.PurchaseHistory, WalletMessages.NoPurchases, ScreenNames.Wallet },
        { "9100000012", ScreenNames.WithdrawalHistory, WalletMessages.NoWithdrawals, ScreenNames.Wallet },
        { "9100000013", ScreenNames.TwoPlayerGames, WalletMessages.NoGames, ScreenNames.GameHistory },
        { "9100000014", ScreenNames.FourPlayerGames, WalletMessages.NoGames, ScreenNames.GameHistory },
        { "9100000015", ScreenNames.TournamentGames, WalletMessages.NoGames, ScreenNames.GameHistory },
        { "9100000016", ScreenNames.ReferralHistory, WalletMessages.NoReferrals, ScreenNames.ReferAndEarn },
    };

    [Theory, MemberData(nameof(Empties))]
    public void An_empty_history_says_so_and_closing_the_message_goes_back(string mobile, string screen, string message, string back)
    {
        using var phone = NewPlayer(server.Url, "Nisha", mobile, "nisha-pass");
        // Jumps to the history without passing through its menu. The screen reached on closing is
        // thus fixed by the history itself and not by the way the player came.
        phone.App.SwitchTo(screen);
        phone.Go(screen);
        Assert.Equal(message, phone.Popup());
        // The row template is part of the screen even with no entries, so it must be hidden and
        // not show as a blank row.
        Assert.False(phone.Visible(Row("row_template", "title")));
        phone.Tap("cross_pop");
        Assert.Equal(back, phone.Screen);
    }

    [Fact]
    public async Task Game_history_lists_the_server_rows_in_order_with_the_computer_badge()
    {
        // The test plays four free games in one day for one player, three with four seats and one
        // with two, so the daily limit is set well above that.
        await server.SettingsAsync(new() { ["ledger.free_games_per_day"] = "10" });
        const string mobile = "9100000005", password = "ravi-pass-5";
        using var phone = NewPlayer(server.Url, "Ravi", mobile, password);
        using var http = new HttpClient { BaseAddress = new Uri(server.Url + "/new_ludo_kavro/application/") };
        foreach (var won in new[] { "1", "0", "1" })
        {
            // Each is a free game the room service played.
            await server.ServicePlayedFreeGameAsync(mobile, 4, won == "1");
            // The app's own report of the result follows the room service's booking, so the order
            // in each round is booking first, report second. The player's id is USER followed by
            // the mobile number, and wid names the player only when the game was won.
            var answer = await http.PostAsync("four_players_insert1.php", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["player_1_id"] = "USER" + mobile, ["player_st"] = won, ["p1id"] = "USER10007", ["p2id"] = "USER10008", ["p3id"] = "USER10009",
                ["wid"] = won == "1" ? "USER" + mobile : "USER10007", ["btype"] = "N", ["winner_prize"] = "0", ["phone"] = mobile, ["password"] = password,
            }));
            // The answer is a colon-separated text; its second field must be 1 for the report to
            // count as accepted.
            Assert.Equal("1", (await answer.Content.ReadAsStringAsync()).Split(':')[1]);
        }

        phone.Tap("bar_history");
        phone.Go(ScreenNames.GameHistory);
        phone.Tap("four_player_his");
        phone.Go(ScreenNames.FourPlayerGames);
        // Newest first: lost between two wins, so the second row is the lost one.
        Assert.Equal(["Win", "Loose", "Win"], new[] { "row_template", "row2", "row3" }.Select(r => phone.Text(Row(r, "chip/status"))));
        // Four seats less the player's own leave three computer players, and every row must say
        // so, not only the first.
        Assert.All(new[] { "row_template", "row2", "row3" }, r =>
        {
            Assert.True(phone.Visible(Row(r, "badge")));
            Assert.Equal("Against 3 Computer players", phone.Text(Row(r, "badge/badge_text")));
            Assert.StartsWith("Free game", phone.Text(Row(r, "title")));
        });
        // The scroll area must be exactly three row pitches high: less would hide the last row,
        // more would mean an extra one.
        Assert.Equal(3 * HistoryList.RowPitch, phone.Host.Node<Kavro.Engine.ScrollArea>("mRect").Content.Height);
        phone.Tap("back");
        Assert.Equal(ScreenNames.GameHistory, phone.Screen);
        // A two-seat game against the computer carries the badge too (an empty list is the table above).
        await server.ServicePlayedFreeGameAsync(mobile, 2, won: false);
        var two = await http.PostAsync("two_players_insert1.php", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["player_1_id"] = "USER" + mobile, ["player_st"] = "0", ["p1id"] = "USER10007", ["p2id"] = "USER10008", ["p3id"] = "USER10009",
            ["wid"] = "USER10008", ["btype"] = "N", ["winner_prize"] = "0", ["phone"] = mobile, ["password"] = password,
        }));
        Assert.Equal("1", (await two.Content.ReadAsStringAsync()).Split(':')[1]);
        phone.Tap("two_player_his");
        phone.Go(ScreenNames.TwoPlayerGames);
        phone.Settle();
        // This list holds only the two-seat game, so the lost game is in its first row and the
        // three games played before must not appear here.
        Assert.Equal("Loose", phone.Text(Row("row_template", "chip/status")));
        Assert.True(phone.Visible(Row("row_template", "badge")));
        Assert.Equal("Against a Computer player", phone.Text(Row("row_template", "badge/badge_text")));
    }

    /// <summary>
    /// Joins a tournament, plays two matches through the server's endpoints and the room service,
    /// and checks that one history row sums them up.
    /// </summary>
    [Fact]
    public async Task Tournament_history_shows_each_joined_tournament_with_its_score_and_match_points()
    {
        const string mobile = "9100000009", password = "ishan-pass";
        using var phone = NewPlayer(server.Url, "Ishan", mobile, password);
        // Covers the entry fee of 100 exactly, in special coins.
        await server.GiveAsync(mobile, 0, 100, 0);
        var now = DateTimeOffset.UtcNow;
        // A null id makes a new tournament. It began an hour ago, can be joined for another 24
        // hours and closes after 48, so joining and playing are both open now.
        var id = await server.InScopeAsync(async sp => (await sp.GetRequiredService<Kavro.Server.Tournaments.TournamentAdmin>().SaveAsync(null, new Kavro.Server.Tournaments.Tournament
        {
            Name = "Winter Cup", Matches = 5, TeamSize = 1, Fee = 100, PrizeText = "5000 coins", Details = "Play 5 matches", Type = "4 Players", SizeLimit = 10,
            StartAt = now.AddHours(-1).ToUnixTimeMilliseconds(), LastJoinAt = now.AddHours(24).ToUnixTimeMilliseconds(), CloseAt = now.AddHours(48).ToUnixTimeMilliseconds(),
        })).Saved!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var http = new HttpClient { BaseAddress = new Uri(server.Url + "/new_ludo_kavro/application/") };
        // Adds the player's credentials to every call and stops the test at once if the second
        // field of the answer is not 1, so a refused step is not first noticed in the history.
        async Task Post(string endpoint, params (string, string)[] fields)
        {
            var body = await (await http.PostAsync(endpoint + ".php", new FormUrlEncodedContent([.. fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)), new("phone", mobile), new("password", password)]))).Content.ReadAsStringAsync();
            Assert.Equal("1", body.Split(':')[1]);
        }
        // The balances belong to the fee: 100 special coins before and 0 after, with the win coins
        // untouched at 0.
        await Post("joinned_insert1", ("user_id", "USER" + mobile), ("user_name", "Ishan"), ("tournament_id", id), ("s_coin", "0"), ("w_coin", "0"), ("preS_coin", "100"), ("preW_coin", "0"));
        foreach (var (no, points, total) in new[] { ("1", "120", "120"), ("2", "80", "200") })
        {
            // The order within a match matters: it is opened, then played by the room service,
            // then its score is reported.
            await Post("update_match", ("user_id", "USER" + mobile), ("tournament_id", id), ("match", "0"), ("match_no", no));
            // The room service played the match and counted these points.
            await server.ServicePlayedTournamentMatchAsync(mobile, id, int.Parse(no, System.Globalization.CultureInfo.InvariantCulture),
                long.Parse(points, System.Globalization.CultureInfo.InvariantCulture), 4);
            // score is the running total and L_score the points of this match alone: 120 and 120
            // after the first, 200 and 80 after the second.
            await Post("update_score", ("user_id", "USER" + mobile), ("tournament_id", id), ("score", total), ("L_score", points), ("match_no", no));
        }

        phone.Tap("bar_history");
        phone.Go(ScreenNames.GameHistory);
        phone.Tap("tournament_his");
        phone.Go(ScreenNames.TournamentGames);
        // The row can appear before its scores have come. Waiting until no request and no sequence
        // is left makes sure that the texts are final.
        phone.Until(() => phone.Host.Screen.InFlight == 0 && phone.Host.Screen.SequenceCount == 0, "the scores");
        Assert.Equal("Winter Cup", phone.Text(Row("row_template", "title")));
        Assert.Equal("Score 200", phone.Text(Row("row_template", "chip/status")));
        Assert.Equal("#1: 120 pts  ·  #2: 80 pts", phone.Text(Row("row_template", "detail")));
        Assert.Equal("Against 3 Computer players", phone.Text(Row("row_template", "badge/badge_text")));
        // Both matches were scored with no log sent: no replay control for either.
        Assert.False(phone.Visible(Row("row_template", "replay")));
    }

    [Fact]
    public void The_referral_history_shows_the_own_entry_and_every_friend_who_used_the_code()
    {
        // Only the inviter's account is needed for now, so this phone is closed at once; the
        // inviter signs in on another one below.
        using (var inviter = NewPlayer(server.Url, "Akash", "9100000006", "akash-pass")) { }

        using var friend = new Phone(server.Url);
        friend.Start();
        // The referral code is RF followed by the inviter's mobile number.
        friend.Register("Tia", "9100000007", "tia-pass-77", referralCode: "RF9100000006");
        friend.App.SwitchTo(ScreenNames.ReferralHistory);
        friend.Go(ScreenNames.ReferralHistory);
        Assert.False(friend.Visible("pop"));
        Assert.Equal(("You joined with a code", "Pending"), (friend.Text(Row("row_template", "title")), friend.Text(Row("row_template", "chip/status"))));
        Assert.False(friend.Host.Exists(Row("row1", "title")));

        // The inviter's own entry cannot be read this time; the friends still show.
        using var again = new Phone(server.Url);
        // There is no counter here: every answer to this request is lost, so a repeated try would
        // fail as well.
        again.Start(wrap: w => new LosingWebClient(w) { LoseAnswer = url => url.EndsWith(WalletPaths.ReferralOwn, StringComparison.Ordinal) });
        again.SignIn("9100000006", "akash-pass");
        again.App.SwitchTo(ScreenNames.ReferAndEarn);
        // A switch takes effect on the next frame, so one is run before a button of the new screen
        // is tapped.
        again.Host.Frame();
        again.Tap("reffer_his");
        again.Go(ScreenNames.ReferralHistory);
        Assert.Equal(Messages.NoInternet, again.Popup());
        // With the own entry missing, the friend takes the first row, and the error popup does not
        // keep the list from being filled.
        Assert.Equal(("A friend joined", "Pending"), (again.Text(Row("row_template", "title")), again.Text(Row("row_template", "chip/status"))));
        Assert.Equal("Rewarded after their first coin match", again.Text(Row("row_template", "detail")));
        Assert.False(again.Host.Exists(Row("row1", "title")));
        again.Tap("cross_pop");
        Assert.Equal(ScreenNames.ReferAndEarn, again.Screen);
    }
}

/// <summary>The wallet in rewarded-video mode: the game's own promotions and their credits.</summary>
public sealed class PromotionTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Follows one player through five wallet visits or videos: closed early, watched with the
    /// answer lost, sent again, over the daily limit, and purchase mode. The steps build on each
    /// other's balance, so their order cannot be changed.
    /// </summary>
    [Fact]
    public async Task One_bonus_coin_per_promotion_watched_to_the_end_none_for_one_closed_early_and_none_twice_on_a_retry()
    {
        // Set before the player is made, so that the app's first load of the settings already has
        // the video mode and the caption.
        await server.SettingsAsync(new() { ["wallet.mode"] = "0", ["wallet.add_caption"] = "Watch & Earn" });
        var rewards = 0;
        const string mobile = "9100000008";
        // Only the first reward answer is lost; the counter moves only on reward requests, so the
        // repeat gets through.
        using var phone = WalletTests.NewPlayer(server.Url, "Viraaj", mobile, "viraaj-pass",
            w => new LosingWebClient(w) { LoseAnswer = url => url.EndsWith(WalletPaths.AdReward, StringComparison.Ordinal) && rewards++ == 0 });
        WalletTests.OpenWallet(phone);
        Assert.Equal("Watch & Earn", phone.Text("btn_coin"));
        // TryGet lets this be asked on any screen, as it gives no match where the wallet's buttons
        // are absent. A video must be loaded before buy can show one.
        bool Loaded() => phone.Host.Screen.TryGet<WalletButtons>() is { VideoLoaded: true };
        phone.Until(Loaded, "a video to load");

        // Closed before the end: nothing is sent, nothing credited.
        phone.Tap("buy");
        Assert.True(phone.Visible("promo"));
        Assert.Equal("Reward in 15 s", phone.Text("promo/promo_card/promo_countdown"));
        // Six of the 15 seconds are played, so closing now must earn nothing.
        phone.Host.Advance(6);
        phone.Tap("promo_close");
        Assert.False(phone.Host.Exists("promo"));
        phone.Until(Loaded, "the next video");
        Assert.Equal("0", phone.Text("bouns_coin"));
        Assert.DoesNotContain(phone.Web.Urls, u => u.EndsWith(WalletPaths.AdReward, StringComparison.Ordinal));

        // Watched to the end; the server records it but the answer is lost on the way back.
        phone.Tap("buy");
        // Half a second past the 15 needed, so frame rounding cannot leave the promotion just
        // short of its end.
        phone.Host.Advance(15.5);
        Assert.True(phone.Visible("promo/promo_card/promo_cta"));
        phone.Tap("promo_close");
        Assert.Equal(Messages.NoInternet, phone.Popup());
        phone.Settle();
        phone.Tap("cross_pop");
        Assert.Equal("0", phone.Text("bouns_coin"));
        var user = await server.UserIdAsync(mobile);
        // The server holds one coin while the phone still shows 0: this gap is what the repeated
        // request has to close.
        Assert.Equal(1, await server.BonusAsync(user));

        // The next opening sends it again: the server knows the video, and the player holds one coin, not two.
        phone.Tap("back");
        WalletTests.OpenWallet(phone);
        // Waits for both signs of success: the coin on the label and an empty UnsentKey, where the
        // app keeps a reward until the server has answered for it.
        phone.Until(() => phone.Text("bouns_coin") == "1" && phone.App.Get<ISettingsStore>().GetString(WalletButtons.UnsentKey) == "", "the credit");
        phone.Settle();
        Assert.Equal("1", phone.Text("bouns_coin"));
        Assert.Equal(1, phone.App.Session().PlayerBonusCoin);
        // Checked again after everything has settled, since a second credit could still arrive
        // after the label first showed 1.
        Assert.Equal(1, await server.BonusAsync(user));
        Assert.Equal("", phone.App.Get<ISettingsStore>().GetString(WalletButtons.UnsentKey));

        // The day's rewards used up: the video plays, the server records nothing and the player is told.
        await server.SettingsAsync(new() { ["ledger.ad_daily_cap"] = "1" });
        phone.Until(Loaded, "another video");
        phone.Tap("buy");
        phone.Host.Advance(15.5);
        phone.Tap("promo_close");
        Assert.Equal(WalletMessages.NoReward, phone.Popup());
        phone.Settle();
        phone.Tap("cross_pop");
        Assert.Equal("1", phone.Text("bouns_coin"));
        Assert.Equal(1, await server.BonusAsync(user));

        // Purchase mode: the add-coins button opens the purchase screen and no video loads.
        await server.SettingsAsync(new() { ["wallet.mode"] = "1" });
        // Leaving and opening the wallet again is what makes it take up the new mode.
        phone.Tap("back");
        WalletTests.OpenWallet(phone);
        Assert.False(phone.Host.Screen.Get<WalletButtons>().VideoLoaded);
        phone.Tap("buy");
        Assert.Equal(ScreenNames.CoinPurchase, phone.Screen);
    }

    [Fact]
    public async Task A_promotion_s_bonus_coin_shows_in_the_lobby_as_soon_as_the_wallet_is_closed()
    {
        // The other test leaves this server in purchase mode when it ends, so the mode is set here
        // and the tests can run in either order.
        await server.SettingsAsync(new() { ["wallet.mode"] = "0" });
        using var phone = WalletTests.NewPlayer(server.Url, "Ishaan", "9100000009", "ishaan-pass");
        WalletTests.OpenWallet(phone);
        phone.Until(() => phone.Host.Screen.TryGet<WalletButtons>() is { VideoLoaded: true }, "a video to load");
        phone.Tap("buy");
        phone.Host.Advance(15.5);
        // Read before closing, because the promotion's nodes are gone once it is closed.
        Assert.Equal("Reward earned: one bonus coin!", phone.Text("promo/promo_card/promo_countdown"));
        phone.Tap("promo_close");
        phone.Until(() => phone.Text("bouns_coin") == "1", "the credit");
        phone.Settle();
        phone.Tap("back");
        phone.Go(ScreenNames.Lobby);
        // The lobby has its own label for the balance, so this shows that the credit reached the
        // lobby and not only the wallet's label.
        Assert.Equal("1", phone.Text("bonus"));
    }
}
