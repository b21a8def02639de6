using System.Globalization;
using Kavro.Engine;

namespace Kavro.Game.Online.Table;

/// <summary>
/// The creator's choice before a table is made: how many seats (2, 3 or 4) and, for three or four,
/// whether labelled computer players take the seats nobody has taken when the match starts. The
/// board has four corners, so a three-seat table's fourth corner is always a computer player's.
/// </summary>
public sealed class TableSetUp : Component
{
    public const string FillOn = "Computer players take the empty seats at the start";
    public const string FillOff = "The match starts only with every seat taken";

    [NodeName("table_setup")] public Node Panel = null!;
    [NodeName("fill_text")] public Label FillText = null!;
    [NodeName("seats_note")] public Label SeatsNote = null!;
    [NodeName("fill_on")] public Button FillOnButton = null!;
    [NodeName("fill_off")] public Button FillOffButton = null!;
    [NodeName("seats_2")] public Button Seats2 = null!;
    [NodeName("seats_3")] public Button Seats3 = null!;
    [NodeName("seats_4")] public Button Seats4 = null!;
    [NodeName("table_seats")] public Button SeatsButton = null!;

    /// <summary>What the table card's seat button says: the seats chosen, and a way to change them.</summary>
    public static string SeatsText(int seats, bool fill) => seats == 2 ? "Table for 2 · change"
        : $"Table for {seats.ToString(CultureInfo.InvariantCulture)}{(fill ? " · computers fill" : "")} · change";

    /// <summary>Seats at the table being made.</summary>
    public int Seats { get; private set; } = 2;
    /// <summary>Computer players take the empty seats at the start.</summary>
    public bool Fill { get; private set; } = true;

    public override void Start()
    {
        Panel.Hide();
        Choose(2);
        Show(Fill);
    }

    public void Open() => Panel.Show();
    public void Close() => Panel.Hide();

    public void Choose(int seats)
    {
        Seats = seats;
        Button[] chips = [Seats2, Seats3, Seats4];
        for (var n = 2; n <= 4; n++) chips[n - 2].Tint = n == seats ? Theme.Accent : Rgba.Hex("#f3f1fb");
        foreach (Node node in new Node[] { FillOnButton, FillOffButton, FillText }) node.Active = seats > 2;
        if (seats > 2) Show(Fill);
        SeatsButton.Text = SeatsText(Seats, Fill);
        SeatsNote.Text = seats switch
        {
            2 => "You and a friend",
            3 => "Three people; the fourth corner is a computer player's",
            _ => "Up to four people",
        };
    }

    public void FillChanged() => Show(!Fill);

    private void Show(bool fill)
    {
        Fill = fill;
        if (Seats > 2)
        {
            FillOnButton.Active = fill;
            FillOffButton.Active = !fill;
        }
        FillText.Text = fill ? FillOn : FillOff;
        SeatsButton.Text = SeatsText(Seats, Fill);
    }

    /// <summary>The panel of the choice, in the game's look: three seat chips, the fill switch, and "Make the table".</summary>
    public static void Build(Screen s, TableSetUp setUp, Action make)
    {
        var panel = Kit.Modal(s, "table_setup", 920, 900, "New table");
        var c = Kit.ModalCard(panel);
        Kit.Text(c, "seats_caption", "Seats", 460, 180, 800, 50, Theme.SmallSize, Theme.CardMuted, bold: true);
        for (var n = 2; n <= 4; n++)
        {
            var seats = n;
            c.Add(new Button("seats_" + n.ToString(CultureInfo.InvariantCulture), n.ToString(CultureInfo.InvariantCulture), 180 + (n - 2) * 280, 280, 220, 120)
            {
                Image = Pictures.Panel, Corner = 48, Tint = Rgba.Hex("#f3f1fb"), FontSize = Theme.HeadingSize, TextColor = Theme.CardText,
                OnTap = () => setUp.Choose(seats), Operation = "table_setup.seats_" + n.ToString(CultureInfo.InvariantCulture),
            });
        }
        Kit.Text(c, "seats_note", "", 460, 385, 840, 50, Theme.SmallSize - 2, Theme.CardMuted);
        Kit.Paragraph(c, "fill_text", FillOn, 330, 520, 560, 130, Theme.SmallSize, Theme.CardText, Align.Left).VAlign = VAlign.Middle;
        Kit.Toggle(c, "fill_on", "fill_off", 760, 520, setUp.FillChanged, setUp.FillChanged);
        Kit.Primary(c, "table_make", "Make the table", 460, 690, make, 760, 130).Operation = "table_setup.make";
        panel.Dismiss = Kit.CardSecondary(c, "table_setup_close", "Cancel", 460, 830, setUp.Close, 760, 90);
        panel.Dismiss.Operation = "table_setup.close";
    }
}
