using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Match;
using Kavro.Game.Platform;
using Kavro.Protocol;
using Kavro.Protocol.Rules;
using Kavro.Game.Turns;

namespace Kavro.Game.Replays;

/// <summary>
/// On the result screen: keeps the match that just ended (its log, seats and result) on this machine,
/// counts the player's own rolls, and for a coin or tournament match sends the log to the server once
/// the game record is through. Its "Replay" button opens the match again.
/// </summary>
public sealed class MatchKeeper : Component
{
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public static readonly string UploadPath = ApiPaths.Of(MatchLogWire.Insert);

    [NodeName("replay")] public Button Replay = null!;

    /// <summary>The match this result is of, once kept.</summary>
    public ArchivedMatch? Kept => KeptLast;
    private ArchivedMatch? KeptLast { get => MatchArchive.Of(App).KeptLast; set => MatchArchive.Of(App).KeptLast = value; }
    private MatchLog? KeptLog { get => MatchArchive.Of(App).KeptLog; set => MatchArchive.Of(App).KeptLog = value; }

    public override void Start()
    {
        var log = App.Get<MatchRecord>().Log;
        var r = Find<ResultPage>();
        if (!ReferenceEquals(log, KeptLog)) KeptLast = Keep(App, log, r.PlayedType);
        KeptLog = log;
        Replay.SetActive(KeptLast != null);
        if (KeptLast != null && !KeptLast.Uploaded && Uploads(KeptLast.Mode) && !r.Offline && r.SignedIn)
            StartSequence(Upload(), "match_keeper.upload");
    }

    /// <summary>The matches whose logs the server keeps beside their game record: every match of a signed-in account but pass and play.</summary>
    public static bool Uploads(string mode) => mode is GameType.CoinMatch or GameType.Online or GameType.VersusComputer or GameType.Tournament;

    /// <summary>Keeps a finished match; null for a match that did not reach its end or has no text form.</summary>
    public static ArchivedMatch? Keep(App app, MatchLog log, string mode)
    {
        var setUp = app.Get<MatchRecord>().Seats;
        if (!log.Current.IsOver) return null;
        string text;
        try { text = log.Write(); }
        catch (InvalidOperationException) { return null; }
        var seats = log.Current.SeatCount;
        var names = new string[4];
        var labels = new string[4];
        var inPlay = LudoRules.SeatsInPlay(seats).ToArray();
        for (var seat = 1; seat <= 4; seat++)
        {
            names[seat - 1] = labels[seat - 1] = "";
            if (!inPlay.Contains(seat)) continue;
            names[seat - 1] = setUp.Names[seat - 1] ?? "";
            // The result screen has already folded a private table into "vsmp": the seat across is still a person.
            labels[seat - 1] = mode == GameType.Online && seat == 2 ? "Online player" : app.Get<MatchRecord>().KindText(seat) ?? "";
        }
        var entry = new ArchivedMatch(0, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), mode, seats, names, labels, text,
            MatchSummary.Of(log.Current).ToString());
        return MatchArchive.Of(app).Add(entry, MatchReplay.RollsOf(log, LudoMatch.TimerSeat));
    }

    public void OpenReplay()
    {
        if (KeptLast != null) ReplayView.Open(this, KeptLast, ScreenNames.Result);
    }

    /// <summary>The log goes up after the game record (the server checks it against that record).</summary>
    private IEnumerator Upload()
    {
        var r = Find<ResultPage>();
        yield return Wait.Until(() => r.Uploaded);
        var kept = KeptLast!;
        if (MatchLogWire.Parts(kept.Log) is not { } parts) yield break;   // longer than any match the board plays
        var fields = new List<KeyValuePair<string, string>>
        {
            new("user_id", PlayerProfile.PlayerId),
            new("game_type", kept.Mode),
            new("result", kept.Result),
            new("players", kept.PlayersText()),
        };
        fields.AddRange(parts.Select((part, i) => KeyValuePair.Create(MatchLogWire.PartName(i), part)));
        fields.AddRange(CoinUpdate.Credentials(App).Select(f => KeyValuePair.Create(f.Item1, f.Item2 ?? "")));
        App.Log($"POST {UploadPath} {string.Join("&", fields.Select(f => f.Key))}");
        var web = App.Get<IWebClient>();
        var request = Screen.Request(ct => web.Post(PlayerProfile.BaseUrl + UploadPath, fields, ct));
        yield return Wait.For(request);
        var answer = request.Result;
        // A refusal is final (the server's record says otherwise); a lost connection leaves the replay here only.
        if (answer is { Failed: false } && ApiAnswer.Colon(answer.Body).Outcome == "1")
        {
            MatchArchive.Of(App).MarkUploaded(kept.Id);
            KeptLast = MatchArchive.Of(App).Find(kept.Id);
        }
    }
}
