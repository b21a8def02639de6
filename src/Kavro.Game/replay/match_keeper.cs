using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Platform;
using Kavro.Protocol;
using Kavro.Protocol.Api;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Replays;

/// <summary>
/// On the result screen: keeps the match that just ended (its log, seats and result) on this machine,
/// counts the player's own rolls, and for a coin or tournament match sends the log to the server once
/// the game record is through. Its "Replay" button opens the match again.
/// </summary>
public sealed class match_keeper : Component
{
    private player_data player_data => App.Get<player_data>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public static readonly string UploadPath = ApiPaths.Of(MatchLogWire.Insert);

    public Button replay = null!;

    /// <summary>The match this result is of, once kept.</summary>
    public ArchivedMatch? Kept => _kept;
    private ArchivedMatch? _kept { get => MatchArchive.Of(App).KeptLast; set => MatchArchive.Of(App).KeptLast = value; }
    private MatchLog? _keptLog { get => MatchArchive.Of(App).KeptLog; set => MatchArchive.Of(App).KeptLog = value; }

    public override void Start()
    {
        var log = App.Get<MatchRecord>().Log;
        var r = Find<result>();
        if (!ReferenceEquals(log, _keptLog)) _kept = Keep(App, log, r.played_type);
        _keptLog = log;
        replay.SetActive(_kept != null);
        if (_kept != null && !_kept.Uploaded && Uploads(_kept.Mode) && !r.Offline && r.SignedIn)
            StartSequence(Upload(), "match_keeper.upload");
    }

    /// <summary>The matches whose logs the server keeps beside their game record: every match of a signed-in account but pass and play.</summary>
    public static bool Uploads(string mode) => mode is GameType.vsmp or GameType.pvt or GameType.vspc or GameType.tournament;

    /// <summary>Keeps a finished match; null for a match that did not reach its end or has no text form.</summary>
    public static ArchivedMatch? Keep(App app, MatchLog log, string mode)
    {
        var player_status = app.Get<MatchRecord>().Seats;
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
            names[seat - 1] = player_status.name1[seat - 1] ?? "";
            // The result screen has already folded a private table into "vsmp": the seat across is still a person.
            labels[seat - 1] = mode == GameType.pvt && seat == 2 ? "Online player" : app.Get<MatchRecord>().KindText(seat) ?? "";
        }
        var entry = new ArchivedMatch(0, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), mode, seats, names, labels, text,
            MatchSummary.Of(log.Current).ToString());
        return MatchArchive.Of(app).Add(entry, MatchReplay.RollsOf(log, LudoMatch.TimerSeat));
    }

    public void open_replay()
    {
        if (_kept != null) replay_view.Open(this, _kept, ScreenNames.result);
    }

    /// <summary>The log goes up after the game record (the server checks it against that record).</summary>
    private IEnumerator Upload()
    {
        var r = Find<result>();
        yield return Wait.Until(() => r.uploaded);
        var kept = _kept!;
        if (MatchLogWire.Parts(kept.Log) is not { } parts) yield break;   // longer than any match the board plays
        var fields = new List<KeyValuePair<string, string>>
        {
            new("user_id", player_data.player_id),
            new("game_type", kept.Mode),
            new("result", kept.Result),
            new("players", kept.PlayersText()),
        };
        fields.AddRange(parts.Select((part, i) => KeyValuePair.Create(MatchLogWire.PartName(i), part)));
        fields.AddRange(CoinUpdate.Credentials(App).Select(f => KeyValuePair.Create(f.Item1, f.Item2 ?? "")));
        App.Log($"POST {UploadPath} {string.Join("&", fields.Select(f => f.Key))}");
        var web = App.Get<IWebClient>();
        var request = Screen.Request(ct => web.Post(player_data.base_url + UploadPath, fields, ct));
        yield return Wait.For(request);
        var answer = request.Result;
        // A refusal is final (the server's record says otherwise); a lost connection leaves the replay here only.
        if (answer is { Failed: false } && ApiAnswer.Colon(answer.Body).Outcome == "1")
        {
            MatchArchive.Of(App).MarkUploaded(kept.Id);
            _kept = MatchArchive.Of(App).Find(kept.Id);
        }
    }
}
