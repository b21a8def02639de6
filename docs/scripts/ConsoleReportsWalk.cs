#:package Microsoft.Playwright@1.64.1
#:property PublishAot=false
// The report walk's console part, in the machine's chromium: signs in to the operator console, opens the
// Reports page and the newest report (its lines from the service), warns the reported player, and shows the
// same-address tables. Usage: dotnet run ConsoleReportsWalk.cs -- URL PASSWORD SHOTS_DIR
using Microsoft.Playwright;

var (url, password, shots) = (args[0], args[1], args[2]);
using var playwright = await Playwright.CreateAsync();
await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
{
    ExecutablePath = Environment.GetEnvironmentVariable("KAVRO_CHROMIUM") ?? "/usr/bin/chromium", Headless = true,
    Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
});
var context = await browser.NewContextAsync(new BrowserNewContextOptions { BaseURL = url, ViewportSize = new ViewportSize { Width = 1100, Height = 900 } });
var page = await context.NewPageAsync();
await page.GotoAsync("/ops/login");
await page.FillAsync("#password", password);
await page.ClickAsync("#sign-in");
await page.WaitForSelectorAsync("#count-users");

await page.GotoAsync("/ops/reports");
await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(shots, "console_reports.png"), FullPage = true });
await page.ClickAsync("#reports a.button");
await page.WaitForSelectorAsync("#lines");
Console.WriteLine("lines: " + string.Join(" | ", await page.Locator("#lines td.msg").AllTextContentsAsync()));
await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(shots, "console_report.png"), FullPage = true });

await page.SelectOptionAsync("#kind", "warn");
await page.FillAsync("#note", "Keep the chat friendly: name-calling gets the chat muted.");
await page.FillAsync("#operator", "Walk operator");
await page.ClickAsync("#act");
await page.WaitForSelectorAsync("#actions");
await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(shots, "console_report_warned.png"), FullPage = true });

await page.GotoAsync("/ops/shared-tables");
await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(shots, "console_shared_tables.png"), FullPage = true });
Console.WriteLine("console walk done");
