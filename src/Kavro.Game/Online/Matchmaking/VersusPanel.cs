using Kavro.Engine;
using Kavro.Game.Match;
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
    private MatchRecord.SetUp PlayerStatus => App.Get<MatchRecord>().Seats;
    [NodeName("player1")] public Label Player1 = null!;
    [NodeName("player2")] public Label Player2 = null!;
    [NodeName("player3")] public Label Player3 = null!;
    [NodeName("player4")] public Label Player4 = null!;
    [NodeName("p1")] public Node P1 = null!;
    [NodeName("p2")] public Node P2 = null!;
    [NodeName("p3")] public Node P3 = null!;
    [NodeName("p4")] public Node P4 = null!;

    private Label Label(int seat) => seat switch { 1 => Player1, 2 => Player2, 3 => Player3, _ => Player4 };
    private Node Panel(int seat) => seat switch { 1 => P1, 2 => P2, 3 => P3, _ => P4 };

    public override void Start()
    {
        for (var k = 1; k <= 4; k++) Panel(k).Hide();
    }

    public const string PersonWanted = "A person with your fee";
    public const string PersonOnlyKind = "Real players only";

    /// <summary>Seat 2 waits for a person only: a two-seat coin game searching (or set to search) for real players alone.</summary>
    private bool PersonOnly => PlayerStatus.GamePlayType == Protocol.GameType.CoinMatch && PlayerStatus.NumberOfPlayer == 2
        && Screen.TryGet<RandomMatchSearch>() is { Available: true } search
        && (search.IsSearching ? search.RealPlayersOnly : RandomMatchSearch.RealOnly(App));

    public void Set()
    {
        for (var k = 1; k <= 4; k++) Label(k).Text = NameOf(k);
        if (PlayerStatus.NumberOfPlayer == 2)
        {
            var odd = PlayerStatus.PositionOfPlayer[0] is 1 or 3;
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
            var colour = SeatTint.ColourOf(k, PlayerStatus.BoardStatus) is var c and > 0 ? c : k;
            foreach (var holder in new[] { Panel(k), Screen.Find("player_2/row" + k), Screen.Find("player_4/row" + k) })
                if (holder?.Find("avatar") is Picture a) a.Tint = SeatTint.Tint(colour);
        }
    }

    /// <summary>"Online · 4 players" before the service seats the table: the other three seats name nobody yet.</summary>
    private bool Wanted(int seat) => seat == 2 && PersonOnly || seat != 4 && PlayerStatus.PeopleSearch && !PlayerStatus.Table;

    public const string PeopleOrComputerKind = "A person, or a computer after 20 s";

    private string NameOf(int seat) => Wanted(seat) ? PersonWanted : PlayerStatus.Name1[seat - 1];

    private void Describe(Node holder, int seat)
    {
        if (Wanted(seat))
        {
            holder.Find("robot")?.Hide();
            if (holder.Find("kind") is Label wanted)
                wanted.Text = PlayerStatus.PeopleSearch && !Online.Matchmaking.RandomMatchSearch.RealOnly(App) ? PeopleOrComputerKind : PersonOnlyKind;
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
