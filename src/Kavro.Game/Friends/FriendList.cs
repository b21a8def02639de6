/*
 * Loads the player's friends from the server, draws them as rows and sends what the player taps.
 * Start hooks the screen to FriendNews and begins the first load; Load parses the reply into
 * Entries, and Show rebuilds the rows from those and the open invitations. A tap on a friend
 * either switches screen or runs Change, which posts the action and then loads again, so friend
 * rows follow a new server answer and not a local edit. News that arrives while the screen is open
 * goes through Reload too.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Protocol.Friends;

namespace Kavro.Game.Friends;

/// <summary>
/// The friends screen: the player's own code to give out, adding a friend by code or number, open
/// invitations (join or decline), and each friend with where they are (online, in a match) and what can be
/// done: invite to a private table, watch their match, remove, block; requests to accept or decline.
/// </summary>
public sealed class FriendList : ApiComponent
{
    public const float RowHeight = 250;
    public const string EnterCode = "Enter a player code or mobile number";
    public const string SignInAgain = "Sign in again.";
    public const string Empty = "No friends yet. Add one with their player code or mobile number.";
    [NodeName("friend_code")] public InputField FriendCode = null!;
    [NodeName("friend_list")] public ScrollArea List = null!;
    [NodeName("friends_hint")] public Label Hint = null!;
    [NodeName("own_code")] public Label OwnCode = null!;

    public IReadOnlyList<FriendEntry> Entries { get; private set; } = [];
    /// <summary>
    /// Null when no FriendNews is registered; the screen then still lists friends, but shows no
    /// invitations and gets no live updates.
    /// </summary>
    private FriendNews? News => App.TryGet<FriendNews>();
    /// <summary>
    /// _loading is true while a list request is out; _again remembers that a reload was asked for
    /// in that time.
    /// </summary>
    private bool _loading, _again;

    public override void Start()
    {
        PopUp.Hide();
        Loading.Hide();
        OwnCode.Text = PlayerProfile.PlayerId;
        if (News is { } news)
        {
            news.ConnectAsStored();
            news.Changed += Reload;
        }
        Reload();
    }

    /// <summary>
    /// FriendNews is an app service that outlives this screen, so without this its event would keep
    /// calling Reload on a screen that has ended.
    /// </summary>
    public override void OnEnd()
    {
        if (News is { } news) news.Changed -= Reload;
    }

    private string Url(string endpoint) => Base + ApiPaths.Of(endpoint);

    /// <summary>
    /// Puts the player's id and stored credentials before the fields of the single request, so each
    /// post made here is signed the same way.
    /// </summary>
    private (string, string)[] Signed(params (string, string)[] more) =>
        [("user_id", PlayerProfile.PlayerId), .. Wallet.WalletRequests.Credentials(Store), .. more];

    /// <summary>Loads the list again (once more after the load under way, when asked meanwhile).</summary>
    public void Reload()
    {
        // Requests made during a load fold into one: three calls while a reply is awaited lead to
        // a single further load.
        if (_loading) { _again = true; return; }
        _loading = true;
        StartSequence(Load(), "friends.load");
    }

    private IEnumerator Load()
    {
        Loading.Show();
        var request = Post(Url(ApiEndpoints.FriendsList), Signed());
        yield return Wait.For(request);
        // Cleared before the reply is checked, so a failed request does not block later reloads.
        _loading = false;
        if (Unreachable(request, out var split)) yield break;
        // Element 0 is not a friend row, so parsing starts at 1: with three elements, 1 and 2 are
        // read. Parse gives null for a row with too few parts or no id, and OfType drops it.
        Entries = [.. Enumerable.Range(1, split.Count - 1).Select(i => FriendEntry.Parse(split.Element(i))).OfType<FriendEntry>()];
        Show();
        if (_again) { _again = false; Reload(); }
    }

    public void Add()
    {
        var code = FriendCode.Text.Trim();
        if (code.Length == 0) { ShowPopUp(EnterCode); return; }
        StartSequence(Change(ApiEndpoints.FriendAdd, code, clearField: true), "friends.add");
    }

    /// <summary>
    /// Shared by add, answer, remove, block and unblock. The accept field is posted only when
    /// given, "1" for yes and "0" for no.
    /// </summary>
    private IEnumerator Change(string endpoint, string friend, string? accept = null, bool clearField = false)
    {
        Loading.Show();
        var request = Post(Url(endpoint), Signed([("friend", friend), .. accept is null ? Array.Empty<(string, string)>() : [("accept", accept)]]));
        yield return Wait.For(request);
        if (Unreachable(request, out var split)) yield break;
        var record = split.Record();
        var words = record.Length > 1 ? record[1] : "";
        // Only "1" in the first field means success. Otherwise the server's words, or a request to
        // sign in again if it sent none, are shown, and the typed code and the list stay as they
        // were.
        if (record[0] != "1") { ShowPopUp(words.Length > 0 ? words : SignInAgain); yield break; }
        if (clearField) FriendCode.Text = "";
        Hint.Text = words;
        Reload();
    }

    private void Answer(FriendEntry e, bool accept) => StartSequence(Change(ApiEndpoints.FriendAnswer, e.PlayerId, accept ? "1" : "0"), "friends.answer");
    private void Remove(FriendEntry e) => StartSequence(Change(ApiEndpoints.FriendRemove, e.PlayerId), "friends.remove");
    private void Block(FriendEntry e) => StartSequence(Change(ApiEndpoints.FriendBlock, e.PlayerId), "friends.block");
    private void Unblock(FriendEntry e) => StartSequence(Change(ApiEndpoints.FriendUnblock, e.PlayerId), "friends.unblock");

    /// <summary>A private table for the friend: the fee is chosen there, and the invitation goes once the table is made.</summary>
    private void Invite(FriendEntry e)
    {
        // The set-up runs before the switch. The FriendTable argument is what makes FriendNews
        // attach its helper to the screen that opens; unlike when joining, it carries no table
        // here.
        Shell.Lobby.PlayMode.PrivateTableSetUp(App);
        SwitchTo(ScreenNames.PrivateTableColourChoice, new FriendTable(e.PlayerId, e.Name));
    }

    private void Watch(FriendEntry e) => SwitchTo(ScreenNames.Watch, new WatchRequest(e.PlayerId, e.Name));

    public void Back() => SwitchTo(ScreenNames.Lobby);

    /// <summary>Rows: the open invitations first, then every friend, request and block.</summary>
    private void Show()
    {
        // ToList takes a copy, because removing children while walking the live collection would
        // break the loop.
        foreach (var old in List.Content.Children.ToList()) List.Content.Remove(old);
        List.SetContentHeight(0);
        // Runs on across both groups to place the rows, while names restart per group: after two
        // invitations the first friend has index 2 and the name "friend1" (2 - 2 + 1).
        var index = 0;
        var invites = News?.Invites ?? [];
        foreach (var invite in invites)
        {
            var n = "invite" + (index + 1);
            var row = Row(n, index++, $"{invite.Name} invites you", $"Private table · entry fee {FriendNews.Fee(invite.Fee)}", Theme.Primary);
            var i = invite;
            // Decline raises Changed, which reloads this list and so takes the row away.
            Buttons(row, n, ("join", "Join", () => News!.Join(i)), ("decline", "Decline", () => News!.Decline(i)));
        }
        foreach (var e in Entries)
        {
            var n = "friend" + (index - invites.Count + 1);
            var colour = e.Presence == FriendPresence.InMatch ? Theme.Primary : e.Presence == FriendPresence.Online ? Rgba.Hex("#2e9e5b") : Theme.CardMuted;
            var row = Row(n, index++, e.Name, e.Status, colour);
            var f = e;
            switch (e.Kind)
            {
                // Must stand before the plain Friend case, which would otherwise take these rows
                // too. A friend in a match can be watched but not invited.
                case FriendKinds.Friend when e.Presence == FriendPresence.InMatch:
                    Buttons(row, n, ("watch", "Watch", () => Watch(f)), ("remove", "Remove", () => Remove(f)), ("block", "Block", () => Block(f)));
                    break;
                case FriendKinds.Friend:
                    Buttons(row, n, ("invite", "Invite", () => Invite(f)), ("remove", "Remove", () => Remove(f)), ("block", "Block", () => Block(f)));
                    break;
                case FriendKinds.Incoming:
                    Buttons(row, n, ("accept", "Accept", () => Answer(f, true)), ("decline", "Decline", () => Answer(f, false)), ("block", "Block", () => Block(f)));
                    break;
                case FriendKinds.Outgoing:
                    // Withdrawing a request uses the same endpoint as removing a friend.
                    Buttons(row, n, ("cancel", "Cancel request", () => Remove(f)));
                    break;
                case FriendKinds.Blocked:
                    Buttons(row, n, ("unblock", "Unblock", () => Unblock(f)));
                    break;
            }
        }
        // Change may have just put the server's words in the hint, so an empty list replaces only
        // a blank hint, and a filled list clears only the Empty text.
        if (index == 0) Hint.Text = Hint.Text.Length > 0 && Hint.Text != Empty ? Hint.Text : Empty;
        else if (Hint.Text == Empty) Hint.Text = "";
    }

    private Picture Row(string name, int index, string title, string status, Rgba statusColour)
    {
        var row = Kit.ListRow(List, name, index, RowHeight);
        row.Add(new Picture(name + "_avatar", Pictures.Avatar, 85, 80, 110, 110));
        row.Add(new Label(name + "_name", title, 560, 55, 780, 56) { FontSize = Theme.BodySize, Bold = true, Color = Theme.CardText, Align = Align.Left });
        row.Add(new Label(name + "_status", status, 560, 112, 780, 48) { FontSize = Theme.SmallSize - 6, Color = statusColour, Align = Align.Left });
        return row;
    }

    private static void Buttons(Picture row, string name, params (string Suffix, string Text, Action Tap)[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var (suffix, text, tap) = buttons[i];
            // Steps of 300 for buttons 280 wide leave a gap of 20: three buttons sit at 180, 480
            // and 780. The first in the list gets the primary look, so callers put the main action
            // first.
            var x = 180 + i * 300;
            var b = i == 0
                ? Kit.Primary(row, name + "_" + suffix, text, x, 195, tap, 280, 84)
                : Kit.CardSecondary(row, name + "_" + suffix, text, x, 195, tap, 280, 84);
            b.FontSize = Theme.SmallSize - 6;
        }
    }
}
