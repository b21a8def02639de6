/*
 * Tests the settings store through the answers a running server gives. Saves go straight to
 * SettingsStore in the server's own service container, and the HTTP endpoints are then read to see
 * their effect. The edits stay in the pooled servers that the tests of this class share, so a test
 * must either set the values it checks, compare before with after, or start a server of its own as
 * the defaults test does.
 */
using Kavro.Server.Settings;
using static Kavro.Server.Tests.Infrastructure.KavroTestServer;

namespace Kavro.Server.Tests;

public class SettingsTests(ServerPool pool) : IClassFixture<ServerPool>
{
    [Theory, Backends]
    public async Task A_new_database_answers_the_default_records(string backend)
    {
        // A server of its own: other tests of this class edit the settings.
        await using var s = await StartAsync(backend);
        var app = Record(await s.GetAsync("bot_df2"));
        Assert.Equal(16, app.Length);
        Assert.Equal(["5", "10"], app[..2]);
        Assert.Equal(("500", "100", "1.0"), (app[7], app[8], app[14]));
        // The range end is exclusive, so this covers fields 9 to 13; field 14 is checked by value
        // above.
        Assert.All(app[9..14], f => Assert.NotEmpty(f));

        var wallet = Record(await s.GetAsync("game_setting"));
        Assert.Equal(["UPI", "Bank Transfer", "UPI ID", "IFSC Code", "Account Number", "Account Holder Name", "Bank Name", "1", "Add Coins"], wallet);

        Assert.Equal("1", Record(await s.GetAsync("tc"))[0]);
    }

    [Theory, Backends]
    public async Task Saved_settings_show_at_once_in_the_answers(string backend)
    {
        var s = await pool.Get(backend);
        var store = s.Server.Services.GetRequiredService<SettingsStore>();
        // Each key has a fixed place in an answer: app.df_bot is field 0 and app.notice_link field
        // 6 of bot_df2, while wallet.mode and wallet.add_caption are fields 7 and 8 of
        // game_setting. The empty pages.terms_required is a valid value and turns the first field
        // of tc to 0.
        var errors = await store.SaveAsync(new Dictionary<string, string?>
        {
            ["app.df_bot"] = "3",
            ["app.notice_link"] = "https://example.com/news?a=1",
            ["wallet.mode"] = "0",
            ["wallet.add_caption"] = "Watch a video",
            ["pages.terms_required"] = "",
        });
        Assert.Empty(errors);

        var app = Record(await s.GetAsync("bot_df2"));
        Assert.Equal(("3", "https://example.com/news?a=1"), (app[0], app[6]));
        Assert.Equal(("0", "Watch a video"), (Record(await s.GetAsync("game_setting"))[7], Record(await s.GetAsync("game_setting"))[8]));
        // No acceptance needed: element [1] is still a record (not the "no answer" 0), its field [0] is "0".
        var tc = Element1(await s.GetAsync("tc"));
        Assert.NotEqual("0", tc);
        Assert.Equal("0", tc.Split('|')[0]);
    }

    /// <summary>
    /// The cases cover text where a number is expected, numbers outside the accepted range, and
    /// characters that would damage an answer. A | separates the fields of a record, so Add|Coins
    /// would push the later fields one place along.
    /// </summary>
    [Theory]
    [InlineData("app.df_bot", "many")]
    [InlineData("app.df_bot", "11")]
    [InlineData("app.min_purchase", "0")]
    [InlineData("wallet.add_caption", "Add|Coins")]
    [InlineData("app.f1", "line\nbreak")]
    [InlineData("wallet.mode", "2")]
    public async Task Invalid_values_are_refused_and_nothing_is_saved(string key, string value)
    {
        var s = await pool.Get(Backends.Sqlite);
        var store = s.Server.Services.GetRequiredService<SettingsStore>();
        // Other tests may already have changed this pooled server, so the test keeps the current
        // answers for comparison instead of expecting the defaults.
        var before = await s.GetAsync("bot_df2") + await s.GetAsync("game_setting");
        // The bad value travels with a second key, app.free_bonus. The answers must come back
        // unchanged, so one refused value holds back the whole dictionary and not just its own
        // entry.
        var errors = await store.SaveAsync(new Dictionary<string, string?> { ["app.free_bonus"] = "77", [key] = value });
        Assert.NotEmpty(errors);
        Assert.Equal(before, await s.GetAsync("bot_df2") + await s.GetAsync("game_setting"));
    }

    [Theory, Backends]
    public async Task Policy_and_terms_pages_are_served_under_the_base_and_the_root_with_the_text_encoded(string backend)
    {
        var s = await pool.Get(backend);
        await s.Server.Services.GetRequiredService<SettingsStore>().SaveAsync(new Dictionary<string, string?>
        {
            ["pages.policy"] = "We keep <b>little</b> & say so.",
        });
        using var http = new HttpClient { BaseAddress = s.Server.BaseAddress };
        foreach (var path in new[] { "policy.php", "new_ludo_kavro/policy.php" })
        {
            // GetStringAsync throws on an unsuccessful status, so this also proves that the page
            // exists at both paths. The stored text is plain text: its <b> must arrive as
            // &lt;b&gt; and its & as &amp;, not as live markup.
            var html = await http.GetStringAsync(path);
            Assert.Contains("We keep &lt;b&gt;little&lt;/b&gt; &amp; say so.", html);
        }
        foreach (var path in new[] { "termsandconditions.php", "new_ludo_kavro/termsandconditions.php" })
            Assert.Contains("Terms and conditions", await http.GetStringAsync(path));
    }
}
