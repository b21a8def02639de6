/*
 * Lays out the friends screen as named nodes and attaches one FriendList, whose Back, Add and
 * CrossPopUp methods handle the header, the add button and the popup's close button.
 */
using Kavro.Engine;

namespace Kavro.Game.Friends;

/// <summary>The screen "friends", reached from the lobby.</summary>
public static class FriendsScreen
{
    [Screen(ScreenNames.Friends)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        // Created before the controls because they take their handlers from this same instance.
        var c = s.Attach(new FriendList());
        Kit.Header(s, "Friends", c.Back);
        var own = Kit.Card(s.Root, "own_card", Kit.W / 2, 300, 980, 120);
        own.Add(new Picture("own_icon", Pictures.IconUser, 70, 60, 70, 70) { Tint = Theme.Sky });
        own.Add(new Label("own_caption", "Your player code", 380, 60, 440, 50) { FontSize = Theme.SmallSize - 2, Color = Theme.CardMuted, Align = Align.Left });
        own.Add(new Label("own_code", "", 730, 60, 440, 56) { FontSize = Theme.BodySize, Bold = true, Color = Theme.CardText, Align = Align.Right });
        // Positions are centres: the field spans x 30 to 770 and the button 790 to 1040, so
        // widening one means moving the other.
        Kit.Field(s.Root, "friend_code", "Player code or mobile number", 400, 450, 740, 120);
        Kit.Primary(s.Root, "friend_add", "Add", 915, 450, c.Add, 250, 120).Operation = "friends.add";
        Kit.Text(s.Root, "friends_hint", "", Kit.W / 2, 550, 980, 56, Theme.SmallSize - 2, Theme.TextMuted);
        Kit.List(s.Root, "friend_list", Kit.W / 2, 1235, 980, 1300);
        Kit.Spinner(s);
        var popup = Kit.Popup(s, closeName: "cross_pop");
        popup.Close.OnTap = c.CrossPopUp;
    }
}
