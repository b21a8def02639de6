using System.Collections;
using Kavro.Engine;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Shell;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Chat;

/// <summary>
/// The chat of a board without an opponent on another phone: the same panels, nothing sent; an
/// emoji picked only shows on this screen.
/// </summary>
public class chat_n_brd : RoomReceiver
{
    public const double OwnSeconds = 2, ReceivedSeconds = 5;

    public Node chat_system = null!, emoji_system = null!;
    public Picture chatAnimHolder = null!;
    /// <summary>Emoji 1..24 at indexes 0..23 (picture names).</summary>
    public readonly string[] emoji = Enumerable.Range(1, RoomEvents.EmojiCount).Select(Pictures.Emoji).ToArray();

    public override void Start()
    {
        base.Start();
        chat_system.Hide();
        emoji_system.Hide();
        chatAnimHolder.Hide();
    }

    public void chat_btn()
    {
        emoji_system.Hide();
        chat_system.Show();
    }

    public void emoji_btn()
    {
        chat_system.Hide();
        emoji_system.Show();
    }

    public void cross()
    {
        chat_system.Hide();
        emoji_system.Hide();
    }

    /// <summary>Emoji N (1..24) picked from the picker.</summary>
    public virtual void send_emoji(int n)
    {
        cross();
        chatAnim(n - 1);
    }

    /// <summary>The own emoji <c>emoji[num]</c> for 2 seconds.</summary>
    public void chatAnim(int num)
    {
        if ((uint)num >= emoji.Length) return;
        StartSequence(Show(chatAnimHolder, emoji[num], OwnSeconds), "chat.chatAnim");
    }

    /// <summary>Shows a picture for a while; a later display runs its own wait, and this one still hides at its time.</summary>
    protected static IEnumerator Show(Picture holder, string picture, double seconds)
    {
        holder.Image = picture;
        holder.Show();
        yield return Wait.Seconds(seconds);
        holder.Hide();
    }
}

/// <summary>The chat of the online board: messages and emoji as room events 15 and 16, and what the other side sends.</summary>
public sealed class chat_p_brd : chat_n_brd
{
    public InputField msg = null!;
    public Node msg_holder = null!;
    public Label msg_txt = null!;
    public Picture rcv_emoji_msg = null!, rcv_emoji = null!;
    public Button mute = null!;
    public sound Sound = null!;
    /// <summary>The other side's messages and emoji are not shown (the player muted them).</summary>
    public bool muted;

    public override void Start()
    {
        base.Start();
        Sound = Find<sound>();
        msg_holder.Hide();
        rcv_emoji_msg.Hide();
        rcv_emoji.Hide();
        muted = false;
        ShowMute();
    }

    public void msg_send()
    {
        var text = msg.Text.Trim();
        if (text.Length > RoomEvents.MaxChatLength) text = text[..RoomEvents.MaxChatLength];
        if (text.Length > 0 && !text.Any(char.IsControl)) Rooms?.Raise(RoomEvents.Chat, [text]);
        cross();
    }

    public override void send_emoji(int n)
    {
        if (n is < 1 or > RoomEvents.EmojiCount) return;
        Rooms?.Raise(RoomEvents.Emoji, [n.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        base.send_emoji(n);
    }

    public void msg_rcv(string text)
    {
        if (muted) return;
        Sound.bpop_up();
        msg_txt.Text = text;
        StartSequence(ShowNode(msg_holder, ReceivedSeconds), "chat.msg_rcv");
    }

    public void emoji_rcv(string text)
    {
        if (muted) return;
        Sound.bpop_up();
        var n = RoomEvents.EmojiNumber(text);
        if (n == 0) return;
        var holder = n <= 18 ? rcv_emoji_msg : rcv_emoji;
        StartSequence(Show(holder, emoji[n - 1], ReceivedSeconds), "chat.emoji_rcv");
    }

    /// <summary>Mutes or unmutes the other side's chat; what is on screen goes at once.</summary>
    public void mute_btn()
    {
        muted = !muted;
        if (muted)
        {
            msg_holder.Hide();
            rcv_emoji_msg.Hide();
            rcv_emoji.Hide();
        }
        ShowMute();
    }

    private void ShowMute()
    {
        // Their messages and emoji only; the game's sound has its own switch in the header.
        mute.Text = muted ? "Chat muted" : "Mute chat";
        mute.Tint = muted ? Shell.Ui.Theme.Danger.WithAlpha(0.55f) : Rgba.White.WithAlpha(0.14f);
    }

    private static IEnumerator ShowNode(Node node, double seconds)
    {
        node.Show();
        yield return Wait.Seconds(seconds);
        node.Hide();
    }
}
