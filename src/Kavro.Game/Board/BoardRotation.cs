using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>Turns the board picture so the picked colour's corner and home column lie under the player's own tokens.</summary>
public sealed class BoardRotation : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    /// <summary>The turn for a picked colour, counter-clockwise in degrees (90 red, 180 green, 270 yellow, 0 blue).</summary>
    public static float? Angle(int picked) => picked switch { 1 => 90, 2 => 180, 3 => 270, 4 => 0, _ => null };

    public override void Start()
    {
        // Node rotations are clockwise on screen; the board turns the other way.
        if (Angle(Seats.PickedColour) is { } a) Node.Rotation = (360 - a) % 360;
    }
}
