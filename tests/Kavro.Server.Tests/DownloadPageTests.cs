/*
 * Opens the download page of a server configured with a known source address and checks that the
 * clone and run commands on it fit that server. DownloadPool supplies the setting through its
 * Configuration override, and the test builds its expected text from the same constant.
 */
namespace Kavro.Server.Tests;

public sealed class DownloadPool : ServerPool
{
    public const string Source = "https://git.example.org/kavro/kavro-ludo.git";
    protected override IDictionary<string, string?> Configuration => new Dictionary<string, string?> { ["Kavro:DownloadSource"] = Source };
}

/// <summary>The page the referral share text's download link opens, in headless chromium.</summary>
public class DownloadPageTests(DownloadPool pool, Browser browser) : IClassFixture<DownloadPool>, IClassFixture<Browser>
{
    [ChromiumFact]
    public async Task The_share_links_download_page_tells_how_to_get_and_start_the_game_on_this_server()
    {
        var s = await pool.Get(Backends.Sqlite);
        var page = await browser.NewPageAsync(s.Server.BaseAddress);
        // The app's link: the site root followed by "download/kavro".
        var response = await page.GotoAsync("download/kavro");
        Assert.Equal(200, response!.Status);
        Assert.Equal("Get Kavro Ludo", await page.TextContentAsync("h1"));
        Assert.Equal($"git clone {DownloadPool.Source} kavro-ludo\ncd kavro-ludo", (await page.TextContentAsync("#clone"))!.Trim());
        var server = s.Server.BaseAddress.GetLeftPart(UriPartial.Authority);
        Assert.Equal($"dotnet run --project src/Kavro.Desktop -- --server {server}", (await page.TextContentAsync("#run"))!.Trim());
        Assert.Contains("referral code", await page.TextContentAsync("ol.steps"));
    }
}
