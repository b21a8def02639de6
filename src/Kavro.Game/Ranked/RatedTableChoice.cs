using Kavro.Engine;
using Kavro.Game.Online.Table;

namespace Kavro.Game.Ranked;

/// <summary>
/// The private table's choice of a rated match: off unless the creator turns it on, so friends cannot farm ratings.
/// The joiner's panel says when the table is rated.
/// </summary>
public sealed class RatedTableChoice : Component
{
    public const string RatedNote = "A rated match: both ratings move with the result.";

    [NodeName("rated_on")] public Button On = null!;
    [NodeName("rated_off")] public Button Off = null!;
    [NodeName("join_rated")] public Label JoinRated = null!;

    public override void Start() => Set(false);

    public void Set(bool rated)
    {
        Screen.Get<PrivateTable>().Rated = rated;
        On.Active = rated;
        Off.Active = !rated;
    }

    public override void Update(float dt) => JoinRated.Active = Screen.Get<PrivateTable>().AtRatedTable;

    [ScreenPart(ScreenNames.PrivateTableColourChoice)]
    public static void Build(Screen s)
    {
        var c = new RatedTableChoice();
        var table = s.Root.Find("table_card")!;
        // The card's title moves left to make room for the choice on its row.
        var title = (Label)table.Find("table_title")!;
        title.Position = new System.Numerics.Vector2(260, title.Position.Y);
        title.Size = new System.Numerics.Vector2(440, title.Size.Y);
        table.Add(new Label("rated_caption", "Rated", 600, title.Position.Y, 150, 60) { FontSize = Theme.SmallSize, Bold = true, Color = Theme.CardText, Align = Align.Right });
        Kit.Toggle(table, "rated_on", "rated_off", 810, title.Position.Y, () => c.Set(false), () => c.Set(true));
        var wait = s.Root.Find("join_final_pop_up")!.Children[0];
        wait.Add(new Label("join_rated", RatedNote, 450, 560, 800, 50) { FontSize = Theme.SmallSize - 4, Bold = true, Color = Theme.Primary });
        s.Attach(c);
    }
}
