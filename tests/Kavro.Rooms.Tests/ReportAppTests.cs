/*
 * Plays one side with the app and, where a table is needed, the other with a plain room client.
 * Every test registers its own accounts on the fixture's shared server, then compares what the app
 * shows with what the client hears or what the database holds. Answers arrive asynchronously, so a
 * step waits for a screen, a control or an event before the next one relies on it. Rows are looked
 * up by account or by the test's own text, because data from earlier tests stays in the same
 * database.
 */
using Kavro.Game.Match;
using Kavro.Game.Online.Matchmaking;
using Kavro.Game.Online.Chat;
using Kavro.Game.Online.Rooms;
using Kavro.Game;
using Kavro.Protocol.Rooms;
using Kavro.Server.Infrastructure;
using Kavro.Server.Reports;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The game app against the real server and a plain room client (both on this machine's one address): the
/// same-address warning before the match with a free way out, a report and a block from the board's chat,
/// a muted player's refusal and the operators' warning.
/// </summary>
public sealed class ReportAppTests(ReportServerFixture f) : IClassFixture<ReportServerFixture>
{
    RoomServer S => f.Server;

    /// <summary>
    /// Registers fresh accounts for one test. The tests compare totals with exactly 500, so the
    /// gift made here has to stay the only money an account holds at the start.
    /// </summary>
    async Task<(Account A, Account B)> TwoAsync()
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        await a.GiveAsync(0, 500, 0);
        await b.GiveAsync(0, 500, 0);
        return (a, b);
    }

    /// <summary>
    /// Opens a scope for one read, so the context starts with no tracked rows and sees what the
    /// server has saved by then. The scope ends as soon as the read is done: a callback must return
    /// loaded values, not a query to be run later.
    /// </summary>
    async Task<T> DbAsync<T>(Func<KavroDb, Task<T>> read)
    {
        await using var scope = S.Server.Services.CreateAsyncScope();
        return await read(scope.ServiceProvider.GetRequiredService<KavroDb>());
    }

    /// <summary>
    /// Account.Id is the player's text id, while reports and moderation use the numeric key of the
    /// user's row. The mobile number links the two, and SingleAsync throws unless exactly one row
    /// has it.
    /// </summary>
    Task<long> UserIdAsync(Account a) => DbAsync(db => db.Users.Where(u => u.Mobile == a.Mobile).Select(u => u.Id).SingleAsync());

    [Fact]
    public async Task A_table_on_one_address_is_marked_before_the_match_and_leaving_then_costs_nothing()
    {
        var (a, b) = await TwoAsync();
        using var app = AppPhone.SignIn(S, a);
        OnlineAppTests.SearchAsCreator(app, 100);
        await using var peer = await OnlineAppTests.JoinSearchAsync(S, b, 100);
        app.Until(() => app.Visible("shared_warning"), "the same-address warning", 20);
        Assert.Equal($"You and {b.Name} connect from one address or one device. If you do not know them, leave. {SharedAddressWarning.LeaveFree}",
            app.Text("shared_text"));
        // The payload lists both ids in ordinal order, whichever player sat down first, so the
        // expected pair is sorted the same way.
        Assert.Equal(new[] { a.Id, b.Id }.Order(StringComparer.Ordinal), (await peer.NextAsync("shared address")).Payload!);
        // Seen holds what the peer has heard so far, so this shows that the mark came ahead of any
        // start.
        Assert.DoesNotContain(peer.Seen, h => h.What == "match started" || h.Code == RoomEvents.MatchStart);

        app.Tap("shared_leave");
        app.Until(() => app.Visible("pop"), "the fee's return");
        // The search took 100 of the 500 and left 400. The return puts it back, so the message has
        // to name a fee of 100 and a Special balance of 500.
        Assert.Equal(ColourChoice.FeeBack(new FeeReturn { Fee = 100, Bonus = 0, Special = 500, Win = 0 }), app.Text("pop_text"));
        await peer.NextAsync("left");
        Assert.False(await peer.HearsAsync("match started", null, 1));
        Assert.Equal(500, (await a.BalancesAsync()).Total);
        // The one who stayed gets its fee back from the service.
        for (var i = 0; i < 100 && (await b.BalancesAsync()).Total != 500; i++) await Task.Delay(50);
        // The loop above gives the refund about five seconds (100 tries, 50 ms apart) and then
        // simply ends; this assertion is what fails if the money has not come.
        Assert.Equal(500, (await b.BalancesAsync()).Total);
        Assert.True(await DbAsync(db => db.SharedTables.AnyAsync(t => t.Players.Contains(a.Id) && t.Players.Contains(b.Id))));
        // Its room would otherwise wait out a dropped seat's grace, open to the next search of this fee.
        peer.Rooms.Leave();
    }

    [Fact]
    public async Task At_a_friends_table_on_one_address_the_joiner_is_warned_before_it_pays_and_leaves_without_paying()
    {
        var (a, b) = await TwoAsync();
        using var app = AppPhone.SignIn(S, a);
        app.Tap("pvt");
        app.Until(() => app.Screen == ScreenNames.PrivateTableColourChoice && !app.Visible("loading"), "the table screen");
        await using var peer = await Phone.ConnectAsync(S, b);
        // Eight digits, a fixed 6 and seven random ones, so that a clash with another test's room
        // on the shared server is unlikely.
        var code = "6" + Random.Shared.Next(1000000, 9999999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only the creator pays here. The app's player stays at 500, which both balance checks
        // below rely on.
        Assert.True(await b.PayFeeAsync(50));
        peer.Rooms.Create(code, Play.Options(new() { [RoomEvents.CoinProperty] = "50" }));
        await peer.NextAsync("joined");
        app.Tap("join_room");
        app.Host.Type("enter_room_code", code);
        app.Tap("join_submit");
        app.Until(() => app.Visible("join_final_pop_up"), "the joined panel");
        // The mark comes with the seat, before the creator has even named the fee: nothing is paid yet.
        app.Until(() => app.Visible("shared_warning"), "the same-address warning");
        Assert.StartsWith($"You and {b.Name} connect from one address or one device.", app.Text("shared_text"));
        Assert.Equal(500, (await a.BalancesAsync()).Total);

        app.Tap("shared_leave");
        app.UntilScreen(ScreenNames.Lobby, 20);
        await peer.NextAsync("left");
        // Checked again after leaving: a fee taken late, or a return of a fee that was never paid,
        // would move the total away from 500.
        Assert.Equal(500, (await a.BalancesAsync()).Total);
        peer.Rooms.Leave();
    }

    [Fact]
    public async Task From_the_boards_chat_a_player_reports_and_blocks_the_other_and_a_muted_player_is_told_why()
    {
        var (a, b) = await TwoAsync();
        using var app = AppPhone.SignIn(S, a);
        OnlineAppTests.SearchAsCreator(app, 100);
        await using var peer = await OnlineAppTests.JoinSearchAsync(S, b, 100);
        app.UntilScreen(ScreenNames.OnlineBoard, 40);
        await peer.EventAsync(RoomEvents.MatchStart, 30);
        peer.Rooms.Raise(RoomEvents.Chat, ["you are rubbish"]);
        app.Until(() => app.Visible("msg_holder") && app.Text("msg_txt") == "you are rubbish", "the other side's line");

        // The other player's card opens the panel, as the chat's button does.
        app.Tap("p2/card2");
        Assert.True(app.Visible("report_panel"));
        app.Tap("report_close");
        app.Tap("chat_btn");
        app.Tap("report_open");
        Assert.True(app.Visible("report_panel"));
        Assert.False(app.Visible("chat_system"));
        Assert.Equal($"Report or block {b.Name}", app.Text("report_who"));
        // Sent with no reason picked, so the panel asks for one instead of reporting.
        app.Tap("report_send");
        Assert.Equal(ReportPanel.ChooseReason, app.Text("report_status"));
        app.Tap("report_reason_" + ReportReasons.Abuse);
        // The choice is read from the tints: the picked reason takes the primary colour while
        // another one keeps the plain button's.
        Assert.Equal(Kavro.Game.Ui.Theme.Primary, ((Kavro.Engine.Button)app.App.Current!.Find("report_panel/report_panel_card/report_reason_" + ReportReasons.Abuse)!).Tint);
        Assert.Equal(Kavro.Game.Ui.Theme.CardButton, ((Kavro.Engine.Button)app.App.Current!.Find("report_panel/report_panel_card/report_reason_" + ReportReasons.Spam)!).Tint);
        app.Host.Type("report_text", "rude all match");
        app.Tap("report_send");
        app.Until(() => app.Text("report_status") == ReportPanel.Sent, "the report's answer");
        // No other report carries this text, so SingleAsync also proves that the two taps on send
        // filed one row between them.
        var report = await DbAsync(db => db.PlayerReports.SingleAsync(r => r.Text == "rude all match"));
        Assert.Equal((ReportReasons.Abuse, await UserIdAsync(b)), (report.Reason, report.ReportedId));
        Assert.Contains("you are rubbish", report.Lines);

        app.Tap("report_block");
        app.Until(() => app.Text("report_block") == "Unblock", "the block's answer");
        Assert.StartsWith($"{b.Name} is blocked", app.Text("report_status"));
        // The block also takes down the bubble that was already on the screen, not only the lines
        // that come later.
        Assert.False(app.Visible("msg_holder"));
        app.Tap("report_close");
        peer.Rooms.Raise(RoomEvents.Chat, ["are you still there"]);
        // Measured on the app's own time. The wait ends early if the bubble appears, and the
        // assertion after it then fails.
        var until = app.App.Time + 2;
        app.Until(() => app.App.Time >= until || app.Visible("msg_holder"), "a while");
        Assert.False(app.Visible("msg_holder"));

        // The operators mute the player: the chat's own bubble says so, in the service's words.
        await S.Get<Moderation>().ActAsync(await UserIdAsync(a), ModerationAction.Mute, 10, "", "Meera", report.Id);
        app.Tap("chat_btn");
        app.Host.Type("msg", "hello?");
        app.Tap("msg_send");
        app.Until(() => app.Visible("msg_holder"), "the mute's words");
        Assert.Equal("Your chat is muted by the operators for 10 more minutes.", app.Text("msg_txt"));

        // After the match the result screen reaches the same panel, for the player who has left.
        peer.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        peer.Rooms.Leave();
        app.UntilScreen(ScreenNames.Result, 60);
        app.Until(() => app.App.Current!.Get<ResultPage>().Uploaded && !app.Visible("loading"), "the uploads", 60);
        Assert.True(app.Visible("header/report_open"));
        app.Tap("header/report_open");
        // The other player has left the room by now, so the panel must still know the name and the
        // block from the match.
        Assert.Equal($"Report or block {b.Name}", app.Text("report_who"));
        Assert.Equal("Unblock", app.Text("report_block"));
    }

    [Fact]
    public async Task An_operators_warning_is_shown_once_at_the_next_sign_in_to_the_room_service()
    {
        var (a, _) = await TwoAsync();
        await S.Get<Moderation>().ActAsync(await UserIdAsync(a), ModerationAction.Warn, null, "Keep the chat friendly.", "Meera", null);
        using var app = AppPhone.SignIn(S, a);
        app.ToCoinColourScreen(100);
        app.Until(() => app.Visible(OperatorNotices.PanelName), "the operators' warning", 30);
        Assert.Equal("A warning from the operators: Keep the chat friendly.", app.Text("notice_text"));
        app.Tap("notice_ok");
        Assert.False(app.Host.Exists(OperatorNotices.PanelName));
        // Taking notices also uses them up, so an empty answer means the app has already collected
        // the warning.
        Assert.Empty(await S.Get<Moderation>().TakeNoticesAsync(await UserIdAsync(a)));
    }
}
