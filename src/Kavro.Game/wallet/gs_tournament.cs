using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Wallet;

/// <summary>
/// Tournament games: one row per joined tournament with its running score and the points of each
/// match played, all against computer players.
/// </summary>
public sealed class gs_tournament : HistoryList
{
    public string url1 = "", url2 = "";
    public string ret1 = "", ret2 = "";

    protected override string Endpoint => WalletPaths.JoinedTournaments;
    protected override string Empty => WalletMessages.NoGames;
    protected override string BackTo => ScreenNames.game_history;
    protected override string Icon => Pictures.Trophy;
    protected override (string Key, string Value)[] Fields() => [("user_id", player_data.player_id)];

    public override void Start()
    {
        url1 = Base + WalletPaths.TournamentEntry;
        url2 = Base + WalletPaths.TournamentMatches;
        base.Start();
    }

    protected override void Fill(Node row, string[] f)
    {
        Title(row).Text = F(f, 1);
        var type = F(f, 10);
        Detail(row).Text = "Starts " + F(f, 7) + (type != "" ? " · " + type : "");
        Chip(row, "…", Theme.CardButton, Theme.CardMuted);
        Computers(row, "Matches against Computer players");
        if (F(f, 0) != "") StartSequence(Scores(row, F(f, 0)), "gs_tournament.scores");
    }

    /// <summary>The tournament's running score and the points of every match played in it.</summary>
    private IEnumerator Scores(Node row, string tournamentId)
    {
        var entry = Post(url1, ("user_id", player_data.player_id), ("tournament_id", tournamentId));
        var matches = Post(url2, ("user_id", player_data.player_id), ("tournament_id", tournamentId));
        yield return Wait.Until(() => entry.IsDone && matches.IsDone);
        var e = Answer(entry);
        ret1 = e.Body;
        var es = ApiAnswer.Star(ret1);
        if (!e.Failed && es.IsRecord)
            Chip(row, "Score " + F(es.Record(), 0), Theme.Primary.WithAlpha(0.25f), Rgba.Hex("#7a4b00"));
        else Chip(row, "No score", Theme.CardButton, Theme.CardMuted);
        var m = Answer(matches);
        ret2 = m.Body;
        var ms = ApiAnswer.Star(ret2);
        if (m.Failed || !ms.HasOutcome || ms.Outcome == "x") yield break;
        var played = new SortedDictionary<int, string>();
        for (var i = 1; i < ms.Count; i++)
        {
            var r = ms.Record(i);
            if (int.TryParse(F(r, 1), NumberStyles.None, CultureInfo.InvariantCulture, out var no) && no is >= 1 and <= 10)
                played[no] = F(r, 0);
        }
        if (played.Count > 0) Detail(row).Text = string.Join("  ·  ", played.Select(p => "#" + p.Key + ": " + p.Value + " pts"));
    }
}
