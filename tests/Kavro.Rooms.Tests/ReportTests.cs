/*
 * Starts one server on a clock the tests can move, then sends requests from room clients and
 * checks the answers. TableAsync seats two accounts at a private table; from there a test raises
 * events, reports, blocks or acts as an operator through Moderation or the console pages. In the
 * answers to reports and blocks an empty Why means accepted, and otherwise it holds the words of
 * the refusal. Server, database and clock are shared by the tests of a class and the clock is only
 * moved forward, so each test registers its own accounts and takes random room codes.
 */
using System.Globalization;
using Kavro.Protocol.Rooms;
using Kavro.Server.Reports;
using Microsoft.Playwright;

namespace Kavro.Rooms.Tests;

/// <summary>
/// xUnit builds one fixture for each test class that asks for it, so the two classes using this one
/// have separate servers and clocks. InitializeAsync is awaited before the first test runs, which
/// is why Server may start as null.
/// </summary>
public sealed class ReportServerFixture : IAsyncLifetime
{
    /// <summary>
    /// Goes into the server's settings and is typed into the console's login form, so both sides
    /// must use this one constant.
    /// </summary>
    public const string OperatorPassword = "ops-test-password";
    public ShiftedClock Clock { get; } = new();
    public RoomServer Server { get; private set; } = null!;

    /// <summary>
    /// The clock is registered as the server's TimeProvider, so advancing it makes a mute or a
    /// block run out without real waiting.
    /// </summary>
    public async Task InitializeAsync() =>
        Server = await RoomServer.StartAsync(new Dictionary<string, string?> { ["Kavro:OperatorPassword"] = OperatorPassword },
            configure: b => b.Services.AddSingleton<TimeProvider>(Clock));

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>
/// Reports, blocks and the operators' actions with real room clients against the real server: a report carries
/// the service's own chat lines (shown on the console in chromium), only a player at the reporter's table can be
/// reported, a mute stops chat until it ends, a block from online play stops the search, and players on one
/// address are marked to the table before any fee and listed on the console.
/// </summary>
public sealed class ReportTests(ReportServerFixture f) : IClassFixture<ReportServerFixture>
{
    RoomServer S => f.Server;
    /// <summary>
    /// Gives eight digits, from 10000000 to 99999998 because the upper bound is exclusive. Random
    /// codes keep tests on the shared server out of each other's rooms.
    /// </summary>
    static string Code() => Random.Shared.Next(10000000, 99999999).ToString(CultureInfo.InvariantCulture);

    /// <summary>Two players at a free private table: the creator and the joiner.</summary>
    async Task<(Phone Creator, Phone Joiner, string Code)> TableAsync(Account a, Account b, string? urlA = null, string? urlB = null,
        Func<string?>? deviceA = null, Func<string?>? deviceB = null)
    {
        // The optional addresses let each side come in through its own proxy, and the device
        // functions supply the device key a client presents; left out, both sides connect straight
        // to the server.
        var code = Code();
        var creator = await Phone.ConnectAsync(urlA ?? S.Url, a, deviceA);
        var joiner = await Phone.ConnectAsync(urlB ?? S.Url, b, deviceB);
        creator.Rooms.Create(code, Play.Options());
        // The joiner asks for the room by name, so the creator's room has to exist before that
        // request is sent.
        await creator.NextAsync("joined");
        joiner.Rooms.JoinByName(code);
        await joiner.NextAsync("joined");
        // Waiting for the creator to hear the other one enter means both sides know of the full
        // table when a test goes on. It also takes this event off the creator's list of things to
        // wait for.
        await creator.NextAsync("entered");
        return (creator, joiner, code);
    }

