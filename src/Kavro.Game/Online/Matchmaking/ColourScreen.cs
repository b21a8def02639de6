/*
 * Builds the node tree and attaches the components of two screens with one builder, which tells
 * the coin game from the free game by the screen's name. Build creates the ColourChoice first,
 * hands its methods to the buttons as tap handlers, lets the helpers add one card each, and
 * attaches it once the nodes are there. Nothing is kept here between builds: later changes are
 * made by components that look nodes up by name. Names such as "stake_card", "player_2", "s_red",
 * "vs" and "p2" must therefore match the strings used in ColourChoice.
 */
using Kavro.Engine;
using Kavro.Game.Match;
using Kavro.Game.Board;
using Kavro.Game.Turns;

namespace Kavro.Game.Online.Matchmaking;

/// <summary>
/// "free_color 1" (the daily free game) and "prize_color" (a coin game): the colour buttons, the
/// entry-fee stepper of a coin game, the line-up, the play button, the versus panel.
/// </summary>
public static class ColourScreen
{
    /// <summary>
    /// ColoursY and StakeY are card centres, while LineupTop is a top edge, because the line-up's
    /// height depends on its seats. The colour card spans 215 to 515 and the stake card 530 to 870,
    /// so a taller card needs the ones below it moved.
    /// </summary>
    public const float ColoursY = 365, StakeY = 700, LineupTop = 895;

    [Screen(ScreenNames.ColourChoice)]
    [Screen(ScreenNames.CoinMatchColourChoice)]
    public static void Build(Screen s)
    {
        var seats = s.App.Get<MatchRecord>().Seats;
        var coinGame = s.Name == ScreenNames.CoinMatchColourChoice;
        Kit.Background(s);
        // Created ahead of its attachment because the header, colour, play and close buttons need
        // its methods now. All must share this one instance, which holds the fee key and the paid
        // state.
        var entry = new ColourChoice();
        Kit.Header(s, coinGame ? (seats.PlayerCount == 2 ? "Coin game · 2 players" : "Coin game · 4 players") : "Free game", entry.Back);

        s.Attach(new VersusPanel());
        Colours(s, entry);
        if (coinGame)
        {
            s.Attach(new StakeLine());
            Stake(s, s.Attach(new EntryFeeStepper()));
        }
        else Free(s);
        // Both line-ups are built in the same place, and ColourChoice.Start shows the one that
        // fits the player count. A two-player game uses seats 2 and 4, the same pair Start writes
        // to PlayerSeats.
        Lineup(s, "player_2", [2, 4], coinGame);
        Lineup(s, "player_4", [1, 2, 3, 4], coinGame);
        Kit.Text(s.Root, "fair_line", "Every seat rolls the same fair die.", Kit.W / 2, 1640, 960, 50, Theme.SmallSize - 2, Theme.TextMuted);
        // Null only in a free game. The attachment further down depends on the same coinGame test,
        // so the two conditions must change together.
        RandomMatchSearch? search = coinGame ? new RandomMatchSearch() : null;
        // Only the card is conditional: a coin game without it still gets the search component
        // attached.
        if (search != null && (seats.PlayerCount == 2 || seats.PeopleSearch))
        {
            var real = Kit.Card(s.Root, "real_card", Kit.W / 2, 1515, 980, 180);
            Kit.Text(real, "real_title", "Real players only", 370, 45, 680, 56, Theme.BodySize, Theme.CardText, Align.Left, bold: true);
            Kit.Paragraph(real, "real_state", "", 370, 118, 680, 80, Theme.SmallSize - 8, Theme.CardMuted);
            real.Add(new Button("real_switch", "Off", 860, 85, 170, 96)
            {
                Image = Pictures.Panel, Corner = 48, Tint = Theme.Disabled, TextColor = Theme.PrimaryText, OnTap = search.ToggleRealPlayers, Operation = "mp_room.real_btn",
            });
        }
        Kit.Primary(s.Root, "btn_play", "Play", Kit.W / 2, 1780, entry.Play, 820).Operation = "free_chose_color.play";
        Versus(s);

        var popUp = Kit.Popup(s, closeName: "pop_cross");
        // Closing has to go through PopUpCross, not just hide the message: Play disables its
        // button before a failure is shown, and this handler enables it again. It also goes to the
        // lobby after a fee returned on leaving.
        popUp.Close.OnTap = entry.PopUpCross;
        popUp.Close.Operation = "free_chose_color.pop_cross";
        Kit.Spinner(s);

        s.Attach(entry);
        if (coinGame)
        {
            Online.Rooms.SharedAddressWarning.Build(s);
            s.Attach(search!);
            s.Attach(new TableSearch());
            s.Attach(new RandomMatchEvents());
        }
        // Both a coin match and a free game with its prize are played by the room service.
        s.Attach(new ComputerRoom());
        // ColourChoice signs the player in through this gate before a fee is taken; when it finds
        // no gate, it runs the paid step straight away.
        s.Attach(new Online.Rooms.RoomGate());
    }

