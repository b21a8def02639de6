using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Wallet;

/// <summary>
/// A list the server keeps for the player, filled from one request when its screen opens. The
/// template row is the first row; every further row is a copy below it, 300 units apart.
/// </summary>
public abstract class HistoryList : ApiComponent
{
    public const float RowPitch = 300, RowGap = 24, RowHeight = RowPitch - RowGap;
    [NodeName("row_template")] public Picture RowTemplate = null!;
    [NodeName("mRect")] public ScrollArea Rows = null!;
    public string Url = "";

    protected abstract string Endpoint { get; }
    protected abstract string Empty { get; }
    protected abstract string BackTo { get; }
    protected abstract (string Key, string Value)[] Fields();
    /// <summary>Fills a row's texts from the fields of one list element.</summary>
    protected abstract void Fill(Node row, string[] f);
    protected virtual string Icon => Pictures.IconHistory;

    public override void Start()
    {
        Url = Base + Endpoint;
        PopUp.Hide();
        Loading.Hide();
        RowTemplate.Hide();
        StartSequence(Load(), Name + ".fill");
    }

    private IEnumerator Load()
    {
        Loading.Show();
        var request = Post(Url, Fields());
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "0") { ShowPopUp(Empty); yield break; }
        for (var i = 2; i < split.Count; i++)
        {
            var copy = Row(Rows, "row" + i, i - 1, Icon);
            Fill(copy, split.Record(i));
        }
        RowTemplate.Show();
        Fill(RowTemplate, split.Record(1));
    }

    /// <summary>One row: an icon, a title, a line under it, a status chip and an optional badge line.</summary>
    public static Picture Row(ScrollArea list, string name, int index, string icon)
    {
        var row = Kit.ListRow(list, name, index, RowHeight, RowGap);
        var w = row.Width;
        row.Add(new Picture("icon", icon, 90, RowHeight / 2, 100, 100) { Tint = icon is Pictures.Coin or Pictures.Trophy or Pictures.Board ? Rgba.White : Theme.Sky });
        row.Add(new Label("title", "", 185 + 280, 100, 560, 70) { FontSize = Theme.BodySize + 4, Bold = true, Color = Theme.CardText, Align = Align.Left });
        row.Add(new Label("detail", "", 185 + 280, 160, 560, 50) { FontSize = Theme.SmallSize - 2, Color = Theme.CardMuted, Align = Align.Left });
        var badge = row.Add(new Node("badge", 185 + 280, 218, 560, 60));
        badge.Add(new Picture("badge_icon", Pictures.Robot, 30, 30, 56, 56) { Tint = Theme.Sky });
        badge.Add(new Label("badge_text", "", 320, 30, 500, 56) { FontSize = Theme.SmallSize - 4, Color = Theme.CardText, Bold = true, Align = Align.Left });
        badge.Hide();
        var chip = row.Add(new Picture("chip", Pictures.Panel, w - 140, RowHeight / 2, 230, 84) { Tint = Theme.CardButton, Corner = 42 });
        chip.Add(new Label("status", "", 115, 42, 220, 70) { FontSize = Theme.SmallSize - 2, Bold = true, Color = Theme.CardText });
        // Shown on a game whose log the server keeps.
        var replay = Kit.CardSecondary(row, "replay", "Replay", w - 140, RowHeight / 2 + 92, null, 200, 66);
        replay.FontSize = Theme.SmallSize - 4;
        replay.Hide();
        return row;
    }

    protected static Label Title(Node row) => (Label)row.Find("title")!;
    protected static Label Detail(Node row) => (Label)row.Find("detail")!;
    protected static Label Status(Node row) => (Label)row.Find("chip/status")!;
    protected static string FieldAt(string[] f, int i) => i < f.Length ? f[i] : "";

    protected static void Chip(Node row, string text, Rgba tint, Rgba ink)
    {
        Status(row).Text = text;
        Status(row).Color = ink;
        ((Picture)row.Find("chip")!).Tint = tint;
    }

    /// <summary>Opponents who were computer players carry the computer badge and say so.</summary>
    protected static void Computers(Node row, string text)
    {
        var badge = row.Find("badge")!;
        ((Label)badge.Find("badge_text")!).Text = text;
        badge.Show();
    }

    /// <summary>Fetches the game's log from the server (the player's own, with its credentials) and opens its replay.</summary>
    public void OpenReplay(long id) => StartSequence(App.Get<IReplayScreens>().OpenServerReplay(this, id, Screen.Name), Name + ".replay");

    /// <summary>Shows a row's replay button under its chip (moved up to make room), tapping to <paramref name="onTap"/>.</summary>
    protected static void ShowReplay(Node row, string text, Action onTap)
    {
        var chip = row.Find("chip")!;
        chip.Position = new System.Numerics.Vector2(chip.Position.X, RowHeight / 2 - 30);
        var replay = (Button)row.Find("replay")!;
        replay.Text = text;
        replay.OnTap = onTap;
        replay.Operation = "replay.open";
        replay.Show();
    }

    public void Back() => SwitchTo(BackTo);

    public override void CrossPopUp()
    {
        PopUp.Hide();
        SwitchTo(BackTo);
    }
}
