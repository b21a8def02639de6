using Kavro.Protocol;
using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>Keyboard play: Space rolls the die of the person to move, 1 to 4 moves that seat's token of that number.</summary>
public sealed class BoardKeys : Component
{
    private MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    private DiceRoller _dice = null!;
    private TurnOrder _turns = null!;

    public override void Start()
    {
        _dice = Find<DiceRoller>();
        _turns = Find<TurnOrder>();
    }

    public override void Update(float dt)
    {
        if (App.KeyPressed(Key.Space))
        {
            var die = Record.Dice;
            if (die is { Interactable: true, Shown: true } && Seats.Kinds[_turns.SeatToMove - 1] == SeatKind.Human) _dice.Roll();
        }
        for (var k = 1; k <= 4; k++)
        {
            if (!App.KeyPressed(Key.D0 + k)) continue;
            var seat = _turns.SeatToMove;
            var token = _dice.Token((seat - 1) * 4 + k - 1);
            if (token is { Interactable: true, Shown: true }) MoverOf(token).MoveOnClick();
        }
    }

    // Apart from Update, so a frame with no key pressed makes no closure for the lookup.
    private TokenMover MoverOf(Button token) => Screen.All<TokenMover>().First(m => m.Node == token);
}
