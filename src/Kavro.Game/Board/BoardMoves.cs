using Kavro.Engine;
using Kavro.Game.Turns;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Board;

/// <summary>The match screen's side of a roll: its bonus markers, token shadows, token movers and the computer's choice.</summary>
public sealed class BoardMoves(Screen screen) : IBoardMoves
{
    // Found once the screen is built: every roll and every offered token asks for them.
    private BonusMarkers? _points;
    private TokenShadows? _shadows;
    private ChosenMoves? _control;
    private bool _found;

    private void FindParts()
    {
        if (_found) return;
        _points = screen.TryGet<BonusMarkers>();
        _shadows = screen.TryGet<TokenShadows>();
        _found = true;
    }

    public bool ShowSixBonus(Button die)
    {
        FindParts();
        if (_points is null) return false;
        _points.ShowSixBonus(die);
        return true;
    }

    public void Mark(Button token, bool on)
    {
        FindParts();
        _shadows?.Mark(token, on);
    }

    public void MoveOwn(Button token) => MoverOf(token).MoveOwn(auto: true);

    public void Show(Button token, MatchOutcome outcome) => MoverOf(token).Show(outcome, touch: true);

    public void Choose(int seat) => (_control ??= screen.Get<ChosenMoves>()).Choose(seat is 1 or 2 or 3 ? seat : 4);

    private TokenMover MoverOf(Button token) => screen.All<TokenMover>().First(m => m.Node == token);
}
