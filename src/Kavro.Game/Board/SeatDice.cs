using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>The dice of the seats in play. Each seat has one die; the tokens own the names b1..b4.</summary>
public sealed class SeatDice : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    private Button Die(int seat) => (Button)Screen.Root.Find($"p{seat}/d{seat}")!;
    public Button Die1 => Die(1);
    public Button Die2 => Die(2);
    public Button Die3 => Die(3);
    public Button Die4 => Die(4);

    public override void Start()
    {
        var two = Seats.PlayerCount == 2;
        Die1.Active = !two;
        Die3.Active = !two;
        Die2.Active = true;
        Die4.Active = true;
    }
}
