/*
 * Fetches the player's notifications and shows one row for each. The static builder lays out the
 * list with a single template row; n_his then hides that row on Start and runs Fill, which waits
 * for the server and splits the answer into elements. The first notification goes into the
 * template and later ones get new rows of the same layout. Closing the message pop-up also leaves
 * the screen for the lobby.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Shell.Screens;

/// <summary>The notifications list, filled from the server when the screen opens.</summary>
public sealed class n_his : ApiComponent
{
    public const float RowHeight = 276;
    public Picture row_template = null!;
    public ScrollArea mRect = null!;
    public string url = "";
    public string ret = "";

    public override void Start()
    {
        url = Base + Endpoints.NotificationHistory;
        pop.Hide();
        loading.Hide();
        row_template.Hide();
        StartSequence(Fill(), "n_his.fill");
    }

    private IEnumerator Fill()
    {
        loading.Show();
        var request = Get(url);
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Star(ret);
        // Both early exits come before the template is shown, so an unreachable server or a
        // refusal leaves the list without rows.
        if (Unreachable(answer, split)) yield break;
        if (split.IsRefused) { ShowPop(Messages.NoNotification); yield break; }
        row_template.Show();
        Row(row_template).Text = split.Element(1);
        // Element 1 is already in the template at list index 0, so copies start at element 2 and
        // index 1. With a Count of 4, elements 2 and 3 become row2 and row3 at indexes 1 and 2.
        for (var i = 2; i < split.Count; i++)
        {
            var copy = Kit.ListRow(mRect, "row" + i, i - 1, RowHeight);
            // Repeats the template's measurements from the builder; change both together or the
            // first row will look different from the rest.
            var text = Kit.Paragraph(copy, "row" + i + "_text", split.Element(i), copy.Width / 2 + 50, copy.Height / 2, copy.Width - 200, RowHeight - 40, Theme.SmallSize, Theme.CardText);
            text.VAlign = VAlign.Middle;
            copy.Add(new Picture("row" + i + "_icon", Pictures.IconBell, 70, RowHeight / 2, 70, 70) { Tint = Theme.Sky });
        }
    }

    /// <summary>Child 0 of a row: its text.</summary>
    private static Label Row(Node row) => (Label)row.Children[0];

    public void back() => SwitchTo(ScreenNames.prize_open);

    public override void cross_pop()
    {
        pop.Hide();
        SwitchTo(ScreenNames.prize_open);
    }
}

public static class NotificationScreen
{
    [Screen(ScreenNames.notification_history_1)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new n_his());
        Kit.Header(s, "Notifications", c.back);
        var list = Kit.List(s.Root, "mRect", Kit.W / 2, 1050, 980, 1680);
        var row = Kit.ListRow(list, "row_template", 0, n_his.RowHeight);
        // The text must be added before the icon, because n_his.Row casts child 0 to a Label and a
        // Picture there would make the cast throw.
        var text = Kit.Paragraph(row, "row_text", "", row.Width / 2 + 50, row.Height / 2, row.Width - 200, n_his.RowHeight - 40, Theme.SmallSize, Theme.CardText);
        text.VAlign = VAlign.Middle;
        row.Add(new Picture("row_icon", Pictures.IconBell, 70, n_his.RowHeight / 2, 70, 70) { Tint = Theme.Sky });
        Kit.Spinner(s);
        var popup = Kit.Popup(s, closeName: "cross_pop");
        popup.Close.OnTap = c.cross_pop;
    }
}