    internal static void Colours(Screen s, ColourChoice entry)
    {
        var card = Kit.Card(s.Root, "colour_card", Kit.W / 2, ColoursY, 980, 300);
        var title = Kit.Text(card, "colour_title", "Pick your colour", 340, 55, 600, 60, Theme.BodySize, Theme.CardText, Align.Left, bold: true);
        QuickSwitch.Build(s, card, 950, 52, height: 70);
        s.Attach(new ColourWords(title));
        (string name, string marker, int colour, Action tap)[] colours =
        [
            ("red", "s_red", 1, entry.PickRed), ("green", "s_green", 2, entry.PickGreen),
            ("yellow", "s_yellow", 3, entry.PickYellow), ("blue", "s_blue", 4, entry.PickBlue),
        ];
        for (var i = 0; i < colours.Length; i++)
        {
            var (name, marker, colour, tap) = colours[i];
            // Centres fall at 140, 373, 606 and 839 across the 980-wide card.
            var x = 140 + i * 233;
            // The ring is 40 wider than its button, leaving a rim of 20 around it.
            // ColourChoice.Pick shows the ring of the picked colour and hides the other three.
            card.Add(new Picture(marker, Pictures.Ring, x, 185, 190, 190) { Tint = Theme.Primary });
            var b = card.Add(new Button(name, "", x, 185, 150, 150) { Image = Pictures.Circle, Tint = Rgba.Hex("#f3f1fb"), OnTap = tap, Operation = "free_chose_color." + name });
            b.Add(new Picture(name + "_token", Pictures.Token, 75, 72, 80, 104) { Tint = SeatTint.Tint(colour) });
        }
    }

    /// <summary>
    /// ColourChoice.FeeSteps finds "stake_card" and then "plus" and "minus" inside it, casting both
    /// to Button, to lock the fee while a paid one waits for its match. Renaming the card would
    /// silently lose that lock; renaming a button would make the lookup fail.
    /// </summary>
    internal static void Stake(Screen s, EntryFeeStepper steps)
    {
        var card = Kit.Card(s.Root, "stake_card", Kit.W / 2, StakeY, 980, 340);
        Kit.Text(card, "stake_title", "Entry fee", 490, 55, 900, 60, Theme.BodySize, Theme.CardText, bold: true);
        var chip = card.Add(new Picture("coin_chip", Pictures.Panel, 490, 145, 360, 120) { Tint = Rgba.Hex("#f3f1fb"), Corner = 60 });
        chip.Add(new Picture("coin_icon", Pictures.Coin, 70, 60, 80, 80));
        chip.Add(new Label("coin", "50", 215, 60, 220, 90) { FontSize = Theme.HeadingSize + 6, Bold = true, Color = Theme.CardText });
        var stepper = new (string, string, float, Action)[] { ("minus", "−", 175f, steps.Minus), ("plus", "+", 805f, steps.Plus) };
        foreach (var (name, text, x, tap) in stepper)
            card.Add(new Button(name, text, x, 145, 130, 130)
            {
                Image = Pictures.Circle, Tint = Theme.Primary, TextColor = Theme.PrimaryText, FontSize = Theme.HeadingSize + 10, OnTap = tap, Operation = "coin_set." + name,
            });
        card.Add(new Label("prize_line", "", 490, 245, 920, 50) { FontSize = Theme.SmallSize, Color = Theme.CardText, Bold = true });
        card.Add(new Label("balance_line", "", 490, 298, 920, 44) { FontSize = Theme.SmallSize - 4, Color = Theme.CardMuted });
    }

    /// <summary>
    /// Takes the stake card's position and size, so the line-up below sits at the same height in
    /// both games.
    /// </summary>
    private static void Free(Screen s)
    {
        var card = Kit.Card(s.Root, "free_card", Kit.W / 2, StakeY, 980, 340);
        card.Add(new Picture("free_icon", Pictures.Gem, 140, 165, 150, 150));
        Kit.Text(card, "free_title", "Free game", 590, 110, 700, 70, Theme.HeadingSize - 6, Theme.CardText, Align.Left, bold: true);
        Kit.Paragraph(card, "free_text", "No entry fee. Win and you get bonus coins.", 590, 215, 700, 120, Theme.BodySize - 4, Theme.CardMuted);
    }

