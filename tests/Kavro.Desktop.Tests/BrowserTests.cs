using Kavro.Desktop.Services;

namespace Kavro.Desktop.Tests;

/// <summary>Whether the desktop's opener really handed a page to a browser.</summary>
public sealed class BrowserTests
{
    [Theory]
    [InlineData("/bin/true", "http://127.0.0.1:5080/new_ludo_kavro/policy.php", true)]
    // xdg-open's way of saying no browser could be found.
    [InlineData("/bin/false", "http://127.0.0.1:5080/new_ludo_kavro/policy.php", false)]
    [InlineData("/no/such/opener", "http://127.0.0.1:5080/new_ludo_kavro/policy.php", false)]
    [InlineData("/bin/true", "file:///etc/passwd", false)]
    [InlineData("/bin/true", "javascript:alert(1)", false)]
    public async Task A_page_counts_as_opened_only_when_the_opener_took_it(string opener, string url, bool opened)
    {
        if (OperatingSystem.IsWindows()) return;
        var log = new List<string>();
        var browser = new SystemBrowser(log.Add) { Opener = opener };
        Assert.Equal(opened, await browser.TryOpen(url));
        Assert.Single(log);
    }
}
