using Kavro.Engine;
using Kavro.Game.Online.Chat;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Net;

/// <summary>
/// What a board carries beside the match: the chat bar with its message and emoji panels, and on
/// the online board the room's hearer and the line that counts down a dropped opponent.
/// </summary>
public static class OnlineBoard
{
    // The chat bar shares the bottom row with the keys' hint, left of it, below the line in words.
    public const float BarY = 1858;
    /// <summary>Where the bar ends on a board with the emoji alone, and with chat and mute too.</summary>
    public const float BarEnd = 138, OnlineBarEnd = 460;

    /// <summary>Adds the chat to a board; <paramref name="online"/> boards send it to the other side.</summary>
    public static void Build(Screen s, bool online)
    {
        var chat = online ? new OnlineChat() : new LocalChat();
        var p = chat as OnlineChat;
        if (online)
        {
            Kit.IconButton(s.Root, "chat_btn", Pictures.IconChat, 186, BarY, chat.ChatButton, 92).Operation = "chat_p_brd.chat_btn";
            s.Root.Add(new Button("mute", "Mute chat", 346, BarY, 200, 84)
            {
                Image = Pictures.Panel, Corner = 48, Tint = Rgba.White.WithAlpha(0.14f), FontSize = Theme.SmallSize - 4, OnTap = p!.MuteButton, Operation = "chat_p_brd.mute_btn",
            });
        }
        var e = s.Root.Add(new Button("emoji_btn", "", 78, BarY, 92, 92)
        {
            Image = Pictures.Circle, Tint = Rgba.White.WithAlpha(0.14f), OnTap = chat.EmojiButton, Operation = (online ? "chat_p_brd" : "chat_n_brd") + ".emoji_btn",
        });
        e.Add(new Picture("emoji_btn_face", Pictures.Emoji(1), 46, 46, 64, 64));

        // The own emoji, over the own corner; the other side's, by theirs.
        s.Add(new Picture("chatAnimHolder", Pictures.Emoji(1), 270, 1420, 170, 170) { Order = 860 });
        if (online)
        {
            var bubble = s.Add(new Picture("msg_holder", Pictures.Panel, 700, 490, 640, 120) { Tint = Rgba.White, Corner = 40, Order = 860 });
            bubble.Add(new Label("msg_txt", "", 320, 60, 600, 100) { FontSize = Theme.SmallSize, Color = Theme.CardText, Wrap = true, Bold = true });
            s.Add(new Picture("rcv_emoji_msg", Pictures.Emoji(1), 450, 312, 170, 170) { Order = 861 });
            s.Add(new Picture("rcv_emoji", Pictures.Emoji(19), Kit.W / 2, 760, 300, 300) { Order = 861 });
        }

        var message = Kit.Modal(s, "chat_system", 940, online ? 660 : 560, "Send a message", order: 870);
        var mc = Kit.ModalCard(message);
        var field = Kit.Field(mc, "msg", "Say something nice", 470, 230, 840);
        field.MaxLength = RoomEvents.MaxChatLength;
        if (online)
        {
            Kit.Primary(mc, "msg_send", "Send", 470, 380, p!.SendMessage, 760, 120).Operation = "chat_p_brd.msg_send";
            field.OnSubmit = p.SendMessage;
        }
        message.Dismiss = Kit.CardSecondary(mc, "chat_cross", "Close", 470, 495, chat.Cross, 760, 80);
        message.Dismiss.Operation = "chat_p_brd.cross";
        if (online)
        {
            var report = ReportPanel.Build(s);
            var open = Kit.CardSecondary(mc, "report_open", "Report or block a player", 470, 595, report.Open, 760, 80);
            open.TextColor = Theme.Danger;
            open.Operation = "report.open";
            // The other players' cards: a tap on the avatar opens the same panel.
            for (var seat = 1; seat <= 3; seat++)
            {
                if (s.Root.Find("p" + seat) is not { } corner) continue;
                var x = seat == 1 ? Board.GamePlayScreen.AvatarX : Board.GamePlayScreen.CornerW - Board.GamePlayScreen.AvatarX;
                corner.Add(new Button("card" + seat, "", x, Board.GamePlayScreen.CornerH / 2, Board.GamePlayScreen.RingSize, Board.GamePlayScreen.RingSize)
                {
                    Image = Pictures.Circle, Tint = Rgba.White.WithAlpha(0f), OnTap = report.Open, Operation = "report.card",
                });
            }
        }

        var picker = Kit.Modal(s, "emoji_system", 960, 900, "Send an emoji", order: 870);
        var pc = Kit.ModalCard(picker);
        for (var n = 1; n <= RoomEvents.EmojiCount; n++)
        {
            var i = n - 1;
            var number = n;
            var b = pc.Add(new Button("send_emoji" + n, "", 105 + i % 6 * 150, 220 + i / 6 * 150, 136, 136)
            {
                Image = Pictures.Circle, Tint = Rgba.Hex("#f3f1fb"), OnTap = () => chat.SendEmoji(number), Operation = "chat.send_emoji" + n,
            });
            b.Add(new Picture("face", Pictures.Emoji(n), 68, 68, 110, 110));
        }
        picker.Dismiss = Kit.CardSecondary(pc, "emoji_cross", "Close", 480, 830, chat.Cross, 760, 90);
        picker.Dismiss.Operation = "chat.cross";

        if (online)
        {
            var r = s.Add(new Picture("reconnect", Pictures.Panel, Kit.W / 2, 1300, 760, 110) { Tint = Theme.SkyDeep.WithAlpha(0.92f), Corner = 55, Order = 865 });
            r.Add(new Label("reconnect_text", "", 380, 55, 720, 100) { FontSize = Theme.SmallSize, Bold = true, Color = Theme.Primary, Wrap = true });
        }
        s.Attach(chat);
        if (!online) return;
        s.Attach(new OnlineMatchEvents());
        s.Attach(new Rooms.RejoinKeeper());
    }
}
