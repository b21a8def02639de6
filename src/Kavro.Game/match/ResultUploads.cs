using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Platform;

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
    public Action<result>? TournamentScore { get; set; }

    public void uploading(result r) => r.StartSequence(Record(r), "result.uploading");

    public void Update_c(result r)
    {
        if (r.winx != 1)
        {
            r.loading.Hide();
            r.pop.Hide();
            r.Done();
            return;
        }
        r.url = r.App.Get<player_data>().base_url + CoinUpdate.Path;
        r.StartSequence(Settle(r), "result.Update_c");
    }

    public void chk2(result r)
    {
        if (TournamentScore is { } score) score(r);
        else r.loading.Hide();
    }

    /// <summary>The game record's fields, in the order the server reads them, and the credentials after them.</summary>
    public static (string, string)[] RecordFields(result r)
    {
        var player_data = r.App.Get<player_data>();
        var MatchEntry = r.App.Get<MatchEntry>();
        return [
        ("player_1_id", player_data.player_id),
        ("player_st", r.App.Get<MatchRecord>().player_win.ToString(CultureInfo.InvariantCulture)),
        ("p1id", MatchEntry.P1id), ("p2id", MatchEntry.P2id), ("p3id", MatchEntry.P3id),
        ("wid", MatchEntry.Wid),
        ("btype", r.btype),
        ("winner_prize", (r.temp_pc == 1 ? r.b_prize : r.prize).ToString(CultureInfo.InvariantCulture)),
        .. CoinUpdate.Credentials(r.App),
        // A free game has no entry: its record names the match itself.
        .. (r.temp_pc == 1 && MatchEntry.Key != "" ? [("match", MatchEntry.Key)] : Array.Empty<(string, string)>()),
        ];
    }

    private static IEnumerator Record(result r)
    {
        var OnlineMatchInfo = r.App.Get<Online.Rooms.OnlineMatchInfo>();
        var player_data = r.App.Get<player_data>();
        var player_status = r.App.Get<MatchRecord>().Seats;
        r.i = 0;
        r.loading.Show();
        if ((r.played_type == Protocol.GameType.pvt || player_status.by_service) && OnlineMatchInfo.Commitment != "" && !OnlineMatchInfo.HasResult)
        {
            // The server takes the record of a match the room service played only once the service has ended it.
            var until = r.App.Time + Online.Net.gameplay_net.ResultWait;
            yield return Wait.Until(() => OnlineMatchInfo.HasResult || r.App.Time >= until);
        }
        var web = r.App.Get<IWebClient>();
        var url = player_data.base_url + r.url;
        // Kept until the server confirms it, so nothing is lost while the server cannot be reached.
        PendingResult.Of(r).Save(r.App);
        var fields = RecordFields(r).Select(f => KeyValuePair.Create(f.Item1, f.Item2 ?? "")).ToList();
        r.App.Log($"POST {r.url} {string.Join("&", fields.Select(f => f.Key))}");
        var request = r.Screen.Request(ct => web.Post(url, fields, ct));
        yield return Wait.For(request);
        var answer = request.Result ?? WebResponse.Network("no answer");
        if (answer.Busy) { Busy(r, 2, answer.RetryDelay); yield break; }
        if (answer.Failed) { Stop(r, 2, RecordNoInternet); yield break; }
        if (ApiAnswer.Colon(answer.Body).Outcome != "1") { Stop(r, 2, RecordRefused); yield break; }
        if (r.winx != 1) PendingResult.Clear(r.App);
        r.Update_c();
    }

    private static IEnumerator Settle(result r)
    {
        var MatchEntry = r.App.Get<Match.MatchEntry>();
        var player_data = r.App.Get<player_data>();
        r.i = 0;
        r.loading.Show();
        if (!r.credited)
        {
            // Once per result screen: the fee's bonus coins go back to the bonus balance, out of the prize.
            r.credited = true;
            player_data.player_win_coin += r.prize - MatchEntry.UsedBonus;
            player_data.player_bonus_coin += r.b_prize + MatchEntry.UsedBonus;
            CoinUpdate.Commit(r.App, player_data.player_bonus_coin, player_data.player_special_coin, player_data.player_win_coin);
            (PendingResult.Load(r.App) ?? PendingResult.Of(r)).Credited(r.App.Get<player_data>()).Save(r.App);
        }
        var web = r.App.Get<IWebClient>();
        var fields = CoinUpdate.Fields(r.App, player_data.player_bonus_coin, player_data.player_special_coin, player_data.player_win_coin, CoinUpdate.Settle(MatchEntry.Key))
            .Select(f => KeyValuePair.Create(f.Item1, f.Item2 ?? "")).ToList();
        r.App.Log($"POST {CoinUpdate.Path} {string.Join("&", fields.Select(f => f.Key))}");
        var request = r.Screen.Request(ct => web.Post(r.url, fields, ct));
        yield return Wait.For(request);
        var answer = request.Result ?? WebResponse.Network("no answer");
        if (answer.Busy) { Busy(r, 1, answer.RetryDelay); yield break; }
        if (answer.Failed) { Stop(r, 1, Messages.NoInternet); yield break; }
        if (!CoinUpdate.Accepted(answer.Body)) { Stop(r, 1, UpdateRefused); yield break; }
        PendingResult.Clear(r.App);
        r.loading.Hide();
        r.pop.Hide();
        r.Done();
    }

    /// <summary>
    /// The server could not take the step just now: the player reads "try again", and once the server's wait is over
    /// the step goes again on its own, as if the player closed the message (unless the player closed it first).
    /// </summary>
    private static void Busy(result r, int retry, TimeSpan wait)
    {
        Stop(r, retry, Messages.ServerBusy);
        r.StartSequence(Again(r, retry, wait), "result.again");
    }

    private static IEnumerator Again(result r, int retry, TimeSpan wait)
    {
        yield return Wait.Seconds(wait.TotalSeconds);
        if (r.i == retry && r.pop.Active && r.pop_text.Text == Messages.ServerBusy) r.cross_pop();
    }

    private static void Stop(result r, int retry, string message)
    {
        r.i = retry;
        r.loading.Hide();
        r.pop_text.Text = message;
        r.pop.Show();
    }
}
