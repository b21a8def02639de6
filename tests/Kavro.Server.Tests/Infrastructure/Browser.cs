using Microsoft.Playwright;

namespace Kavro.Server.Tests.Infrastructure;

/// <summary>A test that drives Debian's chromium through Playwright; skipped when KAVRO_CHROMIUM is unset.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Browser.ExecutablePath is null) Skip = "KAVRO_CHROMIUM is not set";
    }
}

/// <summary>One headless chromium for a test class (never a downloaded browser).</summary>
public sealed class Browser : IAsyncLifetime
{
    public static string? ExecutablePath => Environment.GetEnvironmentVariable("KAVRO_CHROMIUM") is { Length: > 0 } p ? p : null;

    IPlaywright? playwright;
    IBrowser? browser;

    public async Task InitializeAsync()
    {
        if (ExecutablePath is null) return;
        playwright = await Playwright.CreateAsync();
        browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ExecutablePath,
            Headless = true,
            Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
        });
    }

    /// <summary>A fresh page with its own cookies.</summary>
    public async Task<IPage> NewPageAsync(Uri baseAddress)
    {
        var context = await browser!.NewContextAsync(new BrowserNewContextOptions { BaseURL = baseAddress.ToString() });
        context.SetDefaultTimeout(15_000);
        return await context.NewPageAsync();
    }

    /// <summary>A fresh page signed in to the server's operator console.</summary>
    public async Task<IPage> OperatorPageAsync(KavroTestServer server)
    {
        var page = await NewPageAsync(server.Server.BaseAddress);
        await page.GotoAsync("ops/login");
        await page.FillAsync("#password", KavroTestServer.OperatorPassword);
        await page.ClickAsync("#sign-in");
        await page.WaitForSelectorAsync("#count-users");
        return page;
    }

    public async Task DisposeAsync()
    {
        if (browser is not null) await browser.DisposeAsync();
        playwright?.Dispose();
    }
}
