using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Wallet;

/// <summary>
/// Tournament games: one row per joined tournament with its running score and the points of each
/// match played, all against computer players. A match whose log the server keeps replays from the
/// row: its own button when it is the only one, else the row's button lists the matches to choose from.
/// </summary>
public sealed class TournamentGames : HistoryList
{
    public const int Slots = 10;
    public const string NoReplay = "No replay kept";

    public string EntryUrl = "", MatchesUrl = "";
    /// <summary>The chooser of a tournament's match replays (<see cref="Chooser"/>).</summary>
    [NodeName("replays")] public Picture Replays = null!;

    /// <summary>A match played in a tournament: its number, its points and its server log (0: none).</summary>
    public readonly record struct Played(int No, string Points, long Log);

    protected override string Endpoint => WalletPaths.JoinedTournaments;
    protected override string Empty => WalletMessages.NoGames;
    protected override string BackTo => ScreenNames.GameHistory;
    protected override string Icon => Pictures.Trophy;
    protected override (string Key, string Value)[] Fields() => [("user_id", PlayerProfile.PlayerId), .. WalletRequests.Credentials(Store)];

    public override void Start()
    {
        EntryUrl = Base + WalletPaths.TournamentEntry;
        MatchesUrl = Base + WalletPaths.TournamentMatches;
        Replays.Hide();
        base.Start();
    }

    protected override void Fill(Node row, string[] f)
    {
        Title(row).Text = FieldAt(f, 1);
        var type = FieldAt(f, 10);
        Detail(row).Text = "Starts " + FieldAt(f, 7) + (type != "" ? " · " + type : "");
        Chip(row, "…", Theme.CardButton, Theme.CardMuted);
        // Worded as the two- and four-player rows are, short enough to leave the replay button clear.
        Computers(row, type switch
        {
            "2 Players" => "Against a Computer player",
            "4 Players" => "Against 3 Computer players",
            _ => "Against Computer players",
        });
        if (FieldAt(f, 0) != "") StartSequence(Scores(row, FieldAt(f, 0), FieldAt(f, 1)), "gs_tournament.scores");
    }

    /// <summary>The matches of a per-match answer in their order; records with no match number 1..10 are left out.</summary>
    public static List<Played> Matches(ApiAnswer split)
    {
        var played = new SortedDictionary<int, Played>();
        for (var i = 1; i < split.Count; i++)
        {
            var r = split.Record(i);
            if (!int.TryParse(FieldAt(r, 1), NumberStyles.None, CultureInfo.InvariantCulture, out var no) || no is < 1 or > Slots) continue;
            // Older servers send two elements; a third is the match's replay log.
            var log = long.TryParse(FieldAt(r, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : 0;
            played[no] = new Played(no, FieldAt(r, 0), log);
        }
        return [.. played.Values];
    }

    /// <summary>The tournament's running score and the points of every match played in it.</summary>
    private IEnumerator Scores(Node row, string tournamentId, string name)
    {
        var entry = Post(EntryUrl, ("user_id", PlayerProfile.PlayerId), ("tournament_id", tournamentId));
        var matches = Post(MatchesUrl, [("user_id", PlayerProfile.PlayerId), ("tournament_id", tournamentId), .. WalletRequests.Credentials(Store)]);
        yield return Wait.Until(() => entry.IsDone && matches.IsDone);
        var (e, es) = ServerAnswer.Read(entry);
        if (!e.Failed && es.IsRecord)
            Chip(row, "Score " + FieldAt(es.Record(), 0), Theme.Primary.WithAlpha(0.25f), Rgba.Hex("#7a4b00"));
        else Chip(row, "No score", Theme.CardButton, Theme.CardMuted);
        var (m, ms) = ServerAnswer.Read(matches);
        if (m.Failed || !ms.HasOutcome || ms.Outcome == "x") yield break;
        var played = Matches(ms);
        if (played.Count == 0) yield break;
        Detail(row).Text = string.Join("  ·  ", played.Select(p => "#" + p.No + ": " + p.Points + " pts"));
        var kept = played.Where(p => p.Log > 0).ToList();
        if (kept.Count == 1) ShowReplay(row, "Replay #" + kept[0].No, () => OpenReplay(kept[0].Log));
        else if (kept.Count > 1) ShowReplay(row, "Replays", () => Chooser(name, played));
    }

    /// <summary>Each match played, with a button for the ones whose replay the server keeps.</summary>
    public void Chooser(string name, IReadOnlyList<Played> played)
    {
        var card = Kit.ModalCard(Replays);
        ((Label)card.Find("replays_title")!).Text = name;
        var count = Math.Min(played.Count, Slots);
        card.Height = ChooserHeight(count);
        for (var k = 1; k <= Slots; k++)
        {
            var slot = card.Find("m" + k)!;
            slot.SetActive(k <= count);
            if (k > count) continue;
            var p = played[k - 1];
            ((Label)slot.Find("m" + k + "_text")!).Text = "Match " + p.No + " · " + p.Points + " pts";
            var button = (Button)slot.Find("m" + k + "_replay")!;
            button.SetActive(p.Log > 0);
            button.OnTap = () => { Replays.Hide(); OpenReplay(p.Log); };
            slot.Find("m" + k + "_none")!.SetActive(p.Log <= 0);
        }
        card.Find("replays_close")!.Y = card.Height - 100;
        Replays.Show();
    }

    public void ReplaysClose() => Replays.Hide();

    public const float SlotTop = 200, SlotPitch = 110;
    public static float ChooserHeight(int slots) => SlotTop + slots * SlotPitch + 190;

    /// <summary>The chooser's card, its ten match slots and its close button; sized to the matches when it opens.</summary>
    public static void BuildChooser(Screen s, TournamentGames c)
    {
        const float w = 860;
        var modal = Kit.Modal(s, "replays", w, ChooserHeight(Slots), "");
        var card = Kit.ModalCard(modal);
        card.Add(new Label("replays_caption", "Replay a match", w / 2, 140, w - 80, 50) { FontSize = Theme.SmallSize, Color = Theme.CardMuted });
        for (var k = 1; k <= Slots; k++)
        {
            var slot = card.Add(new Node("m" + k, w / 2, SlotTop + (k - 1) * SlotPitch + SlotPitch / 2, w - 80, SlotPitch - 10));
            slot.Add(new Label("m" + k + "_text", "", 250, (SlotPitch - 10) / 2, 480, 70) { FontSize = Theme.BodySize - 4, Bold = true, Color = Theme.CardText, Align = Align.Left });
            var replay = Kit.CardSecondary(slot, "m" + k + "_replay", "Replay", w - 80 - 130, (SlotPitch - 10) / 2, null, 240, 84);
            replay.FontSize = Theme.SmallSize - 2;
            replay.Operation = "replay.open";
            slot.Add(new Label("m" + k + "_none", NoReplay, w - 80 - 130, (SlotPitch - 10) / 2, 260, 70) { FontSize = Theme.SmallSize - 6, Color = Theme.CardMuted });
        }
        modal.Dismiss = Kit.Primary(card, "replays_close", "Close", w / 2, ChooserHeight(Slots) - 100, c.ReplaysClose, 360, 110);
    }
}
