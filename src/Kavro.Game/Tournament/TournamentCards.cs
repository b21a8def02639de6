using Kavro.Engine;

namespace Kavro.Game.Tournament;

/// <summary>The cards of the two lists: the screen's own first card and its copies.</summary>
public static class TournamentCards
{
    /// <summary>An active card at list position <paramref name="i"/> (the first one is built with the screen).</summary>
    public static Picture Active(Screen s, ScrollArea list, int i)
    {
        var card = Kit.ListRow(list, "card" + i, i, ActiveTournamentList.CardHeight, ActiveTournamentList.CardGap);
        var w = card.Width;
        card.Add(new Picture("type_chip", Pictures.Panel, w - 150, 70, 240, 64) { Tint = Theme.Sky, Corner = 32 });
        card.Get<Picture>("type_chip").Add(new Label("type", "", 120, 32, 220, 50) { FontSize = Theme.SmallSize - 4, Bold = true });
        Kit.Text(card, "name", "", w / 2 - 130, 70, w - 340, 70, Theme.HeadingSize - 8, Theme.CardText, Align.Left, bold: true);
        card.Add(new Picture("prize_icon", Pictures.Trophy, 70, 165, 64, 64));
        Kit.Text(card, "prize", "", w / 2 + 40, 165, w - 160, 56, Theme.BodySize, Theme.CardText, Align.Left, bold: true);
        card.Add(new Picture("fee_icon", Pictures.Coin, 70, 240, 56, 56));
        Kit.Text(card, "fee", "", w / 2 + 40, 240, w - 160, 50, Theme.BodySize - 4, Theme.CardText, Align.Left);
        Kit.Text(card, "last", "", w / 2, 310, w - 80, 46, Theme.SmallSize - 2, Theme.CardMuted, Align.Left);
        card.Add(new Picture("bar_back", Pictures.Panel, w / 2, 372, w - 80, 26) { Tint = Theme.CardLine, Corner = 13 });
        card.Add(new Picture("bar", Pictures.Panel, w / 2, 372, w - 80, 26) { Tint = Theme.Accent, Corner = 13, FillMode = FillMode.Horizontal, Fill = 0 });
        Kit.Text(card, "full", "", w / 2, 412, w - 80, 40, Theme.SmallSize - 6, Theme.CardMuted, Align.Right);
        var details = Kit.CardSecondary(card, "view_more_open", "Details", w / 2 - 230, 490, null, 400, 110);
        details.Add(new Label("code_txt", "0", 0, 0, 0, 0) { Active = false });
        var join = Kit.Primary(card, "join_open", "Join", w / 2 + 230, 490, null, 400, 110);
        join.Add(new Label("code_txt", "0", 0, 0, 0, 0) { Active = false });
        var info = s.Attach(new TournamentDetailsButton(), details);
        details.OnTap = info.ViewMoreOpen;
        details.Operation = "act_btn.view_more_open";
        var joiner = s.Attach(new TournamentJoin(), join);
        join.OnTap = joiner.JoinOpen;
        join.Operation = "act_join.join_open";
        // A joined card says so in place of its join button: a status in strong ink, not a greyed control.
        var joined = card.Add(new Picture("joined_state", Pictures.Panel, w / 2 + 230, 490, 400, 110) { Tint = JoinedTint, Corner = 55, Active = false });
        joined.Add(new Picture("joined_check", Pictures.Check, 95, 55, 56, 56) { Tint = Rgba.White });
        joined.Add(new Label("joined_text", TournamentMessages.JoinedCard, 225, 55, 240, 80) { FontSize = Theme.ButtonTextSize, Bold = true, Color = Rgba.White });
        return card;
    }

    public static void ShowActive(Tournaments tournaments, Picture card, int i)
    {
        card.Get<Label>("name").Text = tournaments.Name[i];
        card.Get<Label>("type_chip/type").Text = tournaments.Type[i];
        card.Get<Label>("prize").Text = "Total Prize : " + tournaments.TotalPrize[i];
        card.Get<Label>("fee").Text = "Entry Coin : " + Tournaments.Text(tournaments.Coin[i]);
        card.Get<Label>("last").Text = "Joining last date: " + tournaments.LastDate[i];
        var full = Math.Clamp(tournaments.TotalEntry[i], 0, 100);
        card.Get<Picture>("bar").Fill = full / 100f;
        card.Get<Label>("full").Text = Tournaments.Text(full) + "% full";
        var index = Tournaments.Text(i);
        card.Get<Label>("view_more_open/code_txt").Text = index;
        card.Get<Label>("join_open/code_txt").Text = index;
    }

    /// <summary>White on this green is above 5:1, in either look of the game.</summary>
    public static readonly Rgba JoinedTint = Rgba.Hex("#137a4d");

    /// <summary>A card the player has joined says so where its join button was; high contrast adds a dark edge.</summary>
    public static void ShowJoined(Picture card, bool joined, bool highContrast)
    {
        card.Get<Button>("join_open").SetActive(!joined);
        var state = card.Get<Picture>("joined_state");
        state.SetActive(joined);
        state.Outline = highContrast ? 6 : 0;
        state.OutlineColor = Theme.CardText;
    }
}
