using Kavro.Engine;

namespace Kavro.Game.Turns;

/// <summary>The pointing hand that bounces over the die of the person to move.</summary>
public sealed class PointingHand : Component
{
    [NodeName("hand_red")] public Animator HandRed = null!;
    [NodeName("hand_green")] public Animator HandGreen = null!;
    [NodeName("hand_yellow")] public Animator HandYellow = null!;
    [NodeName("hand_blue")] public Animator HandBlue = null!;

    private Animator Hand(int seat) => seat switch { 1 => HandRed, 2 => HandGreen, 3 => HandYellow, _ => HandBlue };

    public override void Start() => HideAll();

    public void AnimationOn(int a)
    {
        if (a is < 1 or > 4) return;
        for (var s = 1; s <= 4; s++) Hand(s).Active = s == a;
        Hand(a).Loop("bounce");
    }

    public void AnimationOff(int a)
    {
        for (var s = 1; s <= 4; s++) Hand(s).Active = false;
        if (a is >= 1 and <= 4) Hand(a).StopAnimation();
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
