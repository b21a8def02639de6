using Kavro.Engine;

namespace Kavro.Game.Turns;

/// <summary>Leaving the app during an online match: away more than 10 s, the player gives up and the other side wins.</summary>
public sealed class OnlineAwayLimit : AwayLimit
{
    public new const double Limit = 10;

    protected override double LimitSeconds => Limit;

    protected override void GiveUp() => App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.PlayerOut, "1");
}
