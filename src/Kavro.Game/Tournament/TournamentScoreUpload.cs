using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Match;
using Kavro.Game.Platform;
using Kavro.Game.Turns;

namespace Kavro.Game.Tournament;

/// <summary>
/// The one request that changes a tournament score: the points of the match being played (the blue
/// seat's, where the player sits) and the running total they make. The three senders differ only in
/// the order of two fields, the refusal text and what follows; a failure keeps every value, so the
/// repeat that closing the pop-up sends is the same request and the server counts the match once.
/// </summary>
public static class TournamentScoreUpload
{
    public static readonly string Path = ApiPaths.Of(ApiEndpoints.TournamentScore);
    public const string RefusedAtResult = "Failed Try Again ";
    public const string Refused = "Failed Try Again Later";

    /// <summary>The board's leave dialog and its timer send through these; the result screen calls <see cref="FromResult"/>.</summary>
    public static TournamentSenders Senders() => new() { FromLeave = FromLeave, FromTimer = FromTimer };

    /// <summary>L: the local player's points in the current match; the service's, for a match it played.</summary>
    public static int MatchPoints(App app) =>
        app.Get<MatchRecord>().Seats.ByService && app.Get<Board.OnlineMatchInfo>() is { HasResult: true } online
        && online.Result!.Ranking.FirstOrDefault(r => r.Seat == Protocol.Rooms.ComputerMatchOptions.HumanSeat) is { } own
            ? own.Points
            : app.Get<MatchRecord>().BluePoints;

    /// <summary>The form, in the sender's order, with the account's credentials after it.</summary>
    public static (string Key, string Value)[] Fields(Tournaments tournaments, ScoreSender sender, int points, string userId, string phone, string password)
    {
        var total = Tournaments.Text(tournaments.Score + points);
        var l = Tournaments.Text(points);
        var no = Tournaments.Text(tournaments.MatchNo);
        (string, string)[] head = [("user_id", userId), ("tournament_id", tournaments.TournamentId), ("score", total)];
        (string, string)[] tail = sender == ScoreSender.Result ? [("L_score", l), ("match_no", no)] : [("match_no", no), ("L_score", l)];
        return [.. head, .. tail, ("phone", phone), ("password", password)];
    }

    public static string RefusalText(ScoreSender sender) => sender == ScoreSender.Result ? RefusedAtResult : Refused;

    /// <summary>The result screen after a tournament match that ended on the board: on success the screen stays.</summary>
    public static void FromResult(ResultPage r)
    {
        r.FailedStep = 0;
        Send(r, ScoreSender.Result, r.Loading, r.PopUp, r.PopUpText, ok =>
        {
            if (ok) r.PopUp.Hide();
            else r.FailedStep = 3; // the result screen's pop-up close repeats step 3, this upload
        });
    }

    /// <summary>The player confirmed leaving: the points so far count, then the tournament menu.</summary>
    public static void FromLeave(MatchExit m) =>
        Send(m, ScoreSender.Leave, m.Loading, m.PopUp, PopUpText(m), ok =>
        {
            if (ok) m.SwitchTo(ScreenNames.TournamentMenu);
            else RetryWith(m.PopUp, m.CrossPopUp);
        });

    /// <summary>The player is out by timeouts: the points so far count; the game-over panel stays.</summary>
    public static void FromTimer(TurnTimer t) =>
        Send(t, ScoreSender.Timer, t.Loading, t.PopUp, t.PopUpText, ok =>
        {
            if (!ok) RetryWith(t.PopUp, t.CrossPopUp);
        });

    private static Label PopUpText(Component c) => (Label)(c.Screen.Root.Find("pop")?.Descendants().FirstOrDefault(n => n.Name == "pop_text")
        ?? throw new InvalidOperationException("the board has no pop_text"));

    // The board has one message pop-up for the leave dialog and the timer: its close repeats the sender that failed.
    private static void RetryWith(Node popUp, Action crossPopUp)
    {
        if (popUp.Descendants().OfType<Button>().FirstOrDefault() is { } close) close.OnTap = crossPopUp;
    }

    private static void Send(Component owner, ScoreSender sender, Node loading, Node popUp, Label popUpText, Action<bool> then)
    {
        loading.Show();
        owner.StartSequence(Run(owner, sender, loading, popUp, popUpText, then), "tournament_score." + sender);
    }

    private static IEnumerator Run(Component owner, ScoreSender sender, Node loading, Node popUp, Label popUpText, Action<bool> then)
    {
        var onlineMatchInfo = owner.App.Get<Board.OnlineMatchInfo>();
        var seats = owner.App.Get<MatchRecord>().Seats;
        if (seats.ByService && onlineMatchInfo.Commitment != "" && !onlineMatchInfo.HasResult)
        {
            // The service's points are the score: they come with its result.
            var until = owner.App.Time + Board.OnlineMatchInfo.ResultWait;
            yield return Wait.Until(() => onlineMatchInfo.HasResult || owner.App.Time >= until);
        }
        var store = owner.App.Get<ISettingsStore>();
        var fields = Fields(owner.App.Get<Tournaments>(), sender, MatchPoints(owner.App), owner.App.Get<PlayerProfile>().PlayerId, store.GetString("mobile"), store.GetString("password"))
            .Select(f => KeyValuePair.Create(f.Key, f.Value ?? "")).ToList();
        var url = owner.App.Get<PlayerProfile>().BaseUrl + Path;
        owner.App.Log($"POST {Path} {string.Join("&", fields.Select(f => f.Key))}");
        var request = owner.Screen.Request(ct => owner.App.Get<IWebClient>().Post(url, fields, ct));
        yield return Wait.For(request);
        var answer = request.Result ?? WebResponse.Network(request.Error?.GetType().Name ?? "no answer");
        loading.Hide();
        var split = ApiAnswer.Colon(answer.Body);
        string? failure = answer.Failed ? Unreached.Message(answer)
            : !split.HasOutcome || split.Outcome == "0" ? RefusalText(sender)
            : null;
        if (failure != null)
        {
            popUpText.Text = failure;
            popUp.Show();
        }
        then(failure == null);
    }
}
