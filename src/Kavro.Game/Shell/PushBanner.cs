/*
 * Turns a push message into a banner on whichever screen is open. Install subscribes to the push
 * service and posts each message to the app; Show then builds the banner and starts a timed
 * sequence that removes it.
 */
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

/// <summary>Push notifications that arrive while the app is in front show as a banner over the open screen.</summary>
public static class PushBanner
{
    public const double Seconds = 4;

    /// <summary>
    /// Each call adds another subscription, so call it once per app. The open screen is looked up
    /// when the posted work runs, not when the message arrives.
    /// </summary>
    public static void Install(App app, IPush push) =>
        push.Received += message => app.Post(() => Show(app, message));

    private static void Show(App app, PushMessage message)
    {
        // With no screen, or one that has ended, the message is dropped and not kept for later.
        if (app.Current is not { Ended: false } screen) return;
        screen.Find("push_banner")?.Parent?.Remove(screen.Find("push_banner")!);
        var banner = screen.Add(new Picture("push_banner", Pictures.Panel, Ui.Kit.W / 2, 150, 1000, 200) { Tint = Ui.Theme.Card, Corner = 40, Order = 990 });
        banner.Add(new Picture("push_icon", Pictures.IconBell, 90, 100, 90, 90) { Tint = Ui.Theme.Primary });
        banner.Add(new Label("push_title", message.Title, 570, 65, 800, 60) { FontSize = Ui.Theme.BodySize, Bold = true, Color = Ui.Theme.CardText, Align = Align.Left });
        banner.Add(new Label("push_text", message.Text, 570, 135, 800, 60) { FontSize = Ui.Theme.SmallSize - 2, Color = Ui.Theme.CardMuted, Align = Align.Left });
        screen.StartSequence(HideLater(banner), "push_banner");
    }

    private static System.Collections.IEnumerator HideLater(Node banner)
    {
        yield return Wait.Seconds(Seconds);
        // Holds its own node instead of looking it up by name: if a second message replaces the
        // banner after 3 seconds, the first timer must not take the new one away at 4.
        banner.Parent?.Remove(banner);
    }
}
