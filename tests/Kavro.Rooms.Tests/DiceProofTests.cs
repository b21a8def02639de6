using System.Globalization;
using Kavro.Game;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Platform;
using Kavro.Game.Replays;
using Kavro.Game.Shell;
using Kavro.Protocol.Rooms;
using Microsoft.Playwright;

namespace Kavro.Rooms.Tests;

/// <summary>A test that drives the machine's chromium through Playwright; skipped when KAVRO_CHROMIUM is unset.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("KAVRO_CHROMIUM") is not { Length: > 0 }) Skip = "KAVRO_CHROMIUM is not set";
    }
}

/// <summary>
/// The proof of a real online match between two game apps on the real server: shown on
/// the board before the first roll, copied and saved from the result, kept with the replay, read back by
/// the app, and checked by the server's verify page in headless chromium, online and saved to disk.
/// </summary>
public sealed class DiceProofTests(OnlineServerFixture f) : IClassFixture<OnlineServerFixture>
{
    [ChromiumFact]
    public async Task A_real_matchs_proof_is_shown_copied_saved_kept_and_verified_by_the_page_which_flags_a_changed_roll()
    {
        var a = await f.Server.RegisterAsync("Asha");
        var b = await f.Server.RegisterAsync("Bilal");
        await a.GiveAsync(0, 500, 0);
        await b.GiveAsync(0, 500, 0);
        using var app = AppPhone.SignIn(f.Server, a);
        using var other = AppPhone.SignIn(f.Server, b);
        TwoGamesTests.MeetAtRandom(app, other, 100);

        // Before the first roll: the lock opens the commitment and this app's seed, in full.
        TwoGamesTests.Until(app, other, () => app.Visible("header/proof_btn") && app.App.OnlineMatch().Seed != "", "the dice proof's lock");
        Assert.Empty(app.App.OnlineMatch().Seen);
        // The keyboard reaches it: Tab through the board's controls to the lock, Enter opens the panel.
        for (var i = 0; i < 20 && app.App.Current!.KeyFocus?.Name != "proof_btn"; i++) app.Host.Key(Kavro.Engine.Key.Tab);
        Assert.Equal("proof_btn", app.App.Current!.KeyFocus?.Name);
        app.Host.Key(Kavro.Engine.Key.Enter);
        Assert.True(app.Visible("proof_panel"));
        Assert.Equal(64, app.App.OnlineMatch().Commitment.Length);
        Assert.Equal(DiceProofPanel.Grouped(app.App.OnlineMatch().Commitment), app.Text("proof_commitment"));
        Assert.Equal(app.App.OnlineMatch().Commitment, app.Text("proof_commitment").Replace(" ", "").Replace("\n", ""));
        Assert.Equal(app.App.OnlineMatch().Seed, app.Text("proof_seed").Replace(" ", "").Replace("\n", ""));
        Assert.Equal("No die is cast yet.", app.Text("proof_rolls"));
        app.Tap("proof_close");
        Assert.False(app.Visible("proof_panel"));
        var seed = app.App.OnlineMatch().Seed;

        TwoGamesTests.PlayToTheEnd(app, other);
        var service = app.App.OnlineMatch().Result ?? throw new Xunit.Sdk.XunitException("no result");
        // The result's uploads go first (their spinner covers the screen).
        TwoGamesTests.Until(app, other, () => app.App.Current!.Get<Kavro.Game.Match.ResultPage>().Uploaded && !app.Visible("loading"), "the uploads", 60);
        TwoGamesTests.Until(app, other, () => app.Visible("verify"), "the verify button");
        app.Tap("verify");
        Assert.Equal($"All {service.Dice.Rolls.Length} rolls match the service's commitment.", app.Text("verify_text"));
        Assert.Equal(service.Dice.Secret, app.Text("verify_secret").Replace(" ", "").Replace("\n", ""));
        Assert.Equal(service.Dice.Commitment, app.Text("verify_commitment").Replace(" ", "").Replace("\n", ""));
        Assert.Contains(seed + " (this app's)", app.Text("verify_seeds"));
        Assert.All(service.Dice.Seeds, s => Assert.Contains(s, app.Text("verify_seeds")));

        Assert.Subset(app.App.Current!.KeyStops().Select(n => n.Name).ToHashSet(), new HashSet<string> { "verify_copy", "verify_save", "verify_close" });
        app.Tap("verify_copy");
        var copied = ((MemoryClipboard)app.App.Get<IClipboard>()).Text!;
        Assert.Contains(DiceProof.VerifyPage, app.Text("verify_saved"));
        app.Tap("verify_save");
        Assert.StartsWith("Saved to ", app.Text("verify_saved"));
        var file = app.Text("verify_saved")["Saved to ".Length..];
        Assert.StartsWith(app.App.Get<GameOptions>().DataFolder!, file);
        Assert.Equal(copied, await File.ReadAllTextAsync(file));

        // The app reads its own proof back: the service's dice, the rolls as this app received them, the room's code.
        var back = DiceProof.Read(copied, out var why) ?? throw new Xunit.Sdk.XunitException(why);
        Assert.Equal((service.Dice.Commitment, service.Dice.Secret), (back.Commitment, back.Secret));
        Assert.Equal(service.Dice.Seeds, back.Seeds);
        Assert.Equal(service.Dice.Rolls, back.Rolls);
        Assert.Equal(app.App.OnlineMatch().Code, back.Match);
        Assert.NotEqual("", back.Match);
        Assert.True(OnlineDice.Verify(back.Dice).AllMatch);

        // The replay keeps the proof beside its log, in matches.json too.
        var kept = MatchArchive.Of(app.App).Matches[0];
        Assert.Equal(copied, kept.Proof);
        Assert.Equal(copied, new MatchArchive(app.App.Get<GameOptions>().DataFolder).Matches[0].Proof);

        await using var chromium = await ChromiumPage.StartAsync();
        var page = await chromium.NewPageAsync();
        var answer = await page.GotoAsync(f.Server.Url + "/" + DiceProof.VerifyPage);
        Assert.Contains("script-src 'sha256-", answer!.Headers["content-security-policy"]);
        await AllGreenAsync(page, copied, service.Dice.Rolls.Length);

        // One digit changed: that roll, and only it, is red, and the verdict names it.
        var changedAt = 10;
        var changed = ChangeRoll(copied, changedAt);
        await page.FillAsync("#proof", changed);
        await page.ClickAsync("#check");
        await page.WaitForSelectorAsync("#verdict.error");
        Assert.StartsWith($"Roll {changedAt} differs", await page.InnerTextAsync("#verdict"));
        Assert.Equal(1, await page.Locator("#rolls-body tr.differs").CountAsync());
        Assert.Equal("differs first", await page.GetAttributeAsync($"#roll-{changedAt}", "class"));
        Assert.Equal(service.Dice.Rolls.Length - 1, await page.Locator("#rolls-body tr.same").CountAsync());

        // A changed secret no longer matches the commitment.
        var secret = back.Secret;
        await page.FillAsync("#proof", copied.Replace(secret, (secret[0] == 'a' ? 'b' : 'a') + secret[1..]));
        await page.ClickAsync("#check");
        await page.WaitForSelectorAsync("#verdict.error");
        Assert.Contains("not the one committed to", await page.InnerTextAsync("#verdict"));

        // The page saved to disk and opened with the network off checks the same proof.
        var html = await f.Server.Http.GetStringAsync(new Uri(f.Server.Server.BaseAddress, DiceProof.VerifyPage));
        var saved = Path.Combine(Path.GetTempPath(), "kavro-verify-" + Guid.NewGuid().ToString("N")[..8] + ".html");
        await File.WriteAllTextAsync(saved, html);
        try
        {
            var offline = await chromium.NewPageAsync(offline: true);
            var asked = new List<string>();
            offline.Request += (_, r) => asked.Add(r.Url);
            await offline.GotoAsync(new Uri(saved).AbsoluteUri);
            await AllGreenAsync(offline, copied, service.Dice.Rolls.Length);
            Assert.All(asked, u => Assert.StartsWith("file:", u));
        }
        finally
        {
            File.Delete(saved);
        }
    }

