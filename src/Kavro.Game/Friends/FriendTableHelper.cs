using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Online.Table;
using Kavro.Game.Platform;

namespace Kavro.Game.Friends;

/// <summary>
/// On the private table screen opened from the friends list: the table made, the friend gets the invitation
/// at once; or, invited, the player is seated at the friend's table by its code without typing it. The
/// fee is the table's and is paid as at any private table.
/// </summary>
public sealed class FriendTableHelper : Component, IFriendListener
{
    private FriendTable Table => (FriendTable)Screen.Argument!;
    private PrivateTable Room => Find<PrivateTable>();
    private IFriendService? Friends => App.TryGet<IFriendService>();
    public bool Invited { get; private set; }
    public bool Joined { get; private set; }
    [Optional] private Label _note = null!;

    public override void Start()
    {
        Friends?.AddListener(this);
        _note = Screen.Add(new Label("friend_note", "", Kit.W / 2, 1800, 1000, 56) { FontSize = Theme.SmallSize - 4, Bold = true, Color = Theme.Primary, Order = 860 });
        _note.Text = Table.Joining ? $"Joining {Table.FriendName}'s table…" : $"Choose the entry fee and create the table: {Table.FriendName} gets your invitation.";
    }

    public override void OnEnd() => Friends?.RemoveListener(this);

    public override void Update(float dt)
    {
        if (Table.Joining)
        {
            // Seated: the table's own panel says the rest.
            if (Joined && Room.JoinFinalPopUp.Active && _note.Text.Length > 0) _note.Text = "";
            if (Joined || !Room.Connected) return;
            Joined = true;
            Room.JoinRoom();
            Room.EnterRoomCode.Text = Table.Code;
            Room.JoinSubmit();
            return;
        }
        if (Invited || Room.TableCode == 0 || !Room.CreatePopUp.Active) return;
        Invited = true;
        Friends?.Invite(Table.FriendId, Room.TableCode.ToString(CultureInfo.InvariantCulture));
        _note.Text = $"Invitation sent to {Table.FriendName}.";
        // On the table's own panel, between its buttons, where the creator waits.
        _note.Order = 880;
        _note.Position = new System.Numerics.Vector2(Kit.W / 2, Room.CreatePopUp.Position.Y + 290);
    }

    public void OnFriendRefused(string what, string why)
    {
        if (what == "invite") _note.Text = why;
    }

    public void OnFriendNotice(Protocol.Friends.FriendNotice notice)
    {
        if (notice.Kind == Protocol.Friends.FriendNoticeKind.InviteDeclined && notice.PlayerId == Table.FriendId)
            _note.Text = $"{Table.FriendName} turned down your invitation.";
    }
}
