using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Online.Chat;

/// <summary>
/// The operators' warnings: asked for at every sign-in to the room service and shown once, over whatever
/// screen is open, until the player closes them.
/// </summary>
public sealed class OperatorNotices(App app, IRoomService rooms) : IRoomListener
{
    public const string PanelName = "notice_pop";

    public void OnConnected() => rooms.TakeNotices();

    public void OnNotices(IReadOnlyList<string> notices)
    {
        if (app.Current is not { Ended: false } screen || notices.Count == 0) return;
        if (screen.Find(PanelName) is { } old) old.Parent?.Remove(old);
        var panel = Kit.Modal(screen, PanelName, 900, 560, "From the operators", order: 995);
        var card = Kit.ModalCard(panel);
        Kit.Paragraph(card, "notice_text", string.Join("\n\n", notices), 450, 280, 800, 220, Theme.BodySize - 4, Theme.CardText, Align.Center);
        panel.Dismiss = Kit.Primary(card, "notice_ok", "I understand", 450, 465, () => panel.Parent?.Remove(panel), 600, 120);
        panel.Dismiss.Operation = "notice.ok";
        panel.Show();
    }
}
