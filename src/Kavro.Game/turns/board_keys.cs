using Kavro.Protocol;
using Kavro.Engine;
using Kavro.Game.Board;

namespace Kavro.Game.Turns;

/// <summary>Keyboard play: Space rolls the die of the person to move, 1 to 4 moves that seat's token of that number.</summary>
public sealed class board_keys : Component
{
    private MatchRecord parent_pot => App.Get<MatchRecord>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    private dice _dice = null!;
    private dice_activate _turns = null!;

    public override void Start()
    {
        _dice = Find<dice>();
        _turns = Find<dice_activate>();
    }

    public override void Update(float dt)
    {
        if (App.KeyPressed(Key.Space))
        {
            var die = parent_pot.dice;
            if (die is { Interactable: true, Shown: true } && player_status.type[_turns.startnumber - 1] == SeatKind.human) _dice.roll();
        }
        for (var k = 1; k <= 4; k++)
        {
            if (!App.KeyPressed(Key.D0 + k)) continue;
            var seat = _turns.startnumber;
            var token = _dice.Token((seat - 1) * 4 + k - 1);
            if (token is { Interactable: true, Shown: true }) MoverOf(token).move_step();
        }
    }

    // Apart from Update, so a frame with no key pressed makes no closure for the lookup.
    private pot_mover MoverOf(Button token) => Screen.All<pot_mover>().First(m => m.Node == token);
}
