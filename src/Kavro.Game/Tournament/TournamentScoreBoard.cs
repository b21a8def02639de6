/*
 * Shows the standings of the tournament chosen in the shared Tournaments object. Build makes the
 * list with a single row, row0; Start hides it and runs Fill, which posts the request, writes the
 * first record into row0 and adds a new row for each later one. Nothing here sorts or compares
 * ids: the order, the ranks and the player's record coming first are the server's doing. Closing a
 * pop-up returns to the tournament menu.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Tournament;

/// <summary>A tournament's score board: the player's own row first, in green, then everyone by rank.</summary>
public sealed class TournamentScoreBoard : ApiComponent
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    public const float RowHeight = 100, RowGap = 12;
    public static readonly Rgba Own = Theme.Accent;
    [NodeName("list")] public ScrollArea List = null!;
    [NodeName("row0")] public Picture Row0 = null!;
    public string ScoreBoardUrl = "";
    public int Rows;

    public override void Start()
    {
        ScoreBoardUrl = Base + ApiPaths.Of(ApiEndpoints.TournamentScoreBoard);
        PopUp.Hide();
        Loading.Hide();
        // Shown again by Fill only when a first record arrives, so an empty or failed answer
        // leaves no blank row.
        Row0.Hide();
        StartSequence(Fill(), "score.fill");
    }

    private IEnumerator Fill()
    {
        Loading.Show();
        var request = Post(ScoreBoardUrl, ("user_id", PlayerProfile.PlayerId), ("tournament_id", Tournaments.TournamentId));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "x") { ShowPopUp(Messages.NoInternet); yield break; }
        Rows = split.Count - 1;
        for (var e = 1; e < split.Count; e++)
        {
            // With three records Count is 4: record 1 fills the existing row0, records 2 and 3
            // create row1 and row2. Row adds a node on each call, so running Fill twice on one
            // screen would add those rows again.
            var row = e == 1 ? Row0 : Row(List, e - 1);
            row.Show();
            var r = split.Record(e);
            string At(int k) => k < r.Length ? r[k] : "";
            // A record holds name, rank, score, while the columns read rank, name, score; a
            // missing field shows as empty text.
            row.Get<Label>("rank").Text = At(1);
            row.Get<Label>("player").Text = At(0);
            row.Get<Label>("points").Text = At(2);
        }
        Row0.Tint = Own;
    }

    public void Back()
    {
        PopUp.Hide();
        SwitchTo(ScreenNames.TournamentMenu);
    }

    public override void CrossPopUp() => Back();

    /// <summary>A board row at list position <paramref name="i"/>: rank, name, score.</summary>
    public static Picture Row(ScrollArea list, int i)
    {
        var row = Kit.ListRow(list, "row" + i, i, RowHeight, RowGap);
        row.Corner = 24;
        var w = row.Width;
        Kit.Text(row, "rank", "", 80, RowHeight / 2, 120, 60, Theme.BodySize, Theme.CardText, bold: true);
        // The name takes the width the other columns leave: its left edge stays at 190 and its
        // right edge at w - 230, however wide the row is.
        Kit.Text(row, "player", "", w / 2 - 20, RowHeight / 2, w - 420, 60, Theme.BodySize - 2, Theme.CardText, Align.Left);
        Kit.Text(row, "points", "", w - 130, RowHeight / 2, 220, 60, Theme.BodySize, Theme.CardText, Align.Right, bold: true);
        return row;
    }

    [Screen(ScreenNames.TournamentScoreBoard)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new TournamentScoreBoard());
        Kit.Header(s, "Score board", c.Back);
        s.Add(new Picture("trophy", Pictures.Trophy, 150, 300, 140, 140));
        Kit.Text(s.Root, "board_title", "Tournament standings", 580, 280, 700, 70, Theme.HeadingSize - 6, Theme.Text, Align.Left, bold: true);
        Kit.Text(s.Root, "board_hint", "Your own row is the green one", 580, 340, 700, 50, Theme.SmallSize - 2, Theme.TextMuted, Align.Left);
        var captions = s.Add(new Node("captions", Kit.W / 2, 440, 980, 60));
        Kit.Text(captions, "rank_caption", "Rank", 84, 30, 140, 50, Theme.SmallSize, Theme.TextMuted, bold: true);
        Kit.Text(captions, "player_caption", "Player", 466, 30, 560, 50, Theme.SmallSize, Theme.TextMuted, Align.Left, bold: true);
        Kit.Text(captions, "points_caption", "Score", 846, 30, 220, 50, Theme.SmallSize, Theme.TextMuted, Align.Right, bold: true);
        var list = Kit.List(s.Root, "list", Kit.W / 2, 1180, 980, 1400);
        // Row0 is bound by the name "row0", so this row has to exist before Start uses it.
        Row(list, 0);
        var popUp = Kit.Popup(s, closeName: "cross_pop");
        popUp.Close.OnTap = c.CrossPopUp;
        popUp.Close.Operation = "score.cross_pop";
        Kit.Spinner(s);
    }
}