    [ChromiumFact]
    public async Task A_report_reaches_the_console_with_the_lines_the_service_passed_on_not_the_reporters()
    {
        var a = await S.RegisterAsync("Asha");
        // The name carries markup on purpose: the console has to show it as text, which is checked
        // further down.
        var b = await S.RegisterAsync("Bilal <i>x</i>");
        var (creator, joiner, _) = await TableAsync(a, b);
        await using var _c = creator;
        await using var _j = joiner;
        creator.Rooms.Raise(RoomEvents.Chat, ["good luck"]);
        // Each line is awaited on the other side before the next is raised. That fixes the order
        // of the three lines, and the console's list is compared in exactly that order.
        await joiner.EventAsync(RoomEvents.Chat);
        joiner.Rooms.Raise(RoomEvents.Chat, ["you play like a <script>document.title='owned'</script>"]);
        await creator.EventAsync(RoomEvents.Chat);
        joiner.Rooms.Raise(RoomEvents.Emoji, ["7"]);
        await creator.EventAsync(RoomEvents.Emoji);

        // The reporter's words are only its words: whatever it writes, the lines are the service's.
        creator.Rooms.Report(b.Id, ReportReasons.Abuse, "Bilal: I will cheat you");
        Assert.Equal("", (await creator.NextAsync("reported")).Why);
        // A second report of the same table answers as the first and files nothing more.
        creator.Rooms.Report(b.Id, ReportReasons.Spam, "again");
        Assert.Equal("", (await creator.NextAsync("reported")).Why);

        await using var chromium = await ChromiumPage.StartAsync();
        var page = await chromium.NewPageAsync();
        await page.GotoAsync(S.Url + "/ops/reports");
        // Without a sign-in the reports page leads to the login page, so the address is checked
        // before the password is typed.
        Assert.Contains("/ops/login", page.Url);
        await page.FillAsync("#password", ReportServerFixture.OperatorPassword);
        await page.ClickAsync("#sign-in");
        await page.WaitForSelectorAsync("#count-users");
        var listed = await page.GotoAsync(S.Url + "/ops/reports");
        Assert.Equal("DENY", listed!.Headers["x-frame-options"]);
        var row = page.Locator("#reports tr", new() { HasText = b.Id });
        // Two reports were sent and both were accepted, yet one row is listed.
        Assert.Equal(1, await row.CountAsync());
        await row.Locator("a.button").ClickAsync();
        await page.WaitForSelectorAsync("#lines");
        // Text content shows the tags only if the page encoded them; had they been parsed as
        // markup, just the letters would be left.
        Assert.Contains("Bilal <i>x</i>", await page.TextContentAsync("#reported"));
        // The reason is that of the first report. The second one gave Spam, so it has not
        // overwritten anything.
        Assert.Equal("Abusive or hateful chat", await page.TextContentAsync("#reason"));
        Assert.Equal("Bilal: I will cheat you", await page.TextContentAsync("#words"));
        var lines = await page.Locator("#lines tr td.msg").AllTextContentsAsync();
        // The reporter's own sentence is missing from this list and stands only under the words
        // above. An emoji is listed by its number.
        Assert.Equal(["good luck", "you play like a <script>document.title='owned'</script>", "(emoji 7)"], lines);
        Assert.DoesNotContain("owned", await page.TitleAsync());
        // Of the three lines, the chat and the emoji came from the reported player, so two rows
        // are marked.
        Assert.Equal(2, await page.Locator("#lines tr.reported").CountAsync());

        // A post from another page (no anti-forgery token), signed in all the same, does nothing.
        var forged = await page.APIRequest.PostAsync(page.Url + "/act", new()
        {
            Form = page.APIRequest.CreateFormData().Set("kind", ModerationAction.BlockOnline).Set("minutes", "0").Set("operator", "Mallory"),
        });
        // The request goes out with the page's own cookies, so the operator is signed in and the
        // 400 cannot be put down to a missing login.
        Assert.Equal(400, forged.Status);
        Assert.Equal(0, await page.Locator("#actions").CountAsync());
        // The open page could not show a new action by itself. Only after the reload does a count
        // of zero say that the server recorded nothing.
        await page.ReloadAsync();
        Assert.Equal(0, await page.Locator("#actions").CountAsync());

        // An action needs the operator's name; then it is recorded with it, and the warning reaches the player once.
        await page.SelectOptionAsync("#kind", ModerationAction.Warn);
        await page.FillAsync("#note", "Keep the chat friendly.");
        await page.ClickAsync("#act");
        Assert.Contains("Write your name", await page.TextContentAsync("#act-error"));
        // The fields are all set again, so the second post does not depend on what the refused one
        // left in the form.
        await page.SelectOptionAsync("#kind", ModerationAction.Warn);
        await page.FillAsync("#note", "Keep the chat friendly.");
        await page.FillAsync("#operator", "Meera");
        await page.ClickAsync("#act");
        await page.WaitForSelectorAsync("#actions");
        Assert.Equal("warned", await page.TextContentAsync("#actions td.kind"));
        Assert.Equal("Meera", await page.TextContentAsync("#actions td.operator"));
        joiner.Rooms.TakeNotices();
        Assert.Equal(["A warning from the operators: Keep the chat friendly."], (await joiner.NextAsync("notices")).Payload!);
        joiner.Rooms.TakeNotices();
        // The first call used the warning up. With nothing left no answer comes, so the test
        // listens for half a second instead of waiting for an empty list.
        Assert.False(await joiner.HearsAsync("notices", null, 0.5));
    }