    /// <summary>
    /// The page's own script against rolls computed once by Python's hmac and hashlib (the loop of the
    /// recipe on /fair-dice over n = 0..199, secret bytes 0..31): roll 9's first byte is 251, the highest
    /// kept, and roll 167's is 252, skipped for the next.
    /// </summary>
    [ChromiumFact]
    public async Task The_pages_script_gives_the_rolls_an_independent_implementation_gives()
    {
        const string rolls = "54211625664143554545666253651452526215164354642261323632564666424665635533235552553351615241662316465345"
            + "115514563242244424543434652333454632132465254414212444123121143426632641454651121124154256563225";
        var proof = string.Join('\n', DiceProof.Heading, "match: fixed", "commitment: 630dcd2966c4336691125448bbb25b4ff412a49c732db2c8abc1b8581bd710dd",
            "secret: 000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f",
            "seed: 00112233445566778899aabbccddeeff", "seed: ffeeddccbbaa99887766554433221100", "rolls: " + rolls);
        await using var chromium = await ChromiumPage.StartAsync();
        var page = await chromium.NewPageAsync();
        await page.GotoAsync(f.Server.Url + "/" + DiceProof.VerifyPage);
        await AllGreenAsync(page, proof, rolls.Length);
        Assert.Equal(("6", "3"), (await page.InnerTextAsync("#roll-9 td:nth-child(3)"), await page.InnerTextAsync("#roll-167 td:nth-child(3)")));

        // The same seeds' content with one digit changed gives other rolls: the first of them is flagged.
        await page.FillAsync("#proof", proof.Replace("ffeeddccbbaa99887766554433221100", "ffeeddccbbaa99887766554433221101"));
        await page.ClickAsync("#check");
        await page.WaitForSelectorAsync("#verdict.error");
        Assert.Equal("2", await page.GetAttributeAsync("#verdict", "data-first"));

        // Not a proof: the page says why and shows no rolls.
        await page.FillAsync("#proof", proof.Replace("rolls: 5", "rolls: 7"));
        await page.ClickAsync("#check");
        await page.WaitForSelectorAsync("#verdict.error");
        Assert.Equal("The rolls must be digits from 1 to 6.", await page.InnerTextAsync("#verdict"));
        Assert.Equal(0, await page.Locator("#rolls-body tr").CountAsync());
    }

