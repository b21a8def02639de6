using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>
/// The terms and policy pages, one address each (the API base followed by the page), opened in the
/// system browser. Where no browser opens, the address goes to the clipboard and the player is told.
/// </summary>
public static class WebPages
{
    public const string Terms = "termsandconditions.php";
    public const string Policy = "policy.php";
    public const string PopUpName = "link_pop";

    public static string Url(App app, string page) => app.Get<PlayerProfile>().BaseUrl + page;

    public static string NoBrowser(string url) =>
        "No web browser opened here, so the address is copied to your clipboard:\n" + url;

    /// <summary>
    /// Opens the page for a screen. When no browser takes it, <paramref name="tell"/> shows the
    /// message (the screen's own pop-up); without one a message pop-up of the kit is added for it.
    /// </summary>
    public static void Open(Screen screen, string page, Action<string>? tell = null) => OpenAddress(screen, Url(screen.App, page), tell);

    /// <summary>Opens a whole address for a screen, as <see cref="Open"/> does a page of the API base.</summary>
    public static void OpenAddress(Screen screen, string url, Action<string>? tell = null)
    {
        var app = screen.App;
        screen.Request(_ => app.Get<IBrowser>().TryOpen(url), (opened, error) =>
        {
            if (opened && error == null) return;
            app.TryGet<IClipboard>()?.SetText(url);
            var message = NoBrowser(url);
            if (tell != null) tell(message);
            else PopUp(screen).Show(message);
        });
    }

    private static Popup PopUp(Screen screen)
    {
        if (screen.Find(PopUpName) is { } root)
            return new Popup(root, (Label)root.Find(PopUpName + "_card/" + PopUpName + "_text")!, (Button)root.Find(PopUpName + "_card/" + PopUpName + "_close")!);
        return Kit.Popup(screen, PopUpName, PopUpName + "_text", PopUpName + "_close");
    }
}
