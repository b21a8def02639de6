/*
 * Drives the pages under /ops as an operator would and then checks the effect through the
 * endpoints the app itself calls, such as login and game_setting. SignedInAsync supplies a server
 * with a page already signed in; the password test opens a plain page instead. Tests that need an
 * account or a message use a new mobile number, which also serves to find their own row on the
 * page. Where a click saves or changes something, the test waits for an element of the resulting
 * page before asking the server about it.
 */
using Microsoft.Playwright;
using static Kavro.Server.Tests.Infrastructure.KavroTestServer;

namespace Kavro.Server.Tests;

/// <summary>The operator console in headless chromium against the real server.</summary>
public class ConsoleTests(ServerPool pool, Browser browser) : IClassFixture<ServerPool>, IClassFixture<Browser>
{
    /// <summary>
    /// Returns the server along with the page, so that a test can compare what the console shows
    /// with what the app is answered.
    /// </summary>
    async Task<(KavroTestServer Server, IPage Page)> SignedInAsync()
    {
        var s = await pool.Get(Backends.Sqlite);
        return (s, await browser.OperatorPageAsync(s));
    }

    [ChromiumFact]
    public async Task Only_the_operator_password_opens_the_console()
    {
        var s = await pool.Get(Backends.Sqlite);
        // A plain page, not the operator's, because the test has to start signed out.
        var page = await browser.NewPageAsync(s.Server.BaseAddress);
        await page.GotoAsync("ops/settings/app");
        // Asking for a settings page while signed out must end at the sign-in page; the address
        // after the redirects shows it.
        Assert.Contains("/ops/login", page.Url);
        await page.FillAsync("#password", "not the password");
        await page.ClickAsync("#sign-in");
        Assert.Equal("Wrong password.", await page.TextContentAsync("#error"));
        await page.FillAsync("#password", OperatorPassword);
        await page.ClickAsync("#sign-in");
        // This count appears once sign-in has gone through; navigating earlier could cut off the
        // form post still under way.
        await page.WaitForSelectorAsync("#count-users");
        await page.GotoAsync("ops/settings/app");
        // The element's id is app.df_bot. The dot is escaped because CSS would otherwise read it
        // as the start of a class name.
        Assert.NotNull(await page.QuerySelectorAsync("#app\\.df_bot"));
    }

    [ChromiumFact]
    public async Task Wallet_settings_edited_on_the_console_are_what_the_app_reads()
    {
        var (s, page) = await SignedInAsync();
        await page.GotoAsync("ops/settings/wallet");
        await page.FillAsync("#wallet\\.add_caption", "Buy Coins Now");
        await page.FillAsync("#wallet\\.method1", "Paytm");
        await page.ClickAsync("#save");
        await page.WaitForSelectorAsync("#saved");
        var wallet = Record(await s.GetAsync("game_setting"));
        // Positions in the game_setting record: the first payment method is field 0 and the
        // caption field 8.
        Assert.Equal(("Paytm", "Buy Coins Now"), (wallet[0], wallet[8]));

        // A word in a numeric field must be refused without being stored, so field 7, the mode,
        // still reads 1 afterwards.
        await page.FillAsync("#wallet\\.mode", "seven");
        await page.ClickAsync("#save");
        Assert.Contains("whole number", await page.TextContentAsync(".error"));
        Assert.Equal("1", Record(await s.GetAsync("game_setting"))[7]);
    }

    [ChromiumFact]
    public async Task Help_messages_are_shown_as_text_and_can_be_marked_handled()
    {
        var (s, page) = await SignedInAsync();
        // Two ways to run script, an image's failed load and a script element, both of which would
        // change the page title if the message were written out as markup.
        var hostile = "<img src=x onerror=\"document.title='owned'\"><script>document.title='owned'</script> & more";
        var phone = NewMobile();
        await s.PostAsync("msg_feedback", ("phone", phone), ("email", ""), ("msg", hostile), ("from", "help"));

        await page.GotoAsync("ops/help");
        var row = page.Locator("#help tr", new() { HasText = phone });
        // Text content has entities decoded, so equality means the message was escaped exactly
        // once: unescaped, the tags would be missing from the text, and escaped twice, it would
        // show &lt; in their place.
        Assert.Equal(hostile, await row.Locator("td.msg").TextContentAsync());
        Assert.Equal(0, await page.Locator("#help img").CountAsync());
        Assert.DoesNotContain("owned", await page.TitleAsync());

        // The form posts and the page comes back to the same address, so wait for the row, not the URL.
        await row.Locator("button").ClickAsync();
        var handled = page.Locator("#help tr", new() { HasText = phone });
        // Handling a message takes its row off this list, so the wait is for the row to leave the
        // document.
        await handled.WaitForAsync(new() { State = WaitForSelectorState.Detached, Timeout = 60_000 });
        Assert.Equal(0, await handled.CountAsync());
    }

