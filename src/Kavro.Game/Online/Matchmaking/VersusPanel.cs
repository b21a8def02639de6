using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Turns;

namespace Kavro.Game.Online.Matchmaking;

/// <summary>
/// The opponent line-up: on the colour screen's card and on the versus panel, each seat with its
/// name, its id and, for a computer seat, the computer badge and its words ("Computer",
/// "Expert computer"). A search for real players only never seats a computer, so until a person is
/// found seat 2 names none: the line-up says who is looked for.
/// </summary>
public sealed class VersusPanel : Component
{
    private Board.MatchEntry MatchEntry => App.Get<Board.MatchEntry>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    [NodeName("player1")] public Label Name1 = null!;
    [NodeName("player2")] public Label Name2 = null!;
    [NodeName("player3")] public Label Name3 = null!;
    [NodeName("player4")] public Label Name4 = null!;
    [NodeName("p1")] public Node Seat1Panel = null!;
    [NodeName("p2")] public Node Seat2Panel = null!;
    [NodeName("p3")] public Node Seat3Panel = null!;
    [NodeName("p4")] public Node Seat4Panel = null!;

    private Label NameLabel(int seat) => seat switch { 1 => Name1, 2 => Name2, 3 => Name3, _ => Name4 };
    private Node Panel(int seat) => seat switch { 1 => Seat1Panel, 2 => Seat2Panel, 3 => Seat3Panel, _ => Seat4Panel };

    public override void Start()
    {
        for (var k = 1; k <= 4; k++) Panel(k).Hide();
    }

    public const string PersonWanted = "A person with your fee";
    public const string PersonOnlyKind = "Real players only";

    /// <summary>Seat 2 waits for a person only: a two-seat coin game searching (or set to search) for real players alone.</summary>
    private bool PersonOnly => Seats.GamePlayType == Protocol.GameType.CoinMatch && Seats.PlayerCount == 2
        && Screen.TryGet<RandomMatchSearch>() is { Available: true } search
        && (search.IsSearching ? search.RealPlayersOnly : RandomMatchSearch.RealOnly(App));

    public void ShowLineUp()
    {
        for (var k = 1; k <= 4; k++) NameLabel(k).Text = NameOf(k);
        if (Seats.PlayerCount == 2)
        {
            var odd = Seats.PlayerSeats[0] is 1 or 3;
            for (var k = 1; k <= 4; k++) Panel(k).SetActive(odd == (k % 2 == 1));
        }
        else for (var k = 1; k <= 4; k++) Panel(k).Show();
        for (var k = 1; k <= 4; k++)
        {
            Describe(Panel(k), k);
            foreach (var layout in new[] { "player_2", "player_4" })
                if (Screen.Find(layout + "/row" + k) is { } row)
                {
                    ((Label)row.Find("name")!).Text = NameOf(k);
                    Describe(row, k);
                }
        }
        Tint();
    }

    /// <summary>The seats' avatars in the colours the board will draw them in.</summary>
    public void Tint()
    {
        for (var k = 1; k <= 4; k++)
        {
            var colour = SeatTint.ColourOf(k, Seats.PickedColour) is var c and > 0 ? c : k;
            foreach (var holder in new[] { Panel(k), Screen.Find("player_2/row" + k), Screen.Find("player_4/row" + k) })
                if (holder?.Find("avatar") is Picture a) a.Tint = SeatTint.Tint(colour);
        }
    }

    /// <summary>"Online · 4 players" before the service seats the table: the other three seats name nobody yet.</summary>
    private bool Wanted(int seat) => seat == 2 && PersonOnly || seat != 4 && Seats.PeopleSearch && !Seats.Table;

    public const string PeopleOrComputerKind = "A person, or a computer after 20 s";

    private string NameOf(int seat) => Wanted(seat) ? PersonWanted : Seats.Names[seat - 1];

    private void Describe(Node holder, int seat)
    {
        if (Wanted(seat))
        {
            holder.Find("robot")?.Hide();
            if (holder.Find("kind") is Label wanted)
                wanted.Text = Seats.PeopleSearch && !Online.Matchmaking.RandomMatchSearch.RealOnly(App) ? PeopleOrComputerKind : PersonOnlyKind;
            if (holder.Find("id") is Label none) none.Text = "";
            return;
        }
        var computer = App.Get<MatchRecord>().IsComputer(seat);
        var words = App.Get<MatchRecord>().KindText(seat) ?? "You";
        if (holder.Find("robot") is { } robot) robot.SetActive(computer);
        if (holder.Find("kind") is Label kind) kind.Text = words;
        if (holder.Find("id") is Label id) id.Text = MatchEntry.IdOf(seat, App.Get<Account.PlayerProfile>().PlayerId);
    }
}
