using System.Collections;
using Kavro.Engine;
using Kavro.Game.Online.Rooms;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Chat;

/// <summary>
/// The chat of a board without an opponent in another game app: the same panels, nothing sent; an
/// emoji picked only shows on this screen.
/// </summary>
public class LocalChat : RoomReceiver
{
    public const double OwnSeconds = 2, ReceivedSeconds = 5;

    [NodeName("chat_system")] public Node ChatSystem = null!;
    [NodeName("emoji_system")] public Node EmojiSystem = null!;
    [NodeName("chatAnimHolder")] public Picture OwnEmoji = null!;
    /// <summary>Emoji 1..24 at indexes 0..23 (picture names).</summary>
    public readonly string[] Emoji = Enumerable.Range(1, RoomEvents.EmojiCount).Select(Pictures.Emoji).ToArray();

    public override void Start()
    {
        base.Start();
        ChatSystem.Hide();
        EmojiSystem.Hide();
        OwnEmoji.Hide();
    }

    public void ChatButton()
    {
        EmojiSystem.Hide();
        ChatSystem.Show();
    }

    public void EmojiButton()
    {
        ChatSystem.Hide();
        EmojiSystem.Show();
    }

    public void Cross()
    {
        ChatSystem.Hide();
        EmojiSystem.Hide();
    }

    /// <summary>Emoji N (1..24) picked from the picker.</summary>
    public virtual void SendEmoji(int n)
    {
        Cross();
        ShowOwnEmoji(n - 1);
    }

    /// <summary>This player's emoji <c>Emoji[number]</c> for 2 seconds.</summary>
    public void ShowOwnEmoji(int number)
    {
        if ((uint)number >= Emoji.Length) return;
        StartSequence(Show(OwnEmoji, Emoji[number], OwnSeconds), "chat.chatAnim");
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
