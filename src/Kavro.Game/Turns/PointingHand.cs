/*
 * Marks the seat to move by showing one of four bouncing hands, or none. Seats run from 1 to 4.
 */
using Kavro.Engine;

namespace Kavro.Game.Turns;

/// <summary>The pointing hand that bounces over the die of the person to move.</summary>
public sealed class PointingHand : Component
{
    [NodeName("hand_red")] public Animator HandRed = null!;
    [NodeName("hand_green")] public Animator HandGreen = null!;
    [NodeName("hand_yellow")] public Animator HandYellow = null!;
    [NodeName("hand_blue")] public Animator HandBlue = null!;

    /// <summary>
    /// Any number but 1, 2 or 3 gives the blue hand, so callers check the range first.
    /// </summary>
    private Animator Hand(int seat) => seat switch { 1 => HandRed, 2 => HandGreen, 3 => HandYellow, _ => HandBlue };

    public override void Start() => HideAll();

    public void AnimationOn(int seat)
    {
        // Without this check, seat 0 would hide all four hands and then loop the hidden blue one.
        if (seat is < 1 or > 4) return;
        for (var s = 1; s <= 4; s++) Hand(s).Active = s == seat;
        Hand(seat).Loop("bounce");
    }

    public void AnimationOff(int seat)
    {
        // All four hands go, whichever seat is passed; the seat only picks whose animation stops.
        for (var s = 1; s <= 4; s++) Hand(s).Active = false;
        if (seat is >= 1 and <= 4) Hand(seat).StopAnimation();
    }

    public void HideAll()
    {
        for (var s = 1; s <= 4; s++)
        {
            Hand(s).Active = false;
            Hand(s).StopAnimation();
        }
    }
}
