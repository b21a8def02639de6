using Kavro.Engine;
using Kavro.Game.Turns;
using Kavro.Game.Ui;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Board;

/// <summary>
/// The "Quick" switch of the entry page and the colour screens: the next match is the quick game
/// (two tokens a seat, the first with both home wins) or the full one. It says its state in words,
/// so the choice reads without its colour.
/// </summary>
public sealed class QuickSwitch : Component
{
    public const string NodeName = "quick_btn";
    public const string OnText = "Quick: On", OffText = "Quick: Off";

    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    [NodeName(NodeName)] public Button Switch = null!;

    public override void Start() => Show();

    public void Toggle()
    {
        Seats.Variant = Seats.Quick ? MatchVariant.Full : MatchVariant.Quick;
        Show();
    }

    private void Show()
    {
        Switch.Text = Seats.Quick ? OnText : OffText;
        Switch.Tint = Seats.Quick ? Theme.Accent : Theme.Disabled;
    }

    /// <summary>The switch's button on a card, its right edge at <paramref name="right"/>.</summary>
    public static Button Build(Screen s, Node card, float right, float y, float width = 270, float height = 76)
    {
        var quick = s.Attach(new QuickSwitch());
        return card.Add(new Button(NodeName, OffText, right - width / 2, y, width, height)
        {
            Image = Pictures.Panel, Corner = height / 2, Tint = Theme.Disabled, TextColor = Theme.PrimaryText,
            FontSize = Theme.SmallSize, Bold = true, OnTap = quick.Toggle, Operation = "quick.toggle",
        });
    }
}