    static async Task AllGreenAsync(IPage page, string proof, int rolls)
    {
        await page.FillAsync("#proof", proof);
        await page.ClickAsync("#check");
        await page.WaitForSelectorAsync("#verdict.ok");
        Assert.Equal($"All {rolls} rolls are the ones the secret and the seeds give.", await page.InnerTextAsync("#verdict"));
        Assert.Equal(rolls, await page.Locator("#rolls-body tr.same").CountAsync());
        Assert.Equal(0, await page.Locator("#rolls-body tr.differs").CountAsync());
        Assert.Equal("ok", await page.GetAttributeAsync("#commitment-check", "class"));
    }

    /// <summary>The proof with roll <paramref name="n"/> (from 1) one higher (a six becomes a one).</summary>
    internal static string ChangeRoll(string proof, int n)
    {
        var lines = proof.Split('\n');
        var i = Array.FindIndex(lines, l => l.StartsWith(DiceProof.RollsKey + ": ", StringComparison.Ordinal));
        var digits = lines[i][(DiceProof.RollsKey.Length + 2)..].ToCharArray();
        digits[n - 1] = (char)('0' + (digits[n - 1] - '0') % 6 + 1);
        lines[i] = DiceProof.RollsKey + ": " + new string(digits);
        return string.Join('\n', lines);
    }
}

/// <summary>One headless chromium (the machine's own, never a downloaded one).</summary>
public sealed class ChromiumPage : IAsyncDisposable
{
    IPlaywright playwright = null!;
    Microsoft.Playwright.IBrowser browser = null!;

    public static async Task<ChromiumPage> StartAsync()
    {
        var c = new ChromiumPage { playwright = await Playwright.CreateAsync() };
        c.browser = await c.playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Environment.GetEnvironmentVariable("KAVRO_CHROMIUM"), Headless = true,
            Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
        });
        return c;
    }

    public async Task<IPage> NewPageAsync(bool offline = false)
    {
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { Offline = offline });
        context.SetDefaultTimeout(15_000);
        return await context.NewPageAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await browser.DisposeAsync();
        playwright.Dispose();
    }
}
