using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>
/// The match set-up: who sits at which seat, of which kind, in which game type. One record per
/// game; the screen that starts a match fills it, the match screen reads it.
/// </summary>
public sealed class MatchSetUp : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;

    public override void Start()
    {
        Seats.EntryFee = 0;
        Seats.Names = Empty();
        Seats.Kinds = Empty();
        Seats.PlayerSeats = new int[4];
        Seats.PrivateSeats = new int[4];
    }

    private static string[] Empty() => ["", "", "", ""];
}