    [Fact]
    public async Task Only_a_player_at_the_reporters_table_can_be_reported_or_blocked()
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        var c = await S.RegisterAsync("Chitra");
        var (creator, joiner, _) = await TableAsync(a, b);
        await using var _c = creator;
        await using var _j = joiner;
        await using var stranger = await Phone.ConnectAsync(S, c);

        // Each case gives who reports, whom, with what reason and the refusal expected. The first
        // three differ in why the target is not at the table: the reporter never sat there, the
        // target never did, or the id belongs to none of the players here.
        foreach (var (who, target, reason, why) in new (Phone, string, string, string)[]
                 {
                     (stranger, b.Id, ReportReasons.Abuse, Moderation.NotAtTable),   // never at Bilal's table
                     (creator, c.Id, ReportReasons.Abuse, Moderation.NotAtTable),    // Chitra is not at this table
                     (creator, "USER0000000000", ReportReasons.Abuse, Moderation.NotAtTable),
                     (creator, a.Id, ReportReasons.Abuse, Moderation.NotYourself),
                     (creator, b.Id, "made-up", Moderation.NoReason),
                     (creator, b.Id, "", Moderation.NoReason),
                 })
        {
            who.Rooms.Report(target, reason, "");
            // The answer is read before the next case is sent, so each refusal is matched with its
            // own request.
            Assert.Equal(why, (await who.NextAsync("reported")).Why);
        }
        stranger.Rooms.Block(b.Id, true);
        // Blocking follows the same table rule as reporting.
        Assert.Equal(Moderation.NotAtTable, (await stranger.NextAsync("blocked")).Why);

        // After the table is left, its players can still be reported; a player who joins only later cannot.
        joiner.Rooms.Raise(RoomEvents.Chat, ["bye"]);
        // The line must have passed through the service before the creator leaves, because the
        // report filed afterwards is later found by it.
        await creator.EventAsync(RoomEvents.Chat);
        creator.Rooms.Leave();
        // Once the joiner hears this, the service has handled the leave, so the report below
        // really comes from someone no longer seated.
        await joiner.NextAsync("left");
        creator.Rooms.Report(b.Id, ReportReasons.Cheating, "teamed up");
        Assert.Equal("", (await creator.NextAsync("reported")).Why);
        stranger.Rooms.Report(a.Id, ReportReasons.Abuse, "");
        Assert.Equal(Moderation.NotAtTable, (await stranger.NextAsync("reported")).Why);

