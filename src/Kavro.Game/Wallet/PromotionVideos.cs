using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Wallet;

/// <summary>
/// The game's own rewarded videos: a short in-app promotion of one of the game's features with a
/// countdown and a close, behind the same interface an ad network has. Watching to the end earns
/// the reward; closing before that earns nothing.
/// </summary>
public sealed class PromotionVideos : IRewardedAds
{
    /// <summary>How long a promotion runs before its reward is earned.</summary>
    public double Seconds { get; init; } = 15;
    public bool Initialized { get; private set; }

    public void Initialize() => Initialized = true;

    public IRewardedVideo Create(string placement, Screen screen) => new PromotionVideo(screen, Seconds);

    /// <summary>One promotion of the game's features and where its "Try it" leads.</summary>
    public sealed record Promotion(string Title, string Text, string Picture, string Action, string Screen);

    public static readonly Promotion[] All =
    [
        new("Join a tournament", "Play a series of matches and climb the tournament score board.", Pictures.Trophy, "See tournaments", ScreenNames.TournamentMenu),
        new("Invite your friends", "Share your referral code and bring your friends to the table.", Pictures.IconGift, "Refer a friend", ScreenNames.ReferAndEarn),
        new("Every roll is fair", "Every die of every seat is a fair 1 to 6. Computer players always wear the computer badge.", Pictures.Robot, "Read the rules", ScreenNames.Instructions),
        new("Two free games a day", "Play the computer for free, twice every day.", Pictures.Board, "Play now", ScreenNames.Lobby),
    ];
}
