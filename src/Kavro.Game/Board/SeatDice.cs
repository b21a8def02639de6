using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>The dice of the seats in play. Each seat has one die; the tokens own the names b1..b4.</summary>
public sealed class SeatDice : Component
{
    private MatchRecord.SetUp PlayerStatus => App.Get<MatchRecord>().Seats;
    private Button Die(int seat) => (Button)Screen.Root.Find($"p{seat}/d{seat}")!;
    public Button B1 => Die(1);
    public Button B2 => Die(2);
    public Button B3 => Die(3);
    public Button B4 => Die(4);

    public override void Start()
    {
        var two = PlayerStatus.NumberOfPlayer == 2;
        B1.Active = !two;
        B3.Active = !two;
        B2.Active = true;
        B4.Active = true;
    }
}