        await using var scope = S.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<Kavro.Server.Infrastructure.KavroDb>();
        // The reason is filtered in the database and the line afterwards in memory. Single fails
        // if the accepted report is missing or was filed twice.
        var filed = db.PlayerReports.Where(r => r.Reason == ReportReasons.Cheating).ToList().Single(r => r.Lines.Contains("bye"));
        // The reporter of the accepted report is Asha, so this counts reports against her. Her
        // attempt to report herself and the stranger's report were both refused and must have left
        // no row.
        Assert.Equal(0, db.PlayerReports.Count(r => r.ReportedId == filed.ReporterId));
    }

    /// <summary>
    /// Finds the numeric key that Moderation works with through the account's mobile number. The
    /// value is read before the scope and its context are disposed.
    /// </summary>
    async Task<long> UserIdAsync(Account a)
    {
        await using var scope = S.Server.Services.CreateAsyncScope();
        return scope.ServiceProvider.GetRequiredService<Kavro.Server.Infrastructure.KavroDb>().Users.Single(u => u.Mobile == a.Mobile).Id;
    }

    [Fact]
    public async Task A_mute_refuses_the_players_chat_with_its_reason_until_it_ends()
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        var (creator, joiner, _) = await TableAsync(a, b);
        await using var _c = creator;
        await using var _j = joiner;
        await S.Get<Moderation>().ActAsync(await UserIdAsync(b), ModerationAction.Mute, 30, "", "Meera", null);

        // Emoji count as chat here, so both kinds have to be refused with the same words.
        foreach (var (code, text) in new[] { (RoomEvents.Chat, "hello"), (RoomEvents.Emoji, "3") })
        {
            joiner.Rooms.Raise(code, [text]);
            var refused = (await joiner.NextAsync("refused")).Why;
            Assert.Contains("Your chat is muted by the operators for 30 more minutes.", refused);
        }
        // The refusal went to the sender; this shows that neither line reached the table as well.
        Assert.False(await creator.HearsAsync("event", h => h.Code is RoomEvents.Chat or RoomEvents.Emoji, 0.5));
        // The other player still chats; the muted one still plays (its other events pass).
        creator.Rooms.Raise(RoomEvents.Chat, ["anyone there?"]);
        await joiner.EventAsync(RoomEvents.Chat);

