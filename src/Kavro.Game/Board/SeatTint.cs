using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>The tint of every image of one seat (its tokens and its corner), by the colour the player picked; one class for the four seats, the seat as data.</summary>
public sealed class SeatTint : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public readonly Rgba Blue = Theme.Blue, Red = Theme.Red, Yellow = Theme.Yellow, Green = Theme.Green;

    private readonly int _seat;

    public SeatTint(int seat)
    {
        if (seat is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(seat));
        _seat = seat;
    }

    /// <summary>The colour (1 red, 2 green, 3 yellow, 4 blue) a seat is drawn in for a picked colour, or 0 for none.
    /// The player's seat 4 takes the picked colour; the others follow red, green, yellow, blue along seats 4, 1, 2, 3.</summary>
    public static int ColourOf(int seat, int picked) => picked is >= 1 and <= 4 ? (seat + picked - 1) % 4 + 1 : 0;

    public static Rgba Tint(int colour) => colour switch
    {
        1 => Theme.Red, 2 => Theme.Green, 3 => Theme.Yellow, _ => Theme.Blue,
    };

    public override void Start()
    {
        var c = ColourOf(_seat, Seats.PickedColour);
        if (c != 0 && Node is Picture p) p.Tint = Tint(c);
    }
}
