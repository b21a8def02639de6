/*
 * Start hides all four seats' nodes through SeatObjects, then uses the same list to show only the
 * seats the match record has in play.
 */
using Kavro.Engine;
using Kavro.Game.Shell.Ui;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>Shows the tokens and corners of the seats in play: all four, or green and blue in a two-seat match.</summary>
public sealed class board_controll : Component
{
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public Picture p1 = null!, p2 = null!, p3 = null!, p4 = null!, ad1 = null!, ad2 = null!, ad3 = null!, ad4 = null!;
    public Label pt1 = null!, pt2 = null!, pt3 = null!, pt4 = null!;

    /// <summary>
    /// Searches the board frame by path on each call; no button is cached here.
    /// </summary>
    public Button Token(string id) => (Button)Screen.Root.Find(GamePlayScreen.BoardFrame + "/" + id)!;
    public Button r01 => Token("r1");
    public Button g01 => Token("g1");
    public Button y01 => Token("y1");
    public Button b01 => Token("b1");

    private IEnumerable<Node> SeatObjects(int seat)
    {
        // Seats count from 1, so seat 2 gives 'g' and tokens g1 to g4; a seat outside 1 to 4
        // throws here.
        var letter = "rgyb"[seat - 1];
        for (var k = 1; k <= 4; k++) yield return Token($"{letter}{k}");
        yield return seat switch { 1 => p1, 2 => p2, 3 => p3, _ => p4 };
        yield return seat switch { 1 => ad1, 2 => ad2, 3 => ad3, _ => ad4 };
        yield return seat switch { 1 => pt1, 2 => pt2, 3 => pt3, _ => pt4 };
    }

    public override void Start()
    {
        for (var s = 1; s <= 4; s++) foreach (var n in SeatObjects(s)) n.Hide();
        // A count other than 4 or 2 leaves every seat hidden.
        if (player_status.num_of_player == 4)
        {
            for (var s = 1; s <= 4; s++) foreach (var n in SeatObjects(s)) n.Show();
        }
        else if (player_status.num_of_player == 2)
        {
            // The first position picks the pair: 3 shows seats 1 and 3, while 2 shows seats 2 and
            // 4.
            var shown = player_status.position_of_player[0] is 1 or 3 ? new[] { 1, 3 } : [2, 4];
            foreach (var s in shown) foreach (var n in SeatObjects(s)) n.Show();
        }
    }
}
