using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Turns;

/// <summary>Whose turn it is: the first seat, passing the turn, and waking the seat to move.</summary>
public sealed class TurnOrder : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public const double FirstRollDelay = 4.0;

    /// <summary>In a "pvt" match, 1 in the app that created the room (it moves first).</summary>
    public int MadeRoom { get => Record.MadeRoom; set => Record.MadeRoom = value; }
    private MatchRecord Record => App.Get<MatchRecord>();

    public int SeatToMove;
    public int PlayerIndexToMove;
    [NodeName("d1")] public Button Die1 = null!;
    [NodeName("d2")] public Button Die2 = null!;
    [NodeName("d3")] public Button Die3 = null!;
    [NodeName("d4")] public Button Die4 = null!;
    /// <summary>The blank face shown when a seat's turn begins.</summary>
    public readonly string BlankFace = Pictures.Die;

    private DiceRoller _dice = null!;
    private PointingHand _hands = null!;
    private TurnTimer _time = null!;

    public Button Die(int seat) => seat switch { 1 => Die1, 2 => Die2, 3 => Die3, _ => Die4 };

    public override void Start()
    {
        _dice = Find<DiceRoller>();
        _hands = Find<PointingHand>();
        _time = Find<TurnTimer>();
        if (Seats.GamePlayType == GameType.Online)
        {
            if (MadeRoom == 1) { SeatToMove = 4; PlayerIndexToMove = 1; }
            else { SeatToMove = 2; PlayerIndexToMove = 0; }
        }
        else if (Seats.ByService)
        {
            // The service drew who opens.
            SeatToMove = Seats.FirstSeat;
            PlayerIndexToMove = SeatToMove == Seats.PlayerSeats[0] ? 0 : 1;
        }
        else if (Seats.PlayerCount == 2)
        {
            PlayerIndexToMove = App.Random.Next(0, 2);
            SeatToMove = Seats.PlayerSeats[PlayerIndexToMove];
        }
        else SeatToMove = App.Random.Next(1, 5);
        Record.Begin(SeatToMove);
        _time.StartTimer(SeatToMove);
        WakeSeatToMove();
    }

    /// <summary>The turn has passed: wakes the seat the match says is to move.</summary>
    public void PassTurn()
    {
        var next = Record.Match.Seat;
        if (next == 0) return;
        SeatToMove = next;
        if (Seats.PlayerCount == 2) PlayerIndexToMove = Array.IndexOf(Seats.PlayerSeats, next, 0, 2) is var i and >= 0 ? i : PlayerIndexToMove;
        _time.StartTimer(SeatToMove);
        WakeSeatToMove();
    }

    /// <summary>Wakes seat <see cref="SeatToMove"/>: a person's die waits for a click, a computer rolls by itself.</summary>
    public void WakeSeatToMove()
    {
        var k = SeatToMove;
        for (var s = 1; s <= 4; s++) Die(s).Active = s == k;
        var die = Die(k);
        die.Image = BlankFace;
        Record.Dice = die;
        if (Seats.Remote(k))
        {
            // The service's rolls for this seat arrive as room events.
            die.Interactable = false;
            RemoteTurn = true;
            return;
        }
        switch (Seats.Kinds[k - 1])
        {
            case "human":
                _hands.AnimationOn(k);
                die.Interactable = true;
                break;
            case "sbot":
                die.Interactable = false;
                StartSequence(ExpertRollsFirst(), "dice_activate.ait22");
                break;
            default:
                die.Interactable = false;
                StartSequence(ComputerRollsFirst(), "dice_activate.ait");
                break;
        }
    }

    /// <summary>Online, the other player's seat is to roll: its die may be shown when it arrives.</summary>
    public bool RemoteTurn;

    public IEnumerator ComputerRollsFirst()
    {
        // The other player's rolls arrive as room events.
        if (Seats.GamePlayType == GameType.Online)
        {
            RemoteTurn = true;
            yield break;
        }
        yield return Wait.Seconds(FirstRollDelay);
        _dice.RollForComputer();
    }

    public IEnumerator ExpertRollsFirst()
    {
        yield return Wait.Seconds(FirstRollDelay);
        _dice.RollForExpert();
    }

    /// <summary>No die can be clicked any more.</summary>
    public void LockDice()
    {
        for (var s = 1; s <= 4; s++) Die(s).Interactable = false;
    }
}
