using Kavro.Engine;
using Kavro.Game.Match;
using Kavro.Game.Online.Matchmaking;

namespace Kavro.Game.Online.Table;

/// <summary>
/// "private table color choose": the colour, the fee, the two seats, and the table's panels — the
/// creator's code with share and start, the code entry, the joiner's waiting panel.
/// </summary>
public static class PrivateTableScreen
{
    [Screen(ScreenNames.PrivateTableColourChoice)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var entry = new ColourChoice();
        var room = new PrivateTable();
        var setUp = new TableSetUp();
        Kit.Header(s, PrivateTable.TitleOf(""), room.Back);
        s.Attach(new VersusPanel());
        ColourScreen.Colours(s, entry);
        s.Attach(new StakeLine());
        ColourScreen.Stake(s, s.Attach(new EntryFeeStepper()));
        ColourScreen.Lineup(s, "player_2", [2, 4], true);
        ColourScreen.Lineup(s, "player_4", [1, 2, 3, 4], true);

        // Below the line-up card, which ends near 1415.
        var table = Kit.Card(s.Root, "table_card", Kit.W / 2, 1630, 980, 420);
        Kit.Text(table, "table_title", "Play a friend", 490, 55, 900, 60, Theme.BodySize, Theme.CardText, bold: true);
        // How many seats the table has (and who fills the empty ones): a choice of its own before "Create table".
        Kit.CardSecondary(table, "table_seats", TableSetUp.SeatsText(2, true), 490, 150, setUp.Open, 820, 90).Operation = "table_setup.open";
        Kit.Primary(table, "create_room", "Create table", 490, 260, room.CreateRoom, 820, 130).Operation = "pvt_room.create_room";
        Kit.CardSecondary(table, "join_room", "Join with a code", 490, 370, room.JoinRoom, 820, 110).Operation = "pvt_room.join_room";
        // The entry's play button: the table starts the match itself, so it stays out of sight.
        var play = Kit.Primary(s.Root, "btn_play", "Play", Kit.W / 2, 1820, entry.Play, 820);
        play.Hide();
        ColourScreen.Versus(s);

        var controller = new PrivateTableEvents();

        // The creator's panel: the code, who is at the table, share and start.
        var create = Kit.Modal(s, "create_pop_up", 900, 1120, "Your table");
        var cc = Kit.ModalCard(create);
        Kit.Text(cc, "code_caption", "Table code", 450, 180, 800, 50, Theme.SmallSize, Theme.CardMuted, bold: true);
        var chip = cc.Add(new Picture("code_chip", Pictures.Panel, 450, 270, 640, 130) { Tint = Rgba.Hex("#f3f1fb"), Corner = 40 });
        chip.Add(new Label("room_code", "", 320, 65, 620, 110) { FontSize = Theme.TitleSize, Bold = true, Color = Theme.CardText });
        Seats(cc, "player1", "player2", 470);
        // A table of three or four lists who sits at it instead.
        Kit.Paragraph(cc, "table_people", "", 450, 500, 800, 240, Theme.BodySize - 4, Theme.CardText, Align.Center).VAlign = VAlign.Middle;
        Kit.Secondary(cc, "share", "Share the code", 450, 700, room.Share, 760, 120).Operation = "pvt_room.share";
        ((Button)cc.Find("share")!).Tint = Theme.Sky;
        Kit.Primary(cc, "start_btn", "Start the match", 450, 850, room.StartMatch, 760, 130).Operation = "pvt_room.game_start";
        Kit.CardSecondary(cc, "game_close", "Close the table", 450, 1000, room.CloseTable, 760, 110).Operation = "pvt_room.game_close";

        // The code entry.
        var join = Kit.Modal(s, "join_pop_up", 900, 640, "Join a table");
        var jc = Kit.ModalCard(join);
        Kit.LabeledField(jc, "enter_room_code", "Your friend's table code", "8 digits", 280);
        Kit.Primary(jc, "join_submit", "Join", 450, 440, room.JoinSubmit, 760, 120).Operation = "pvt_room.join_submit";
        join.Dismiss = Kit.CardSecondary(jc, "join_close", "Cancel", 450, 570, () => join.Hide(), 760, 90);
        join.Dismiss.Operation = "pvt_room.join_close";

        // The joiner's panel: who is at the table, until the creator starts.
        var joined = Kit.Modal(s, "join_final_pop_up", 900, 760, "At the table");
        var fc = Kit.ModalCard(joined);
        Seats(fc, "jplayer1", "jplayer2", 230);
        Kit.Paragraph(fc, "join_wait", "Your friend starts the match when both of you are ready.", 450, 470, 800, 110, Theme.SmallSize, Theme.CardMuted, Align.Center);
        Kit.CardSecondary(fc, "btn_cross", "Leave the table", 450, 660, controller.ButtonCross, 760, 110).Operation = "game_controller.btn_cross";

        // The fee agreement, said over whichever panel is open.
        s.Add(new Label("fee_text", "", Kit.W / 2, 1560 + 300, 1000, 60) { FontSize = Theme.SmallSize, Bold = true, Color = Theme.Primary, Order = 870 });

        var same = Kit.Modal(s, "sameidpop", 860, 620, "Same account", order: 890);
        var sc = Kit.ModalCard(same);
        // Centred between the title and the button.
        Kit.Paragraph(sc, "same_text", "Both sides of this table are signed in with the same account. Your friend needs an account of their own to play you.", 430, 288, 760, 270, Theme.BodySize - 4, Theme.CardText, Align.Center).VAlign = VAlign.Middle;
        Kit.Primary(sc, "same_ok", "Back to the lobby", 430, 500, controller.ButtonCross, 600, 120).Operation = "game_controller.btn_cross";

        TableSetUp.Build(s, setUp, () => { setUp.Close(); room.CreateRoom(); });

        var popUp = Kit.Popup(s, closeName: "pop_cross");
        popUp.Close.OnTap = () => { room.CrossPopUp(); entry.PopUpCross(); };
        popUp.Close.Operation = "pvt_room.cross_pop";
        Kit.Spinner(s);

        s.Attach(entry);
        s.Attach(room);
        s.Attach(setUp);
        s.Attach(controller);
        s.Attach(new Online.Rooms.RoomGate());
        Online.Rooms.SharedAddressWarning.Build(s);
    }

    /// <summary>The two players at the table: the own name on the left, the opponent on the right.</summary>
    private static void Seats(Node card, string own, string other, float y)
    {
        var w = card.Width;
        foreach (var (name, x, colour) in new[] { (own, w / 2 - 220, 4), (other, w / 2 + 220, 2) })
        {
            card.Add(new Picture(name + "_avatar", Pictures.Avatar, x, y, 150, 150) { Tint = Board.SeatTint.Tint(colour) });
            card.Add(new Label(name, "", x, y + 120, 400, 60) { FontSize = Theme.BodySize - 2, Bold = true, Color = Theme.CardText });
        }
        card.Add(new Label(own + "_vs", "VS", w / 2, y, 160, 100) { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Primary });
    }
}
