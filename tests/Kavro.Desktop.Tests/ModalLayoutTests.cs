using Kavro.Desktop.Rendering;
using Kavro.Engine;
using Kavro.Game;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Desktop.Tests;

/// <summary>The kit's titled cards: the title keeps its own band, and the card's texts stay out of it.</summary>
[Collection("window")]
public sealed class ModalLayoutTests
{
    public static TheoryData<string> Screens => new(ScreenNames.All);

    private static readonly Lazy<Fonts> Measuring = new(() => new Fonts(_ => { }, Fonts.Locate(), measureOnly: true));

    private static bool Overlap(Node a, Node b) =>
        Math.Abs(a.X - b.X) * 2 < a.Width + b.Width && Math.Abs(a.Y - b.Y) * 2 < a.Height + b.Height;

    /// <summary>
    /// Every text of a titled card whose box runs into the card's title (and every button, on a modal's
    /// card: on a screen's card a stepper may flank the title's row).
    /// </summary>
    private static IEnumerable<string> OverTitles(Screen screen) =>
        from card in screen.Root.Descendants()
        where card.Name.EndsWith("_card", StringComparison.Ordinal)
        let modal = card.Parent is { BlocksInput: true }
        let title = card.Children.FirstOrDefault(c => c.Name == card.Name[..^"_card".Length] + "_title")
        where title is Label { Text.Length: > 0 }
        from other in card.Children
        where other != title && (other is Label || modal && other is Button) && Overlap(title, other)
        select $"{card.Name}: '{other.Name}' runs into the title '{((Label)title).Text}'";

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_of_a_card_runs_into_its_title(string screen)
    {
        var app = TextSizeTests.Open(screen, TextSize.Normal);
        var over = OverTitles(app.Current!).ToList();
        Assert.True(over.Count == 0, string.Join("\n", over));
    }

    [FontTheory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Largest)]
    public void The_same_account_notice_fits_below_its_title(TextSize size)
    {
        var app = TextSizeTests.Open(ScreenNames.PrivateTableColourChoice, size);
        var screen = app.Current!;
        screen.Find("sameidpop")!.Show();
        app.Frame(1 / 60.0);
        var misfits = TextFit.Check(screen, Measuring.Value, 0.5f, app.TextScale)
            .Where(m => m.Path.StartsWith("sameidpop/", StringComparison.Ordinal)).ToList();
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
        Assert.DoesNotContain(OverTitles(screen), o => o.StartsWith("sameidpop_card", StringComparison.Ordinal));
    }
}
