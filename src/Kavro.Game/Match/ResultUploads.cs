using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Game.Turns;

namespace Kavro.Game.Match;

/// <summary>
/// The uploads after a match from the lobby: the game record, then for a won match the balance
/// update that pays it. A failed step stops the chain with its message; closing the message repeats
/// that step only (a busy server's step repeats on its own), and the credit of a won match is applied once per result screen.
/// </summary>
public sealed class ResultUploads : IResultUploads
{
    public const string RecordNoInternet = "Check Your Internet Connection : Refresh";
    public const string RecordRefused = "Refresh";
    public const string UpdateRefused = "Failed: Try again ";
    public const string ScoreRefused = "Failed Try Again ";

    /// <summary>The tournament score of a result (the tournament screens provide it).</summary>
    public Action<ResultPage>? TournamentScore { get; set; }

    public void Uploading(ResultPage r) => r.StartSequence(Record(r), "result.uploading");

    public void SendBalances(ResultPage r)
    {
        if (r.Won != 1)
        {
            r.Loading.Hide();
            r.PopUp.Hide();
            r.Done();
            return;
        }
        r.RecordUrl = r.App.Get<PlayerProfile>().BaseUrl + CoinUpdate.Path;
        r.StartSequence(Settle(r), "result.Update_c");
    }

    public void SendTournamentScore(ResultPage r)
    {
        if (TournamentScore is { } score) score(r);
        else r.Loading.Hide();
    }

    /// <summary>The game record's fields, in the order the server reads them, and the credentials after them.</summary>
    public static (string, string)[] RecordFields(ResultPage r)
    {
        var playerProfile = r.App.Get<PlayerProfile>();
        var matchEntry = r.App.Get<MatchEntry>();
        return [
        ("player_1_id", playerProfile.PlayerId),
        ("player_st", r.App.Get<MatchRecord>().PlayerWon.ToString(CultureInfo.InvariantCulture)),
        ("p1id", matchEntry.Seat1Id), ("p2id", matchEntry.Seat2Id), ("p3id", matchEntry.Seat3Id),
        ("wid", matchEntry.WinnerId),
        ("btype", r.RecordKind),
        ("winner_prize", (r.FreeGame == 1 ? r.BonusPrize : r.WinPrize).ToString(CultureInfo.InvariantCulture)),
        .. CoinUpdate.Credentials(r.App),
        // A free game has no entry: its record names the match itself.
        .. (r.FreeGame == 1 && matchEntry.Key != "" ? [("match", matchEntry.Key)] : Array.Empty<(string, string)>()),
        ];
    }

    private static IEnumerator Record(ResultPage r)
    {
        var onlineMatchInfo = r.App.Get<Board.OnlineMatchInfo>();
        var playerProfile = r.App.Get<PlayerProfile>();
        var seats = r.App.Get<MatchRecord>().Seats;
        r.FailedStep = 0;
        r.Loading.Show();
        if ((r.PlayedType == Protocol.GameType.Online || seats.ByService) && onlineMatchInfo.Commitment != "" && !onlineMatchInfo.HasResult)
        {
            // The server takes the record of a match the room service played only once the service has ended it.
            var until = r.App.Time + Board.OnlineMatchInfo.ResultWait;
            yield return Wait.Until(() => onlineMatchInfo.HasResult || r.App.Time >= until);
        }
        var web = r.App.Get<IWebClient>();
        var url = playerProfile.BaseUrl + r.RecordUrl;
        // Kept until the server confirms it, so nothing is lost while the server cannot be reached.
        PendingResult.Of(r).Save(r.App);
        var fields = RecordFields(r).Select(f => KeyValuePair.Create(f.Item1, f.Item2 ?? "")).ToList();
        r.App.Log($"POST {r.RecordUrl} {string.Join("&", fields.Select(f => f.Key))}");
        var request = r.Screen.Request(ct => web.Post(url, fields, ct));
        yield return Wait.For(request);
        var answer = request.Result ?? WebResponse.Network("no answer");
        if (answer.Busy) { Busy(r, 2, answer.RetryDelay); yield break; }
        if (answer.Failed) { Stop(r, 2, RecordNoInternet); yield break; }
        if (ApiAnswer.Colon(answer.Body).Outcome != "1") { Stop(r, 2, RecordRefused); yield break; }
        if (r.Won != 1) PendingResult.Clear(r.App);
        r.SendBalances();
    }

    private static IEnumerator Settle(ResultPage r)
    {
        var matchEntry = r.App.Get<Board.MatchEntry>();
        var playerProfile = r.App.Get<PlayerProfile>();
        r.FailedStep = 0;
        r.Loading.Show();
        if (!r.Credited)
        {
            // Once per result screen: the fee's bonus coins go back to the bonus balance, out of the prize.
            r.Credited = true;
            playerProfile.PlayerWinCoin += r.WinPrize - matchEntry.UsedBonus;
            playerProfile.PlayerBonusCoin += r.BonusPrize + matchEntry.UsedBonus;
            CoinUpdate.Commit(r.App, playerProfile.PlayerBonusCoin, playerProfile.PlayerSpecialCoin, playerProfile.PlayerWinCoin);
            (PendingResult.Load(r.App) ?? PendingResult.Of(r)).Credited(r.App.Get<PlayerProfile>()).Save(r.App);
        }
        var web = r.App.Get<IWebClient>();
        var fields = CoinUpdate.Fields(r.App, playerProfile.PlayerBonusCoin, playerProfile.PlayerSpecialCoin, playerProfile.PlayerWinCoin, CoinUpdate.Settle(matchEntry.Key))
            .Select(f => KeyValuePair.Create(f.Item1, f.Item2 ?? "")).ToList();
        r.App.Log($"POST {CoinUpdate.Path} {string.Join("&", fields.Select(f => f.Key))}");
        var request = r.Screen.Request(ct => web.Post(r.RecordUrl, fields, ct));
        yield return Wait.For(request);
        var answer = request.Result ?? WebResponse.Network("no answer");
        if (answer.Busy) { Busy(r, 1, answer.RetryDelay); yield break; }
        if (answer.Failed) { Stop(r, 1, Messages.NoInternet); yield break; }
        if (!CoinUpdate.Accepted(answer.Body)) { Stop(r, 1, UpdateRefused); yield break; }
        PendingResult.Clear(r.App);
        r.Loading.Hide();
        r.PopUp.Hide();
        r.Done();
    }

    /// <summary>
    /// The server could not take the step just now: the player reads "try again", and once the server's wait is over
    /// the step goes again on its own, as if the player closed the message (unless the player closed it first).
    /// </summary>
    private static void Busy(ResultPage r, int retry, TimeSpan wait)
    {
        Stop(r, retry, Messages.ServerBusy);
        r.StartSequence(Again(r, retry, wait), "result.again");
    }

    private static IEnumerator Again(ResultPage r, int retry, TimeSpan wait)
    {
        yield return Wait.Seconds(wait.TotalSeconds);
        if (r.FailedStep == retry && r.PopUp.Active && r.PopUpText.Text == Messages.ServerBusy) r.CrossPopUp();
    }

    private static void Stop(ResultPage r, int retry, string message)
    {
        r.FailedStep = retry;
        r.Loading.Hide();
        r.PopUpText.Text = message;
        r.PopUp.Show();
    }
}
