/*
 * Puts the player's referral code on the screen and handles its navigation; sharing is left to
 * ShareInvitation.
 */
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Shell.Screens;

/// <summary>Refer & earn: the player's own code and the invitation.</summary>
public sealed class ReferAndEarn : Component
{
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    [NodeName("code")] public Label Code = null!;
    /// <summary>
    /// The code is read once, when the component starts, so a later change of the profile does not
    /// reach the label.
    /// </summary>
    public override void Start() => Code.Text = PlayerProfile.ReferId;
    public void ReferHistory() => SwitchTo(ScreenNames.ReferralHistory);
    public void Back() => SwitchTo(ScreenNames.Lobby);
}
