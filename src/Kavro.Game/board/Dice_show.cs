using Kavro.Engine;
using Kavro.Game.Shell.Ui;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>The dice of the seats in play. Each seat has one die; the tokens own the names b1..b4.</summary>
public sealed class Dice_show : Component
{
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    private Button Die(int seat) => (Button)Screen.Root.Find($"p{seat}/d{seat}")!;
    public Button b1 => Die(1);
    public Button b2 => Die(2);
    public Button b3 => Die(3);
    public Button b4 => Die(4);

    public override void Start()
    {
        var two = player_status.num_of_player == 2;
        b1.Active = !two;
        b3.Active = !two;
        b2.Active = true;
        b4.Active = true;
    }
}