    /// <summary>
    /// The seats are seat numbers from 1, not indexes: they name the rows ("row2") and choose the
    /// avatar's tint.
    /// </summary>
    internal static void Lineup(Screen s, string name, int[] seats, bool coinGame)
    {
        var rowH = seats.Length == 2 ? 190f : 130f;
        // 110 for the title, then each row with a gap of 14. Two seats give 110 + 2 × 204 = 518,
        // four give 110 + 4 × 144 = 686; centring at LineupTop + h / 2 keeps the top edge at 895
        // for both.
        var h = 110 + seats.Length * (rowH + 14);
        var card = Kit.Card(s.Root, name, Kit.W / 2, LineupTop + h / 2, 980, h);
        Kit.Text(card, name + "_title", "At the table", 490, 55, 900, 60, Theme.BodySize, Theme.CardText, bold: true);
        for (var i = 0; i < seats.Length; i++)
        {
            var seat = seats[i];
            var row = card.Add(new Picture("row" + seat, Pictures.Panel, 490, 110 + i * (rowH + 14) + rowH / 2, 920, rowH) { Tint = Rgba.Hex("#f3f1fb"), Corner = 30 });
            row.Add(new Picture("avatar", Pictures.Avatar, 80, rowH / 2, 100, 100) { Tint = SeatTint.Tint(seat) });
            row.Add(new Picture("robot", Pictures.Robot, 120, rowH / 2 + 34, 48, 48) { Tint = Theme.CardMuted });
            row.Add(new Label("name", "", 420, rowH / 2 - 22, 480, 56) { FontSize = Theme.BodySize, Bold = true, Color = Theme.CardText, Align = Align.Left });
            row.Add(new Label("kind", "", 420, rowH / 2 + 26, 480, 44) { FontSize = Theme.SmallSize - 4, Color = Theme.CardMuted, Align = Align.Left });
            row.Add(new Label("id", "", 760, rowH / 2, 280, 44) { FontSize = Theme.SmallSize - 6, Color = Theme.CardMuted, Align = Align.Right });
        }
    }

    internal static void Versus(Screen s)
    {
        // Opaque: the fee and the table's rows would read through the see-through seat cards.
        var vs = s.Add(new Picture("vs", Pictures.Panel, Kit.W / 2, Kit.H / 2, Kit.W, Kit.H) { Tint = Theme.SkyDeep, BlocksInput = true, Order = 850 });
        vs.Add(new Label("vs_text", "", Kit.W / 2, 330, 980, 140) { FontSize = Theme.HeadingSize, Bold = true, Wrap = true });
        vs.Add(new Label("vs_mark", "VS", Kit.W / 2, 960, 300, 200) { FontSize = 150, Bold = true, Color = Theme.Primary, Shadow = true });
        for (var seat = 1; seat <= 4; seat++)
        {
            var at = GamePlayScreen.CornerAt(seat);
            // Seats 1 and 2 form the upper row, 3 and 4 the lower; the "VS" mark at 960 lies
            // midway between 700 and 1220.
            var y = seat is 1 or 2 ? 700f : 1220f;
            // "p2" is looked up by name: ShowSearch hides it while no opponent is found, and
            // ShowVersus shows it again.
            var p = vs.Add(new Picture("p" + seat, Pictures.Panel, at.X, y, 470, 380) { Tint = Rgba.White.WithAlpha(0.12f), Corner = 40, Outline = 3, OutlineColor = Rgba.White.WithAlpha(0.22f) });
            p.Add(new Picture("avatar", Pictures.Avatar, 235, 120, 170, 170) { Tint = SeatTint.Tint(seat) });
            p.Add(new Picture("robot", Pictures.Robot, 300, 180, 64, 64) { Tint = Rgba.White });
            p.Add(new Label("player" + seat, "", 235, 245, 440, 60) { FontSize = Theme.BodySize + 2, Bold = true, Shadow = true });
            p.Add(new Label("kind", "", 235, 298, 440, 44) { FontSize = Theme.SmallSize - 2, Color = Theme.TextMuted });
            p.Add(new Label("id", "", 235, 342, 440, 40) { FontSize = Theme.SmallSize - 8, Color = Theme.TextMuted });
        }
        // Starts hidden because it covers the whole screen and blocks input; ColourChoice shows it
        // for a search or a match about to open.
        vs.Hide();
    }
}
