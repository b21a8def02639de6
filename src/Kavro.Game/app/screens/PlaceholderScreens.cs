using Kavro.Engine;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Shell.Screens;

/// <summary>A screen another part of the game fills: its name, its title and where its back button leads.</summary>
public sealed record PlaceholderScreen(string Name, string Title, string Back, string Icon, string Line);

/// <summary>
/// Screens of the table that their own builders take over. Each registers only while no [Screen]
/// builder of the same name exists, so the real screen replaces it without an edit here.
/// </summary>
public static class PlaceholderScreens
{
    public static readonly PlaceholderScreen[] Match =
    [
        new("free_color 1", "Free game", "prize_open", Pictures.Robot, "Pick your colour and play the computer."),
        new("prize_color", "Coin game", "prize_open", Pictures.Coin, "Pick your colour and your entry fee."),
        new("private table color choose", "Private table", "prize_open", Pictures.IconLock, "Meet a friend at a table by its code."),
        new("new game play", "Match", "prize_open", Pictures.Board, "The board opens here."),
        new("pvt game play", "Online match", "prize_open", Pictures.Board, "The board opens here."),
        new("result", "Result", "prize_open", Pictures.Trophy, "The match result shows here."),
    ];

    /// <summary>Registers every placeholder whose screen has no builder of its own yet.</summary>
    public static void RegisterMissing(App app)
    {
        foreach (var p in Match.Concat(Tournament.TournamentPlaceholders.All))
            if (!app.HasScreen(p.Name)) app.Register(p.Name, s => Build(s, p));
    }

    public static void Build(Screen s, PlaceholderScreen p)
    {
        Kit.Background(s);
        Kit.Header(s, p.Title, () => s.App.SwitchTo(p.Back));
        var card = Kit.Card(s.Root, "placeholder", Kit.W / 2, 860, 920, 620);
        // Line icons take the kit's colour; coloured pictures (coin, trophy, board) keep their own.
        var lineIcon = p.Icon.StartsWith("icon_", StringComparison.Ordinal) || p.Icon == Pictures.Robot;
        card.Add(new Picture("placeholder_icon", p.Icon, 460, 200, 220, 220) { Tint = lineIcon ? Theme.Sky : Rgba.White });
        Kit.Text(card, "placeholder_title", p.Title, 460, 380, 840, 80, Theme.HeadingSize, Theme.CardText, bold: true);
        Kit.Paragraph(card, "placeholder_text", p.Line + " Coming in the next update.", 460, 500, 820, 140, Theme.BodySize - 4, Theme.CardMuted, Align.Center);
    }
}
