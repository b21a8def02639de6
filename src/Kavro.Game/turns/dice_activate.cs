using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Board;

namespace Kavro.Game.Turns;

/// <summary>Whose turn it is: the first seat, passing the turn, and waking the seat to move.</summary>
public sealed class dice_activate : Component
{
    private MatchRecord parent_pot => App.Get<MatchRecord>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public const double FirstRollDelay = 4.0;

    /// <summary>In a "pvt" match, 1 on the phone that created the room (it moves first).</summary>
    public int pvt_master { get => Record.RemoteMaster; set => Record.RemoteMaster = value; }
    private MatchRecord Record => App.Get<MatchRecord>();

    public int startnumber;
    public int sub_startnumber;
    public Button d1 = null!, d2 = null!, d3 = null!, d4 = null!;
    /// <summary>The blank face shown when a seat's turn begins.</summary>
    public readonly string null1 = Pictures.Die;

    private dice _dice = null!;
    private hand_animatio _hands = null!;
    private time _time = null!;

    public Button Die(int seat) => seat switch { 1 => d1, 2 => d2, 3 => d3, _ => d4 };

    public override void Start()
    {
        _dice = Find<dice>();
        _hands = Find<hand_animatio>();
        _time = Find<time>();
        if (player_status.game_play_type == GameType.pvt)
        {
            if (pvt_master == 1) { startnumber = 4; sub_startnumber = 1; }
            else { startnumber = 2; sub_startnumber = 0; }
        }
        else if (player_status.by_service)
        {
            // The service drew who opens.
            startnumber = player_status.first_seat;
            sub_startnumber = startnumber == player_status.position_of_player[0] ? 0 : 1;
        }
        else if (player_status.num_of_player == 2)
        {
            sub_startnumber = App.Random.Next(0, 2);
            startnumber = player_status.position_of_player[sub_startnumber];
        }
        else startnumber = App.Random.Next(1, 5);
        parent_pot.Begin(startnumber);
        _time.pot_act_call(startnumber);
        dice_act();
    }

    /// <summary>The turn has passed: wakes the seat the match says is to move.</summary>
    public void dice_act1()
    {
        var next = parent_pot.Match.Seat;
        if (next == 0) return;
        startnumber = next;
        if (player_status.num_of_player == 2) sub_startnumber = Array.IndexOf(player_status.position_of_player, next, 0, 2) is var i and >= 0 ? i : sub_startnumber;
        _time.pot_act_call(startnumber);
        dice_act();
    }

    /// <summary>Wakes seat <see cref="startnumber"/>: a person's die waits for a tap, a computer rolls by itself.</summary>
    public void dice_act()
    {
        var k = startnumber;
        for (var s = 1; s <= 4; s++) Die(s).Active = s == k;
        var die = Die(k);
        die.Image = null1;
        parent_pot.dice = die;
        if (player_status.Remote(k))
        {
            // The service's rolls for this seat arrive as room events.
            die.Interactable = false;
            remote_turn = true;
            return;
        }
        switch (player_status.type[k - 1])
        {
            case "human":
                _hands.animation_on(k);
                die.Interactable = true;
                break;
            case "sbot":
                die.Interactable = false;
                StartSequence(ait22(), "dice_activate.ait22");
                break;
            default:
                die.Interactable = false;
                StartSequence(ait(), "dice_activate.ait");
                break;
        }
    }

    /// <summary>Online, the other phone's seat is to roll: its die may be shown when it arrives.</summary>
    public bool remote_turn;

    public IEnumerator ait()
    {
        // The other phone's rolls arrive as room events.
        if (player_status.game_play_type == GameType.pvt)
        {
            remote_turn = true;
            yield break;
        }
        yield return Wait.Seconds(FirstRollDelay);
        _dice.roll_normal_bot();
    }

    public IEnumerator ait22()
    {
        yield return Wait.Seconds(FirstRollDelay);
        _dice.roll_special_bot();
    }

    /// <summary>No die can be tapped any more.</summary>
    public void dice_clear()
    {
        for (var s = 1; s <= 4; s++) Die(s).Interactable = false;
    }
}
