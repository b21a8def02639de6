using Kavro.Game.Board;
using Kavro.Game.Online.Net;
using Kavro.Game.Turns;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// The online board opened by "Rejoin your match": as it opens (after the board's own start, which
/// it follows on the screen) it stands at the position the service's log rebuilt, wakes the seat to
/// move, and shows a die rolled and not yet played.
/// </summary>
public sealed class RejoinBoard : Engine.Component
{
    private MatchRecord Record => App.Get<MatchRecord>();
    private OnlineMatchInfo OnlineMatchInfo => App.Get<OnlineMatchInfo>();
    public override void Start()
    {
        if (App.TryGet<RejoinedMatch>() is not { Used: false } rejoined) return;
        rejoined.Used = true;
        // Board events heard between the rejoin and this opening, which the board's hearer missed.
        var missed = OnlineMatchInfo.Heard.ToArray();
        Record.Arrange(rejoined.State);
        var tokens = Enumerable.Range(0, 16).Select(t => Screen.Find(GamePlayScreen.BoardFrame + "/" + LudoRules.TokenId(t))!).ToArray();
        TokenLayout.Place(Find<PathTable>(), tokens, rejoined.State);
        foreach (var mover in Screen.All<TokenMover>()) mover.OwnScoreLabel.Text = Record.Points(mover.Seat).ToString(System.Globalization.CultureInfo.InvariantCulture);
        App.Log($"rejoin: the board stands at seat {rejoined.State.Seat} to {rejoined.State.Phase}, a die of {rejoined.PendingDie} unplayed");
        Find<TurnOrder>().PassTurn();
        var net = Find<OnlineMatchEvents>();
        if (rejoined.PendingDie != 0 && rejoined.PendingOwn)
        {
            var die = Find<DiceRoller>();
            die.OwnRollAsked = true;
            die.OwnRolled(rejoined.PendingDie);
        }
        else if (rejoined.PendingDie != 0) net.OnEvent(RoomEvents.DieRolled, [((char)('0' + rejoined.PendingDie)).ToString()], rejoined.Opponent);
        foreach (var (code, payload, sender) in missed) net.OnEvent(code, payload, sender);
    }
}
