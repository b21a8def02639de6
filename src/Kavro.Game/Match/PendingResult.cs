using System.Collections;
using System.Text.Json;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Match;

/// <summary>
/// A result the server has not confirmed yet, kept in the stored settings from the moment it is
/// sent until it is through, so a server that is down (or an app closed meanwhile) loses no game
/// record and no prize. Stage 2: the game record is still to go; stage 1: only the balance update.
/// </summary>
public sealed record PendingResult(int Stage, string Path, string[][] Fields, int Winx, int Prize, int BPrize, int UsedBonus,
    int Bonus = 0, int Special = 0, int Win = 0, string Key = "", bool Free = false)
{
    public const string StoreKey = "pending_result";

    public static PendingResult? Load(App app)
    {
        var text = app.Get<ISettingsStore>().GetString(StoreKey);
        if (text == "") return null;
        try { return JsonSerializer.Deserialize<PendingResult>(text); }
        catch (JsonException) { return null; }
    }

    public void Save(App app) => app.Get<ISettingsStore>().SetString(StoreKey, JsonSerializer.Serialize(this));

    public static void Clear(App app) => app.Get<ISettingsStore>().SetString(StoreKey, "");

    /// <summary>The result screen's record, before it is sent.</summary>
    public static PendingResult Of(ResultPage r)
    {
        var entry = r.App.Get<Board.MatchEntry>();
        return new(2, r.RecordUrl, ResultUploads.RecordFields(r).Take(8).Select(f => new[] { f.Item1, f.Item2 }).ToArray(), r.Won, r.WinPrize, r.BonusPrize, entry.UsedBonus,
            Key: r.FreeGame == 1 || entry.EnteredAs != "" ? entry.Key : "", Free: r.FreeGame == 1);
    }

    /// <summary>The record is through; the credited balances still have to reach the server.</summary>
    public PendingResult Credited(PlayerProfile playerProfile) => this with
    {
        Stage = 1, Bonus = playerProfile.PlayerBonusCoin, Special = playerProfile.PlayerSpecialCoin, Win = playerProfile.PlayerWinCoin,
    };

    /// <summary>The player's balances with this result's credit in them.</summary>
    private (int Bonus, int Special, int Win) Wanted(PlayerProfile playerProfile)
    {
        var (b, s, w) = (playerProfile.PlayerBonusCoin, playerProfile.PlayerSpecialCoin, playerProfile.PlayerWinCoin);
        // Unchanged since the credit: they hold it already. Otherwise a fresh sign-in brought the server's, without it.
        if ((b, s, w) == (Bonus, Special, Win)) return (b, s, w);
        return (b + BPrize + UsedBonus, s, w + Prize - UsedBonus);
    }

    /// <summary>
    /// Sends what is left of a pending result (the lobby runs it when it opens). <paramref name="failed"/>
    /// gets the message when the server cannot be reached or is busy; the result then stays pending.
    /// </summary>
    public static IEnumerator Flush(Component host, Action<string> failed, Action done)
    {
        var playerProfile = host.App.Get<PlayerProfile>();
        var app = host.App;
        var web = app.Get<IWebClient>();
        var pending = Load(app);
        if (pending == null) { done(); yield break; }
        if (pending.Stage == 2)
        {
            var match = pending.Free && pending.Key != "" ? [("match", pending.Key)] : Array.Empty<(string, string)>();
            var fields = pending.Fields.Select(f => (f[0], f[1])).Concat(CoinUpdate.Credentials(app)).Concat(match).Select(f => KeyValuePair.Create(f.Item1, f.Item2 ?? "")).ToList();
            app.Log($"POST {pending.Path} {string.Join("&", fields.Select(f => f.Key))} (pending)");
            var record = host.Screen.Request(ct => web.Post(playerProfile.BaseUrl + pending.Path, fields, ct));
            yield return Wait.For(record);
            var answer = record.Result ?? WebResponse.Network("no answer");
            if (answer.Failed) { failed(Unreached.Message(answer)); yield break; }
            if (ApiAnswer.Colon(answer.Body).Outcome != "1" || pending.Winx != 1)
            {
                // Through, or refused for good (a repeat cannot change the server's mind): nothing more to send.
                Clear(app);
                done();
                yield break;
            }
            playerProfile.PlayerWinCoin += pending.Prize - pending.UsedBonus;
            playerProfile.PlayerBonusCoin += pending.BPrize + pending.UsedBonus;
            pending = pending.Credited(playerProfile);
            pending.Save(app);
        }
        var (bonus, special, win) = pending.Wanted(playerProfile);
        var update = host.Screen.Request(ct => web.Post(playerProfile.BaseUrl + CoinUpdate.Path,
            CoinUpdate.Fields(app, bonus, special, win, CoinUpdate.Settle(pending.Key)).Select(f => KeyValuePair.Create(f.Item1, f.Item2 ?? "")).ToList(), ct));
        yield return Wait.For(update);
        var settled = update.Result ?? WebResponse.Network("no answer");
        if (settled.Failed) { failed(Unreached.Message(settled)); yield break; }
        // Refused: the server already holds the prize (or will not pay it twice); either way it is done.
        if (CoinUpdate.Accepted(settled.Body)) CoinUpdate.Commit(app, bonus, special, win);
        Clear(app);
        done();
    }
}
