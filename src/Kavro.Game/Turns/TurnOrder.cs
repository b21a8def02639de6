using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Turns;

/// <summary>Whose turn it is: the first seat, passing the turn, and waking the seat to move.</summary>
public sealed class TurnOrder : Component
{
    private MatchRecord.SetUp PlayerStatus => App.Get<MatchRecord>().Seats;
    public const double FirstRollDelay = 4.0;

    /// <summary>In a "pvt" match, 1 in the app that created the room (it moves first).</summary>
    public int PrivateMaster { get => Record.RemoteMaster; set => Record.RemoteMaster = value; }
    private MatchRecord Record => App.Get<MatchRecord>();

    public int StartNumber;
    public int SubStartNumber;
    [NodeName("d1")] public Button D1 = null!;
    [NodeName("d2")] public Button D2 = null!;
    [NodeName("d3")] public Button D3 = null!;
    [NodeName("d4")] public Button D4 = null!;
    /// <summary>The blank face shown when a seat's turn begins.</summary>
    public readonly string Null1 = Pictures.Die;

    private DiceRoller _dice = null!;
    private PointingHand _hands = null!;
    private TurnTimer _time = null!;

    public Button Die(int seat) => seat switch { 1 => D1, 2 => D2, 3 => D3, _ => D4 };

    public override void Start()
    {
        _dice = Find<DiceRoller>();
        _hands = Find<PointingHand>();
        _time = Find<TurnTimer>();
        if (PlayerStatus.GamePlayType == GameType.Online)
        {
            if (PrivateMaster == 1) { StartNumber = 4; SubStartNumber = 1; }
            else { StartNumber = 2; SubStartNumber = 0; }
        }
        else if (PlayerStatus.ByService)
        {
            // The service drew who opens.
            StartNumber = PlayerStatus.FirstSeat;
            SubStartNumber = StartNumber == PlayerStatus.PositionOfPlayer[0] ? 0 : 1;
        }
        else if (PlayerStatus.NumberOfPlayer == 2)
        {
            SubStartNumber = App.Random.Next(0, 2);
            StartNumber = PlayerStatus.PositionOfPlayer[SubStartNumber];
        }
        else StartNumber = App.Random.Next(1, 5);
        Record.Begin(StartNumber);
        _time.StartTimer(StartNumber);
        DiceAct();
    }

    /// <summary>The turn has passed: wakes the seat the match says is to move.</summary>
    public void DiceAct1()
    {
        var next = Record.Match.Seat;
        if (next == 0) return;
        StartNumber = next;
        if (PlayerStatus.NumberOfPlayer == 2) SubStartNumber = Array.IndexOf(PlayerStatus.PositionOfPlayer, next, 0, 2) is var i and >= 0 ? i : SubStartNumber;
        _time.StartTimer(StartNumber);
        DiceAct();
    }

    /// <summary>Wakes seat <see cref="StartNumber"/>: a person's die waits for a click, a computer rolls by itself.</summary>
    public void DiceAct()
    {
        var k = StartNumber;
        for (var s = 1; s <= 4; s++) Die(s).Active = s == k;
        var die = Die(k);
        die.Image = Null1;
        Record.Dice = die;
        if (PlayerStatus.Remote(k))
        {
            // The service's rolls for this seat arrive as room events.
            die.Interactable = false;
            RemoteTurn = true;
            return;
        }
        switch (PlayerStatus.Type[k - 1])
        {
            case "human":
                _hands.AnimationOn(k);
                die.Interactable = true;
                break;
            case "sbot":
                die.Interactable = false;
                StartSequence(ExpertFirstRoll(), "dice_activate.ait22");
                break;
            default:
                die.Interactable = false;
                StartSequence(ComputerFirstRoll(), "dice_activate.ait");
                break;
        }
    }

    /// <summary>Online, the other player's seat is to roll: its die may be shown when it arrives.</summary>
    public bool RemoteTurn;

    public IEnumerator ComputerFirstRoll()
    {
        // The other player's rolls arrive as room events.
        if (PlayerStatus.GamePlayType == GameType.Online)
        {
            RemoteTurn = true;
            yield break;
        }
        yield return Wait.Seconds(FirstRollDelay);
        _dice.RollNormalBot();
    }

    public IEnumerator ExpertFirstRoll()
    {
        yield return Wait.Seconds(FirstRollDelay);
        _dice.RollSpecialBot();
    }

    /// <summary>No die can be clicked any more.</summary>
    public void DiceClear()
    {
        for (var s = 1; s <= 4; s++) Die(s).Interactable = false;
    }
}
