using System.Collections;
using Kavro.Engine;
using Kavro.Game.Audio;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Chat;

/// <summary>The chat of the online board: messages and emoji as room events 15 and 16, and what the other side sends.</summary>
public sealed class OnlineChat : LocalChat
{
    [NodeName("msg")] public InputField Message = null!;
    [NodeName("msg_holder")] public Node MessageHolder = null!;
    [NodeName("msg_txt")] public Label MessageText = null!;
    [NodeName("rcv_emoji_msg")] public Picture ReceivedSmallEmoji = null!;
    [NodeName("rcv_emoji")] public Picture ReceivedLargeEmoji = null!;
    [NodeName("mute")] public Button Mute = null!;
    public SoundEffects Sound = null!;
    /// <summary>The other side's messages and emoji are not shown (the player muted them).</summary>
    public bool Muted;

    public override void Start()
    {
        base.Start();
        Sound = Find<SoundEffects>();
        MessageHolder.Hide();
        ReceivedSmallEmoji.Hide();
        ReceivedLargeEmoji.Hide();
        Muted = false;
        ShowMute();
    }

    public void SendMessage()
    {
        var text = Message.Text.Trim();
        if (text.Length > RoomEvents.MaxChatLength) text = text[..RoomEvents.MaxChatLength];
        if (text.Length > 0 && !text.Any(char.IsControl)) Rooms?.Raise(RoomEvents.Chat, [text]);
        Cross();
    }

    public override void SendEmoji(int n)
    {
        if (n is < 1 or > RoomEvents.EmojiCount) return;
        Rooms?.Raise(RoomEvents.Emoji, [n.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        base.SendEmoji(n);
    }

    public void ShowReceivedMessage(string text)
    {
        if (Muted) return;
        Sound.PlayPopUp();
        MessageText.Text = text;
        StartSequence(ShowNode(MessageHolder, ReceivedSeconds), "chat.msg_rcv");
    }

    public void ShowReceivedEmoji(string text)
    {
        if (Muted) return;
        Sound.PlayPopUp();
        var n = RoomEvents.EmojiNumber(text);
        if (n == 0) return;
        var holder = n <= 18 ? ReceivedSmallEmoji : ReceivedLargeEmoji;
        StartSequence(Show(holder, Emoji[n - 1], ReceivedSeconds), "chat.emoji_rcv");
    }

    /// <summary>Mutes or unmutes the other side's chat; what is on screen goes at once.</summary>
    public void MuteButton()
    {
        Muted = !Muted;
        if (Muted) HideReceived();
        ShowMute();
    }

    /// <summary>Takes what the other side sent off the screen (muted, or its sender just blocked).</summary>
    public void HideReceived()
    {
        MessageHolder.Hide();
        ReceivedSmallEmoji.Hide();
        ReceivedLargeEmoji.Hide();
    }

    /// <summary>The service refused this player's chat (the operators muted it): the bubble says so, in its words.</summary>
    public override void OnRefused(string what, string why)
    {
        if (!ModerationTexts.IsChatMute(why)) return;
        MessageText.Text = why;
        StartSequence(ShowNode(MessageHolder, ReceivedSeconds), "chat.muted");
    }

    private void ShowMute()
    {
        // Their messages and emoji only; the game's sound has its own switch in the header.
        Mute.Text = Muted ? "Chat muted" : "Mute chat";
        Mute.Tint = Muted ? Ui.Theme.Danger.WithAlpha(0.55f) : Rgba.White.WithAlpha(0.14f);
    }

    private static IEnumerator ShowNode(Node node, double seconds)
    {
        node.Show();
        yield return Wait.Seconds(seconds);
        node.Hide();
    }
}
