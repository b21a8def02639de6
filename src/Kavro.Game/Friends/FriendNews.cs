using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Shell.Screens;
using Kavro.Protocol.Friends;

namespace Kavro.Game.Friends;

/// <summary>
/// The app's friends news: it opens the friends connection once the player is signed in (the lobby), keeps
/// what came for the notifications list and the invitations still open, shows a banner over the open screen
/// (never over a board: a match is not interrupted), and counts who watches the player's own match.
/// </summary>
public sealed class FriendNews(App app, IFriendService service) : IFriendListener, INotificationRows
{
    public const int KeptRows = 50;
    public const double BannerSeconds = 10, InviteBannerSeconds = 20;
    private readonly List<string> _rows = [];
    private readonly List<FriendNotice> _invites = [];
    private string _connectedAs = "";

    public IFriendService Service => service;
    public IReadOnlyList<string> Rows => _rows;
    /// <summary>Invitations not yet joined or turned down, newest first.</summary>
    public IReadOnlyList<FriendNotice> Invites => _invites;
    /// <summary>How many watch the player's match under way.</summary>
    public int Watchers { get; private set; }
    /// <summary>Anything on the friends list may have changed.</summary>
    public event Action? Changed;

    public static FriendNews Install(App app, IFriendService service)
    {
        var news = new FriendNews(app, service);
        app.SetService(news);
        app.SetService<INotificationRows>(news);
        service.AddListener(news);
        app.ScreenOpened += news.Opened;
        return news;
    }

    private void Opened(Screen s)
    {
        switch (s.Name)
        {
            case ScreenNames.FirstPage or ScreenNames.SignIn:
                // Signed out: the friends connection of that account closes, so it shows offline.
                ConnectAsStored();
                break;
            case ScreenNames.PrivateTableColourChoice when s.Argument is FriendTable:
                s.Attach(new FriendTableHelper());
                break;
            case ScreenNames.OnlineBoard:
                Watchers = 0;
                WatcherBadge.Add(s);
                break;
        }
    }

    /// <summary>Opens the friends connection for the stored account (again for another one; closed once signed out).</summary>
    public void ConnectAsStored()
    {
        var store = app.Get<ISettingsStore>();
        var mobile = store.GetString("mobile");
        var password = store.GetString("password");
        if (mobile.Length == 0 || password.Length == 0)
        {
            if (_connectedAs.Length > 0) service.Disconnect();
            _connectedAs = "";
            return;
        }
        if (_connectedAs == mobile)
        {
            // A connection that never came up (no server then) is tried again.
            if (!service.IsConnected) service.Connect(Protocol.Rooms.RoomEvents.Region, mobile, password);
            return;
        }
        if (_connectedAs.Length > 0) service.Disconnect();
        _connectedAs = mobile;
        service.Connect(Protocol.Rooms.RoomEvents.Region, mobile, password);
    }

    public void OnFriendNotice(FriendNotice n)
    {
        var who = n.Name.Length > 0 ? n.Name : n.PlayerId;
        switch (n.Kind)
        {
            case FriendNoticeKind.Request:
                // Sent again when the connection opens (a game started anew): the notifications hold it once, no banner.
                if (Keep($"{who} asked to be your friend. Open Friends to accept or decline.", n.Again))
                    Banner("Friend request", $"{who} wants to be your friend", ("View", OpenFriends));
                break;
            case FriendNoticeKind.Accepted:
                Keep($"{who} accepted your friend request.");
                Banner("New friend", $"{who} accepted your friend request", ("View", OpenFriends));
                break;
            case FriendNoticeKind.Presence when n.Presence == FriendPresence.InMatch:
                Keep($"{who} began a match. You can watch it from Friends.");
                if (app.Current?.Name == ScreenNames.Lobby) Banner("Friends", $"{who} is in a match now", ("Watch", () => Watch(n.PlayerId, who)));
                break;
            case FriendNoticeKind.Presence when n.Presence == FriendPresence.Online:
                if (app.Current?.Name == ScreenNames.Lobby) Banner("Friends", $"{who} is online now");
                break;
            case FriendNoticeKind.Invite:
                _invites.RemoveAll(i => i.PlayerId == n.PlayerId);
                _invites.Insert(0, n);
                Keep($"{who} invited you to a private table (entry fee {Fee(n.Fee)}). Open Friends to join.", n.Again);
                Banner("Invitation", $"{who} invites you to a private table · entry fee {Fee(n.Fee)}",
                    ("Join", () => Join(n)), ("Decline", () => Decline(n)), InviteBannerSeconds);
                break;
            case FriendNoticeKind.InviteDeclined:
                Keep($"{who} turned down your invitation.");
                Banner("Invitation", $"{who} turned down your invitation");
                break;
            case FriendNoticeKind.Watchers:
                Watchers = n.Count;
                break;
        }
        Changed?.Invoke();
    }

