/*
 * Fetches one match log from the server by its id and opens it in the replay view. Open is a
 * coroutine: it posts the player's id, the match id and the credential fields, waits, then passes
 * the body to Read, which yields an ArchivedMatch or null. A failed request and an unreadable
 * answer each end in a pop-up with its own text, and the replay opens only when both steps
 * succeed.
 */
using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Replays;

/// <summary>A game of the history whose log the server keeps: read back with the player's credentials, then replayed.</summary>
public static class ServerReplays
{
    public const string Missing = "This game's replay is not on the server.";
    public static readonly string FetchPath = ApiPaths.Of(MatchLogWire.Fetch);

    /// <summary>The match in the server's answer; null for a refusal or an answer that is not one.</summary>
    public static ArchivedMatch? Read(ApiAnswer split)
    {
        // Must come before Record(1), which is read only from an answer that holds a record.
        if (!split.IsRecord) return null;
        var f = split.Record(1);
        var inv = CultureInfo.InvariantCulture;
        // The length test runs first, so the indexes below stay in range. NumberStyles.None takes
        // bare digits: "12" parses, while "", "-1", " 12" and "1,000" give null.
        if (f.Length != 7 || !long.TryParse(f[0], NumberStyles.None, inv, out var id) || !int.TryParse(f[2], NumberStyles.None, inv, out var seats)
            || !long.TryParse(f[3], NumberStyles.None, inv, out var at))
            return null;
        return ArchivedMatch.FromServer(id, at, f[1], seats, f[5], MatchLogWire.Decode(f[6]), f[4]);
    }

    public static IEnumerator Open(ApiComponent from, long id, string returnTo)
    {
        var app = from.App;
        var playerProfile = app.Get<PlayerProfile>();
        from.Loading.Show();
        var fields = new List<KeyValuePair<string, string>>
        {
            new("user_id", playerProfile.PlayerId),
            new("id", id.ToString(CultureInfo.InvariantCulture)),
        };
        fields.AddRange(Match.CoinUpdate.Credentials(app).Select(f => KeyValuePair.Create(f.Item1, f.Item2 ?? "")));
        // Logs the field names only, because the values include the player's credentials.
        app.Log($"POST {FetchPath} {string.Join("&", fields.Select(f => f.Key))}");
        var web = app.Get<IWebClient>();
        var request = from.Screen.Request(ct => web.Post(playerProfile.BaseUrl + FetchPath, fields, ct));
        yield return Wait.For(request);
        // Hidden before the answer is looked at, so the spinner is gone on the failure paths as
        // well.
        from.Loading.Hide();
        var answer = request.Result;
        if (answer is null || answer.Failed)
        {
            from.PopUpText.Text = Messages.NoInternet;
            from.PopUp.Show();
            yield break;
        }
        if (Read(ApiAnswer.Star(answer.Body)) is not { } match)
        {
            from.PopUpText.Text = Missing;
            from.PopUp.Show();
            yield break;
        }
        ReplayView.Open(from, match, returnTo);
    }
}
