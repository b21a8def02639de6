using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Protocol.Players;

namespace Kavro.Game.Ranked;

/// <summary>The rating requests of the signed-in player: the player's id and credentials, then the request's own fields.</summary>
public static class RatingRequests
{
    public static bool SignedIn(App app) =>
        app.Get<ISettingsStore>().GetString("login") == "yes" && app.Get<Account.PlayerProfile>().PlayerId != "";

    /// <summary>A request of the screen: it ends with the screen.</summary>
    public static Pending<WebResponse> Post(Screen screen, string endpoint, params (string Key, string Value)[] more) =>
        screen.Request(ct => Send(screen.App, endpoint, ct, more));

    private static Task<WebResponse> Send(App app, string endpoint, CancellationToken ct, params (string Key, string Value)[] more)
    {
        var profile = app.Get<Account.PlayerProfile>();
        var fields = new List<KeyValuePair<string, string>> { new("user_id", profile.PlayerId) };
        fields.AddRange(Match.CoinUpdate.Credentials(app).Select(f => KeyValuePair.Create(f.Item1, f.Item2 ?? "")));
        fields.AddRange(more.Select(f => KeyValuePair.Create(f.Key, f.Value)));
        var path = Protocol.Api.ApiPaths.Of(endpoint);
        app.Log($"POST {path} {string.Join("&", fields.Select(f => f.Key))}");
        return app.Get<IWebClient>().Post(profile.BaseUrl + path, fields, ct);
    }

    /// <summary>The player's card from an answer, or null when the server refused or could not be reached.</summary>
    public static RatingCard? Card(WebResponse? answer) =>
        answer is { Failed: false } a && Protocol.Api.ApiAnswer.Star(a.Body) is { IsRecord: true } split ? RatingCard.Read(split.Record()) : null;
}
