using Kavro.Engine;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// The service's mark on a table before its match begins: players at it connect from one address or one
/// device. Shown over the table's panels with a way to leave while nothing is lost.
/// </summary>
public sealed class SharedAddressWarning : RoomReceiver
{
    public const string Title = "Same address";
    public const string LeaveFree = "You may leave now: a match that has not begun costs you nothing.";

    [NodeName("shared_warning")] public Node Panel = null!;
    [NodeName("shared_text")] public Label Text = null!;

    private bool _started;

    public override void Start()
    {
        base.Start();
        Panel.Hide();
    }

    /// <summary>The words for the marked players, as this player sees them.</summary>
    public static string Words(IReadOnlyList<string> marked, string me, IReadOnlyList<RoomPlayer> players)
    {
        string NameOf(string id) => players.FirstOrDefault(p => p.Id == id)?.Name is { Length: > 0 } n ? n : id;
        var others = marked.Where(id => id != me).Select(NameOf).ToList();
        static string List(IReadOnlyList<string> n) => n.Count <= 1 ? string.Join("", n) : string.Join(", ", n.Take(n.Count - 1)) + " and " + n[^1];
        var names = List(others);
        return marked.Contains(me)
            ? $"{List(["You", .. others])} connect from one address or one device. If you do not know them, leave. {LeaveFree}"
            : $"{names} connect from one address or one device: they could be playing together. {LeaveFree}";
    }

    public override void OnSharedAddress(IReadOnlyList<string> playerIds)
    {
        if (_started || Rooms == null) return;
        Text.Text = Words(playerIds, Rooms.PlayerId, Rooms.Room?.Players ?? []);
        Panel.Show();
    }

    /// <summary>The table changed (someone left, or this app is at another one): the mark comes again if it still holds.</summary>
    public override void OnPlayerLeft(RoomPlayer player) => Panel.Hide();

    public override void OnJoined(RoomInfo room) => Panel.Hide();

    public override void OnMatchStarted(string commitment)
    {
        _started = true;
        Panel.Hide();
    }

    /// <summary>Leaves the table before its match: a paid fee is asked back, as the screen's own back does.</summary>
    public void Leave()
    {
        Panel.Hide();
        if (TryFind<Table.PrivateTable>() is { } table) { table.Back(); return; }
        TryFind<Matchmaking.RandomMatchSearch>()?.LeaveBeforeStart();
        Screen.Find("vs")?.Hide();
        if (TryFind<Matchmaking.ColourChoice>() is not { } entry) return;
        // The search's fee bought no match: with the seat given up it is the player's to ask back.
        entry.PaidUnplayed = true;
        entry.Back();
    }

    public static void Build(Screen s)
    {
        var c = new SharedAddressWarning();
        // Low on the screen, clear of the table's buttons and above the fee line.
        var panel = s.Add(new Picture("shared_warning", Pictures.Panel, Kit.W / 2, 1652, 1000, 384) { Tint = Theme.Card, Corner = 40, Order = 905, Outline = 6, OutlineColor = Theme.Danger });
        panel.Add(new Label("shared_title", Title, 500, 48, 900, 60) { FontSize = Theme.BodySize, Bold = true, Color = Theme.Danger });
        panel.Add(new Label("shared_text", "", 500, 168, 940, 170) { FontSize = Theme.SmallSize - 2, Color = Theme.CardText, Wrap = true });
        Kit.Primary(panel, "shared_leave", "Leave the table", 500, 318, c.Leave, 600, 90).Operation = "shared_address.leave";
        s.Attach(c);
    }
}
