using Kavro.Engine;
using Kavro.Protocol.Players;

namespace Kavro.Game.Ranked;

/// <summary>
/// The signed-in player's rating card as this run knows it: asked for when the lobby opens, so the profile
/// shows it without asking again; forgotten when a rated result or the public choice changes it.
/// </summary>
public sealed class RatingSession
{
    private string _playerId = "";
    private RatingCard? _card;

    public static RatingSession Of(App app)
    {
        var s = app.TryGet<RatingSession>();
        if (s == null) app.SetService(s = new RatingSession());
        return s;
    }

    /// <summary>The card of the player signed in now, when this run has it.</summary>
    public RatingCard? CardOf(App app) => _playerId == app.Get<Account.PlayerProfile>().PlayerId ? _card : null;

    public void Keep(App app, RatingCard card)
    {
        _playerId = app.Get<Account.PlayerProfile>().PlayerId;
        _card = card;
    }

    public void Forget() => _card = null;

    /// <summary>Asks the server for the card (a request of the open screen) and keeps it; null when it could not be had.</summary>
    public static System.Collections.IEnumerator Fetch(Component c, Action<RatingCard?> then)
    {
        var request = RatingRequests.Post(c.Screen, RatingCard.Endpoint);
        yield return Wait.For(request);
        var card = RatingRequests.Card(request.Result);
        if (card != null) Of(c.App).Keep(c.App, card);
        then(card);
    }
}