    public static string Fee(long fee) => fee.ToString(CultureInfo.InvariantCulture);

    /// <summary>Keeps a row for the notifications; news sent again is kept once. False when it was there already.</summary>
    private bool Keep(string row, bool again = false)
    {
        if (again && _rows.Contains(row)) return false;
        _rows.Insert(0, row);
        if (_rows.Count > KeptRows) _rows.RemoveAt(_rows.Count - 1);
        return !again;
    }

    /// <summary>Seats the player at the friend's table: the private table screen joins it by its code, no typing.</summary>
    public void Join(FriendNotice invite)
    {
        _invites.Remove(invite);
        Shell.Lobby.PlayMode.PrivateTableSetUp(app);
        app.SwitchTo(ScreenNames.PrivateTableColourChoice, new FriendTable(invite.PlayerId, invite.Name, invite.Table));
    }

    public void Decline(FriendNotice invite)
    {
        _invites.Remove(invite);
        service.DeclineInvite(invite.PlayerId, invite.Table);
        HideBanner();
        Changed?.Invoke();
    }

    private void OpenFriends() => app.SwitchTo(ScreenNames.Friends);

    private void Watch(string playerId, string name) => app.SwitchTo(ScreenNames.Watch, new WatchRequest(playerId, name));

    private static bool IsBoard(string name) => name is ScreenNames.OnlineBoard or ScreenNames.LobbyBoard or ScreenNames.OfflineBoard;

    public const string BannerName = "friend_banner";

    private void HideBanner()
    {
        if (app.Current?.Find(BannerName) is { } old) old.Parent?.Remove(old);
    }

    /// <summary>A banner over the top of the open screen, with up to two buttons; a new one takes the old one's place.</summary>
    private void Banner(string title, string text, (string Text, Action Tap)? first = null, (string Text, Action Tap)? second = null, double seconds = BannerSeconds)
    {
        if (app.Current is not { Ended: false } screen || IsBoard(screen.Name)) return;
        HideBanner();
        var banner = screen.Add(new Picture(BannerName, Pictures.Panel, Kit.W / 2, 170, 1000, 230) { Tint = Theme.Card, Corner = 40, Order = 995, BlocksInput = true });
        banner.Add(new Picture("friend_banner_icon", Pictures.IconPeople, 80, 80, 90, 90) { Tint = Theme.Primary });
        banner.Add(new Label("friend_banner_title", title, 470, 55, 700, 56) { FontSize = Theme.BodySize, Bold = true, Color = Theme.CardText, Align = Align.Left });
        banner.Add(new Label("friend_banner_text", text, 470, 115, 700, 56) { FontSize = Theme.SmallSize - 4, Color = Theme.CardMuted, Align = Align.Left });
        var x = 820f;
        foreach (var (b, name) in new[] { (second, "friend_banner_no"), (first, "friend_banner_yes") })
        {
            if (b is not { } button) continue;
            var tap = button.Tap;
            if (name == "friend_banner_yes") Kit.Primary(banner, name, button.Text, x, 180, () => { HideBanner(); tap(); }, 260, 80).FontSize = Theme.SmallSize - 4;
            else Kit.CardSecondary(banner, name, button.Text, x, 180, tap, 260, 80).FontSize = Theme.SmallSize - 4;
            x -= 290;
        }
        screen.StartSequence(HideLater(banner, seconds), BannerName);
    }

    private static System.Collections.IEnumerator HideLater(Node banner, double seconds)
    {
        yield return Wait.Seconds(seconds);
        banner.Parent?.Remove(banner);
    }
}