    [ChromiumFact]
    public async Task An_account_found_by_number_can_be_blocked_and_unblocked()
    {
        var (s, page) = await SignedInAsync();
        var mobile = await s.RegisterAsync(NewMobile(), "pw", "Ravi <b>K</b>");
        await page.GotoAsync("ops/accounts");
        await page.FillAsync("#mobile", mobile);
        await page.ClickAsync("#find");
        // The name was registered with tags in it; finding them in the heading's text shows they
        // were not taken as markup.
        Assert.Contains("Ravi <b>K</b>", await page.TextContentAsync("#account h2"));

        await page.ClickAsync("#toggle-block");
        await page.WaitForSelectorAsync("#blocked");
        Assert.Equal("0", Element1(await s.PostAsync("login", ("phone", mobile), ("password", "pw"))));

        await page.ClickAsync("#toggle-block");
        await page.WaitForSelectorAsync("#account");
        Assert.Equal(0, await page.Locator("#blocked").CountAsync());
        // Field 7 of a successful login record is the password, so this match shows that the
        // account can sign in again.
        Assert.Equal("pw", Record(await s.PostAsync("login", ("phone", mobile), ("password", "pw")))[7]);

        await page.FillAsync("#mobile", "12ab");
        await page.ClickAsync("#find");
        Assert.Contains("10 to 15 digits", await page.TextContentAsync("#note"));
    }

    [ChromiumFact]
    public async Task The_sms_sink_page_shows_the_code_sent_to_a_number()
    {
        var (s, page) = await SignedInAsync();
        var mobile = await s.RegisterAsync(NewMobile(), "pw");
        await s.PostAsync("mobile_number", ("phone", mobile));
        // Read directly from the server's SMS sink, as the text the page has to repeat.
        var sent = s.Server.Sms.LastTo(mobile)!.Text;

        await page.GotoAsync("ops/sms");
        var row = page.Locator("#sms tr", new() { HasText = mobile });
        // Nth counts from zero, so this is the third column.
        Assert.Equal(sent, await row.Locator("td").Nth(2).TextContentAsync());
        Assert.Matches(@"is-\d{6} ", sent);
    }

    [ChromiumFact]
    public async Task Every_console_page_stays_out_of_frames_and_caches_and_marks_itself_in_the_header()
    {
        var (_, page) = await SignedInAsync();
        // Pairs a path with the header link that must be marked as current. The unknown settings
        // name is included because a 404 page must carry the same protective headers, though it
        // marks no link.
        foreach (var (path, current) in new[]
                 {
                     ("ops/", "Overview"), ("ops/settings/app", "App settings"), ("ops/help?all=true", "Help messages"),
                     ("ops/accounts", "Accounts"), ("ops/sms", "SMS sink"), ("ops/withdrawals", "Withdrawals"), ("ops/ledger", "Ledger"),
                     ("ops/tournaments/new", "Tournaments"), ("ops/notifications", "Notifications"), ("ops/settings/none", "Overview"),
                 })
        {
            var response = await page.GotoAsync(path);
            var headers = await response!.AllHeadersAsync();
            Assert.Equal(path == "ops/settings/none" ? 404 : 200, response.Status);
            // Playwright gives header names in lower case, so the keys here must be lower case
            // too.
            Assert.Equal("DENY", headers["x-frame-options"]);
            Assert.Contains("frame-ancestors 'none'", headers["content-security-policy"]);
            Assert.Contains("no-store", headers["cache-control"]);
            Assert.StartsWith("text/html", headers["content-type"]);
            // Evaluated in the page: the tournament form's "matches" field hides form.matches from Playwright's own selectors.
            var marked = await page.EvaluateAsync<string[]>("[...document.querySelectorAll('header a.current')].map(a => a.textContent)");
            Assert.Equal(path == "ops/settings/none" ? [] : [current], marked);
            Assert.Equal(1, await page.EvaluateAsync<int>("document.querySelectorAll(\"header form[action='/ops/logout'] input[type=hidden]\").length"));
        }
    }

    [ChromiumFact]
    public async Task A_console_form_posted_without_its_token_changes_nothing()
    {
        var (s, page) = await SignedInAsync();
        var mobile = await s.RegisterAsync(NewMobile(), "pw");
        await page.GotoAsync("ops/accounts?mobile=" + mobile);
        // Only the hidden field is taken out; the browser stays signed in, so the refusal can come
        // only from the missing token.
        await page.EvaluateAsync("document.querySelector('#account form input[name=__RequestVerificationToken]').remove()");
        await page.ClickAsync("#toggle-block");
        Assert.Equal("This form has expired", await page.TextContentAsync("h1"));
        // The button would have blocked the account, so a login that still works proves that
        // nothing changed.
        Assert.Equal("pw", Record(await s.PostAsync("login", ("phone", mobile), ("password", "pw")))[7]);
    }
}
