/*
 * Shows at most one of four hand animators, picked by a seat number from 1 to 4, and starts with
 * every hand hidden and stopped.
 */
using Kavro.Engine;

namespace Kavro.Game.Turns;

/// <summary>The pointing hand that bounces over the die of the person to move.</summary>
public sealed class hand_animatio : Component
{
    public Animator hand_red = null!, hand_green = null!, hand_yellow = null!, hand_blue = null!;

    private Animator Hand(int seat) => seat switch { 1 => hand_red, 2 => hand_green, 3 => hand_yellow, _ => hand_blue };

    public override void Start() => anition_offf();

    public void animation_on(int a)
    {
        // Without this return, seat 0 would hide every hand and then loop the hidden blue one, the
        // default arm of Hand.
        if (a is < 1 or > 4) return;
        for (var s = 1; s <= 4; s++) Hand(s).Active = s == a;
        Hand(a).Loop("bounce");
    }

    public void animation_off(int a)
    {
        for (var s = 1; s <= 4; s++) Hand(s).Active = false;
        if (a is >= 1 and <= 4) Hand(a).StopAnimation();
    }

    public void anition_offf()
    {
        for (var s = 1; s <= 4; s++)
        {
            Hand(s).Active = false;
            Hand(s).StopAnimation();
        }
    }
}
