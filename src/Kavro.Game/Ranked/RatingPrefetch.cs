using Kavro.Engine;

namespace Kavro.Game.Ranked;

/// <summary>The lobby asks for the player's rating card when this run has none, so the profile has it without asking again.</summary>
public sealed class RatingPrefetch : Component
{
    public override void Start()
    {
        if (RatingRequests.SignedIn(App) && RatingSession.Of(App).CardOf(App) == null)
            StartSequence(RatingSession.Fetch(this, _ => { }), "rating_prefetch.fetch");
    }

    [ScreenPart(ScreenNames.Lobby)]
    public static void Build(Screen s) => s.Attach(new RatingPrefetch());
}
