using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>Shows the tokens and corners of the seats in play: all four, or green and blue in a two-seat match.</summary>
public sealed class SeatsInPlay : Component
{
    private MatchRecord.SetUp PlayerStatus => App.Get<MatchRecord>().Seats;
    [NodeName("p1")] public Picture P1 = null!;
    [NodeName("p2")] public Picture P2 = null!;
    [NodeName("p3")] public Picture P3 = null!;
    [NodeName("p4")] public Picture P4 = null!;
    [NodeName("ad1")] public Picture Ad1 = null!;
    [NodeName("ad2")] public Picture Ad2 = null!;
    [NodeName("ad3")] public Picture Ad3 = null!;
    [NodeName("ad4")] public Picture Ad4 = null!;
    [NodeName("pt1")] public Label Pt1 = null!;
    [NodeName("pt2")] public Label Pt2 = null!;
    [NodeName("pt3")] public Label Pt3 = null!;
    [NodeName("pt4")] public Label Pt4 = null!;

    public Button Token(string id) => (Button)Screen.Root.Find(GamePlayScreen.BoardFrame + "/" + id)!;
    public Button R01 => Token("r1");
    public Button G01 => Token("g1");
    public Button Y01 => Token("y1");
    public Button B01 => Token("b1");

    private IEnumerable<Node> SeatObjects(int seat)
    {
        var letter = "rgyb"[seat - 1];
        for (var k = 1; k <= 4; k++) yield return Token($"{letter}{k}");
        yield return seat switch { 1 => P1, 2 => P2, 3 => P3, _ => P4 };
        yield return seat switch { 1 => Ad1, 2 => Ad2, 3 => Ad3, _ => Ad4 };
        yield return seat switch { 1 => Pt1, 2 => Pt2, 3 => Pt3, _ => Pt4 };
    }

    public override void Start()
    {
        for (var s = 1; s <= 4; s++) foreach (var n in SeatObjects(s)) n.Hide();
        if (PlayerStatus.NumberOfPlayer == 4)
        {
            for (var s = 1; s <= 4; s++) foreach (var n in SeatObjects(s)) n.Show();
        }
        else if (PlayerStatus.NumberOfPlayer == 2)
        {
            var shown = PlayerStatus.PositionOfPlayer[0] is 1 or 3 ? new[] { 1, 3 } : [2, 4];
            foreach (var s in shown) foreach (var n in SeatObjects(s)) n.Show();
        }
    }
}
