/*
 * Loads the notifications and lists them together with the player's own news. Start hides the
 * popup, the spinner and the template row, then runs Fill, which waits for the server, joins the
 * two sources and puts the first text into the template and the others into new rows.
 * NotificationScreen builds the nodes found here by name, and its template must match the rows
 * made here.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Shell.Screens;

/// <summary>The notifications list, filled from the server when the screen opens.</summary>
public sealed class NotificationList : ApiComponent
{
    public const float RowHeight = 276;
    [NodeName("row_template")] public Picture RowTemplate = null!;
    [NodeName("mRect")] public ScrollArea Rows = null!;
    public string Url = "";

    public override void Start()
    {
        // The address must be set before Fill runs, and the hiding must come before it too, or it
        // would undo the spinner that Fill shows.
        Url = Base + Endpoints.NotificationHistory;
        PopUp.Hide();
        Loading.Hide();
        RowTemplate.Hide();
        StartSequence(Fill(), "n_his.fill");
    }

    private IEnumerator Fill()
    {
        Loading.Show();
        var request = Get(Url);
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (Unreachable(answer, split)) yield break;
        // The player's own news (friends) comes first, then the server's rows in its order.
        var rows = (App.TryGet<INotificationRows>()?.Rows ?? []).ToList();
        // Element 0 is not a row, so a count of 4 gives elements 1, 2 and 3. A refused answer adds
        // nothing, but the player's own news is still listed.
        if (!split.IsRefused) rows.AddRange(Enumerable.Range(1, split.Count - 1).Select(split.Element));
        if (rows.Count == 0) { ShowPopUp(Messages.NoNotification); yield break; }
        RowTemplate.Show();
        Row(RowTemplate).Text = rows[0];
        // The template already holds rows[0], so the copies start with row2, at list position 1
        // with the text rows[1]. With a single row the loop does not run.
        for (var i = 2; i <= rows.Count; i++)
        {
            var copy = Kit.ListRow(Rows, "row" + i, i - 1, RowHeight);
            var text = Kit.Paragraph(copy, "row" + i + "_text", rows[i - 1], copy.Width / 2 + 50, copy.Height / 2, copy.Width - 200, RowHeight - 40, Theme.SmallSize, Theme.CardText);
            text.VAlign = VAlign.Middle;
            copy.Add(new Picture("row" + i + "_icon", Pictures.IconBell, 70, RowHeight / 2, 70, 70) { Tint = Theme.Sky });
        }
    }

    /// <summary>Child 0 of a row: its text.</summary>
    private static Label Row(Node row) => (Label)row.Children[0];

    public void Back() => SwitchTo(ScreenNames.Lobby);

    /// <summary>
    /// Closing the popup leaves for the lobby, whichever message it showed.
    /// </summary>
    public override void CrossPopUp()
    {
        PopUp.Hide();
        SwitchTo(ScreenNames.Lobby);
    }
}
