/*
 * Builds the notifications screen around NotificationList: header, scrolling list, one template
 * row, spinner and popup. The names mRect and row_template are the ones the component looks up.
 */
using Kavro.Engine;

namespace Kavro.Game.Shell.Screens;

public static class NotificationScreen
{
    [Screen(ScreenNames.Notifications)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new NotificationList());
        Kit.Header(s, "Notifications", c.Back);
        var list = Kit.List(s.Root, "mRect", Kit.W / 2, 1050, 980, 1680);
        var row = Kit.ListRow(list, "row_template", 0, NotificationList.RowHeight);
        // The text must be added before the icon, because NotificationList reads child 0 of the
        // template as its label. Keep these measures equal to those of the rows it makes.
        var text = Kit.Paragraph(row, "row_text", "", row.Width / 2 + 50, row.Height / 2, row.Width - 200, NotificationList.RowHeight - 40, Theme.SmallSize, Theme.CardText);
        text.VAlign = VAlign.Middle;
        row.Add(new Picture("row_icon", Pictures.IconBell, 70, NotificationList.RowHeight / 2, 70, 70) { Tint = Theme.Sky });
        Kit.Spinner(s);
        var popup = Kit.Popup(s, closeName: "cross_pop");
        popup.Close.OnTap = c.CrossPopUp;
    }
}