        f.Clock.Advance(TimeSpan.FromMinutes(29));
        joiner.Rooms.Raise(RoomEvents.Chat, ["still muted?"]);
        // After 29 of the 30 minutes no more than one is left, and the message gives it as 1.
        Assert.Contains("for 1 more minutes", (await joiner.NextAsync("refused")).Why);
        // 29 and 1.1 make 30.1 minutes, just past the end of the mute. Nobody lifts it; the time
        // alone ends it.
        f.Clock.Advance(TimeSpan.FromMinutes(1.1));
        joiner.Rooms.Raise(RoomEvents.Chat, ["back"]);
        // Had the line sent a minute earlier been passed on, it would arrive here first and the
        // comparison would fail.
        Assert.Equal(["back"], (await creator.EventAsync(RoomEvents.Chat)).Payload!);
    }

    [Fact]
    public async Task A_block_from_online_play_refuses_the_search_and_the_private_tables_until_lifted()
    {
        var a = await S.RegisterAsync("Asha");
        await a.GiveAsync(0, 500, 0);
        var id = await UserIdAsync(a);
        await using var phone = await Phone.ConnectAsync(S, a);
        // A null length means no end: the message asked for below says the block lasts until the
        // operators lift it.
        await S.Get<Moderation>().ActAsync(id, ModerationAction.BlockOnline, null, "", "Meera", null);
        // The fee is paid before the searches, so an unpaid fee cannot be what they are refused
        // for.
        Assert.True(await a.PayFeeAsync(50));
        var level = new Dictionary<string, string> { [RoomEvents.LevelProperty] = "50" };
        const string Blocked = "You are blocked from online play until the operators lift it. Games against the computer are open.";

        // Four ways to a table are tried in turn. Each reports failure under the name of its own
        // request, except that the search that may create a room fails as a create.
        phone.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
        Assert.Equal(Blocked, (await phone.NextAsync("create failed")).Why);
        phone.Rooms.JoinRandom(level, 2);
        Assert.Equal(Blocked, (await phone.NextAsync("join random failed")).Why);
        phone.Rooms.Create(Code(), Play.Options());
        Assert.Equal(Blocked, (await phone.NextAsync("create failed")).Why);
        // This code names a room nobody has made, and the answer still speaks of the block and not
        // of a missing room.
        phone.Rooms.JoinByName(Code());
        Assert.Equal(Blocked, (await phone.NextAsync("join failed")).Why);

        await S.Get<Moderation>().ActAsync(id, ModerationAction.Lift, null, "", "Meera", null);
        phone.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
        // The same search now succeeds with no second payment, so the refusals above did not use
        // up the fee.
        Assert.True((await phone.NextAsync("joined")).Room!.Created);

        // A block for a time runs out by itself.
        phone.Rooms.Leave();
        await S.Get<Moderation>().ActAsync(id, ModerationAction.BlockOnline, 180, "", "Meera", null);
        phone.Rooms.Create(Code(), Play.Options());
        // 180 minutes are told in hours, 180 / 60 = 3, where the short mutes are told in minutes.
        Assert.Equal("You are blocked from online play for 3 more hours. Games against the computer are open.", (await phone.NextAsync("create failed")).Why);
        // 3.1 hours is past the three-hour end, so the next create goes through without a lift.
        f.Clock.Advance(TimeSpan.FromHours(3.1));
        phone.Rooms.Create(Code(), Play.Options());
        await phone.NextAsync("joined");
    }

    [Fact]
    public async Task Players_who_blocked_each_other_never_meet_in_a_search_and_see_none_of_each_others_chat()
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        var (creator, joiner, _) = await TableAsync(a, b);
        await using var _c = creator;
        await using var _j = joiner;
        // Only the joiner blocks. The checks that follow hold in both directions, so one player's
        // block must be enough to part the two.
        joiner.Rooms.Block(a.Id, true);
        Assert.Equal("", (await joiner.NextAsync("blocked")).Why);
        // Either way: the blocker's lines do not reach the blocked player, nor theirs the blocker.
        creator.Rooms.Raise(RoomEvents.Chat, ["why?"]);
        joiner.Rooms.Raise(RoomEvents.Chat, ["bye"]);
        creator.Rooms.Raise(RoomEvents.Emoji, ["5"]);
        Assert.False(await joiner.HearsAsync("event", h => h.Code is RoomEvents.Chat or RoomEvents.Emoji, 0.6));
        // A shorter wait is enough here, because the creator's events have also had the 0.6
        // seconds spent listening on the other side.
        Assert.False(await creator.HearsAsync("event", h => h.Code is RoomEvents.Chat or RoomEvents.Emoji, 0.3));
        creator.Rooms.Leave();
        joiner.Rooms.Leave();

        // Free searches of one level: each makes its own room rather than meet the other.
        var level = new Dictionary<string, string> { ["t"] = Code() };
        creator.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
        Assert.True((await creator.NextAsync("joined")).Room!.Created);
        joiner.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
        // The creator's room has this very level and a free seat, so making a new room can only
        // come from the block.
        Assert.True((await joiner.NextAsync("joined")).Room!.Created);
        Assert.False(await creator.HearsAsync("entered", null, 0.3));

        // A third player meets the first; after the unblock the two meet again.
        var c = await S.RegisterAsync("Chitra");
        await using var third = await Phone.ConnectAsync(S, c);
        third.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
        // Two rooms of the level are waiting, and joining either would give false here. That it
        // was the creator's shows below, when the creator hears the third player leave.
        Assert.False((await third.NextAsync("joined")).Room!.Created);
        joiner.Rooms.Block(a.Id, false);
        Assert.Equal("", (await joiner.NextAsync("unblocked")).Why);
        third.Rooms.Leave();
        joiner.Rooms.Leave();
        // The joiner's own room is given up and the third player's seat is free again. Searching
        // before this event could find the creator's room still full.
        await creator.NextAsync("left");
        joiner.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
        Assert.False((await joiner.NextAsync("joined")).Room!.Created);
    }

    [ChromiumFact]
    public async Task Players_on_one_address_or_device_are_marked_to_the_table_before_any_fee_and_listed_on_the_console()
    {
        // Each proxy passes requests on to the one server under its own client address, so players
        // on this machine can appear to come from different places.
        await using var home = new ForwardingProxy(new Uri(S.Url), "203.0.113.7");
        await using var elsewhere = new ForwardingProxy(new Uri(S.Url), "198.51.100.9");
        await using var third = new ForwardingProxy(new Uri(S.Url), "192.0.2.44");
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        var c = await S.RegisterAsync("Chitra");

        // One address: both hear the mark before the creator has even named the fee.
        var (creator, joiner, code) = await TableAsync(a, b, home.Url, home.Url);
        // Both clients are closed at the end of the block, since the same accounts sit down at
        // other tables further on.
        await using (creator)
        await using (joiner)
        {
            foreach (var p in new[] { creator, joiner })
            {
                var mark = await p.NextAsync("shared address");
                Assert.Equal(new[] { a.Id, b.Id }.Order(StringComparer.Ordinal), mark.Payload!);
                // Seen still holds what came before the mark, so a fee named earlier would be
                // found here.
                Assert.DoesNotContain(p.Seen, h => h.What == "event" && h.Code == RoomEvents.EntryFee);
            }
        }

        // Other addresses: no mark.
        var (c2, j2, _) = await TableAsync(a, c, home.Url, elsewhere.Url);
        await using (c2)
        await using (j2)
            Assert.False(await j2.HearsAsync("shared address", null, 0.6));

        // Other addresses but one device key: marked all the same.
        var (c3, j3, deviceCode) = await TableAsync(b, c, elsewhere.Url, third.Url, () => "one-device-key", () => "one-device-key");
        // The addresses differ and both device functions return one key, so the key alone has to
        // bring the mark.
        await using (c3)
        await using (j3)
            Assert.Equal(new[] { b.Id, c.Id }.Order(StringComparer.Ordinal), (await c3.NextAsync("shared address")).Payload!);

        await using var chromium = await ChromiumPage.StartAsync();
        var page = await chromium.NewPageAsync();
        await page.GotoAsync(S.Url + "/ops/login");
        await page.FillAsync("#password", ReportServerFixture.OperatorPassword);
        await page.ClickAsync("#sign-in");
        await page.WaitForSelectorAsync("#count-users");
        await page.GotoAsync(S.Url + "/ops/shared-tables");
        // The random room code picks out this table's row among those other tests may have left on
        // the shared server.
        var byAddress = page.Locator("#shared tr", new() { HasText = code });
        Assert.Contains("203.0.113.7", await byAddress.TextContentAsync());
        Assert.Contains("one address", await byAddress.TextContentAsync());
        var players = await byAddress.Locator("td.players").TextContentAsync();
        Assert.Contains(a.Id + " Asha", players);
        Assert.Contains(b.Id + " Bilal", players);
        Assert.Contains("one device", await page.Locator("#shared tr", new() { HasText = deviceCode }).TextContentAsync());
        // Chitra is listed once with Bilal for the shared device, so a search for her alone would
        // find a row. Both filters together look for her table with Asha, which was never marked.
        Assert.Equal(0, await page.Locator("#shared tr", new() { HasText = c.Id + " Chitra" }).Filter(new() { HasText = a.Id }).CountAsync());
    }
}
