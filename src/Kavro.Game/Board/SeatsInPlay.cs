/*
 * Decides once, at the start, which seats' nodes are visible. It hides everything, shows the seats
 * the player count calls for, then hides the tokens the variant leaves out. The order matters,
 * because showing a seat shows all four of its tokens.
 */
using Kavro.Engine;
using Kavro.Game.Turns;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Board;

/// <summary>Shows the tokens and corners of the seats in play: all four, or green and blue in a two-seat match;
/// two tokens a seat in the quick game.</summary>
public sealed class SeatsInPlay : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    [NodeName("p1")] public Picture Corner1 = null!;
    [NodeName("p2")] public Picture Corner2 = null!;
    [NodeName("p3")] public Picture Corner3 = null!;
    [NodeName("p4")] public Picture Corner4 = null!;
    [NodeName("ad1")] public Picture Avatar1 = null!;
    [NodeName("ad2")] public Picture Avatar2 = null!;
    [NodeName("ad3")] public Picture Avatar3 = null!;
    [NodeName("ad4")] public Picture Avatar4 = null!;
    [NodeName("pt1")] public Label Name1 = null!;
    [NodeName("pt2")] public Label Name2 = null!;
    [NodeName("pt3")] public Label Name3 = null!;
    [NodeName("pt4")] public Label Name4 = null!;

    public Button Token(string id) => (Button)Screen.Root.Find(GamePlayScreen.BoardFrame + "/" + id)!;
    public Button RedFirstToken => Token("r1");
    public Button GreenFirstToken => Token("g1");
    public Button YellowFirstToken => Token("y1");
    public Button BlueFirstToken => Token("b1");

    /// <summary>
    /// Yields a seat's seven nodes: four tokens, corner, avatar and name. The seat must be 1 to 4,
    /// as it indexes the letters.
    /// </summary>
    private IEnumerable<Node> SeatObjects(int seat)
    {
        var letter = "rgyb"[seat - 1];
        for (var k = 1; k <= 4; k++) yield return Token($"{letter}{k}");
        yield return seat switch { 1 => Corner1, 2 => Corner2, 3 => Corner3, _ => Corner4 };
        yield return seat switch { 1 => Avatar1, 2 => Avatar2, 3 => Avatar3, _ => Avatar4 };
        yield return seat switch { 1 => Name1, 2 => Name2, 3 => Name3, _ => Name4 };
    }

    public override void Start()
    {
        // Starting from all hidden means a player count other than 2 or 4 shows no seat.
        for (var s = 1; s <= 4; s++) foreach (var n in SeatObjects(s)) n.Hide();
        if (Seats.PlayerCount == 4)
        {
            for (var s = 1; s <= 4; s++) foreach (var n in SeatObjects(s)) n.Show();
        }
        else if (Seats.PlayerCount == 2)
        {
            // Two players sit at 1 and 3 or at 2 and 4; the first listed seat tells which pair.
            var shown = Seats.PlayerSeats[0] is 1 or 3 ? new[] { 1, 3 } : [2, 4];
            foreach (var s in shown) foreach (var n in SeatObjects(s)) n.Show();
        }
        // The quick game's tokens 3 and 4 wait at home all match: nothing to show.
        var perSeat = LudoRules.TokensPerSeat(Seats.Variant);
        // With two tokens a seat this hides numbers 3 and 4; with four the inner loop does not
        // run.
        for (var s = 1; s <= 4; s++)
            for (var k = perSeat + 1; k <= 4; k++) Token($"{"rgyb"[s - 1]}{k}").Hide();
    }
}
