using System.Numerics;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Audio;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>
/// The match screens: the painted board with its square markers and sixteen tokens, each seat's
/// corner (avatar with the timer ring, name, points, die, pointing hand), the in-match exit, the
/// bonus markers and the celebration, with the components that play the match.
/// </summary>
public static class GamePlayScreen
{
    public const string BoardFrame = "board_frame";
    public const float BoardX = Kit.W / 2, BoardY = 960;
    public static readonly Vector2 TokenSize = new(58, 76);

    /// <summary>Corner centres: seat 1 top-left, 2 top-right, 3 bottom-right, 4 bottom-left (the bases' order around the board).</summary>
    public static Vector2 CornerAt(int seat) => seat switch
    {
        1 => new(270, 312), 2 => new(810, 312), 3 => new(810, 1608), _ => new(270, 1608),
    };

    public const float CornerW = 500, CornerH = 230;

    /// <summary>The board's title in the quick game: it says so first, and still says coins where they are at stake.</summary>
    public static string QuickTitle(string gameType, int seats, string full) => gameType switch
    {
        "vsmp" => $"Quick coin game · {seats}",
        "vspc" => $"Quick vs Computer · {seats}",
        "vsplayer" => "Quick pass and play",
        "pvt" => "Quick " + full.ToLowerInvariant(),
        _ => full,
    };

    [Screen(ScreenNames.OfflineBoard)]
    [Screen(ScreenNames.LobbyBoard)]
    [Screen(ScreenNames.OnlineBoard)]
    public static void Build(Screen s)
    {
        var matchEntry = s.App.Get<MatchEntry>();
        var onlineParts = s.App.Get<IOnlineBoardParts>();
        var seats = s.App.Get<MatchRecord>().Seats;
        Kit.Background(s);
        var title = seats.GamePlayType switch
        {
            "vsplayer" => "Pass and play",
            "pvt" => matchEntry.EnteredFrom == ScreenNames.CoinMatchColourChoice ? "Online match" : "Private table",
            "tournament" => "Tournament",
            // A coin match keeps the colour screen's title, so the player sees it is played for coins.
            "vsmp" => seats.PlayerCount == 2 ? "Coin game · 2 players" : "Coin game · 4 players",
            _ => seats.PlayerCount == 2 ? "You vs Computer · 2" : "You vs Computer · 4",
        };
        if (seats.Quick) title = QuickTitle(seats.GamePlayType, seats.PlayerCount, title);
        var mode = s.Attach(new MatchExit());
        var header = Kit.Header(s, title, mode.AskToLeave, "crossvv");
        ((Button)header.Find("crossvv")!).Operation = "game_play_mode.beck";
        ((Button)header.Find("crossvv")!).Icon = Pictures.IconExit;

        MatchInfoPopUp.Build(s);
        var toggle = s.Attach(new MatchSoundSwitch());
        foreach (var (name, icon, tap) in new (string, string, Action)[] { ("on", Pictures.IconSound, toggle.ButtonOn), ("off", Pictures.IconMute, toggle.ButtonOff) })
            header.Add(new Button(name, "", Kit.W - 95, Theme.HeaderHeight / 2 + 10, 120, 120)
            {
                Image = Pictures.Circle, Tint = Rgba.White.WithAlpha(0.14f), Icon = icon, OnTap = tap, Operation = "game_playsound.btn_" + name,
            });
        var board = s.Add(new Picture("board", Pictures.Board, BoardX, BoardY, PathTable.BoardSize, PathTable.BoardSize));
        board.Add(new Picture("board_shadow", Pictures.Shadow, 520, 1060, 1000, 60) { Tint = Rgba.Black.WithAlpha(0.35f), Order = -1 });
        var frame = s.Add(new Node(BoardFrame, BoardX, BoardY, PathTable.BoardSize, PathTable.BoardSize) { Order = 1 });

        s.Attach(new SoundEffects());
        var path = s.Attach(PathTable.Build(), frame);
        for (var seat = 1; seat <= 4; seat++)
        {
            var c = BoardGeometry.HomeCenter(seat) * PathTable.Cell;
            frame.Add(new Effect("home_" + PathTable.Colour(seat), Pictures.Confetti, c.X, c.Y, 260, 260) { Order = 400, Seed = seat });
        }

        // The sixteen tokens, in their base slots, each with its marker, its hop and its shadow.
        var tokens = new Button[16];
        for (var t = 0; t < 16; t++)
        {
            var id = LudoRules.TokenId(t);
            var seat = LudoRules.SeatOf(t);
            var slot = path.StartSlots(seat)[t % 4];
            frame.Add(new Picture(id + "_shadow", Pictures.Shadow, slot.X, slot.Y, 50, 20) { Tint = Rgba.Black.WithAlpha(0.38f), Order = slot.Order - 1 });
            var token = frame.Add(new Button(id, "", slot.X, slot.Y, TokenSize.X, TokenSize.Y)
            {
                Image = Pictures.Token, Tint = SeatTint.Tint(seat), Order = slot.Order, Interactable = false,
                Operation = MoverName(seat) + ".move_step",
            });
            token.Add(new Animator("A" + id, 0, 0, 0, 0) { Target = token });
            tokens[t] = token;
        }

        for (var seat = 1; seat <= 4; seat++) Corner(s, seat);

        // Bonus markers, the end-of-match confetti, the timer's panels and the leave dialog.
        foreach (var (name, text) in new[] { ("point5", "+5"), ("point10", "+10"), ("point25", "+25"), ("point50", "+50"), ("point500", "+500") })
        {
            var m = s.Add(new Picture(name, Pictures.Star, 0, 0, 150, 150) { Tint = Theme.Primary, Order = 800 });
            m.Add(new Label(name + "_text", text, 75, 80, 150, 60) { FontSize = 40, Bold = true, Color = Theme.PrimaryText });
        }
        s.Add(new Effect("final", Pictures.Confetti, Kit.W / 2, Kit.H / 2, Kit.W, Kit.H) { Order = 850 });
        // The line in words and the keys' hint keep clear of the info button at the bottom right.
        Kit.Text(s.Root, "turn_line", "", Kit.W / 2, 1768, 1000, 64, Theme.BodySize, bold: true).Shadow = true;
        // The keys' hint takes what the chat bar (bottom left) leaves before the info button.
        var online = s.Name == ScreenNames.OnlineBoard;
        var (hintFrom, hintTo) = (onlineParts.BarEnd(online), 900f);
        var keys = seats.Quick ? "1–2" : "1–4";
        Kit.Text(s.Root, "keys_hint", online ? $"Space rolls · {keys} moves" : $"Space rolls · {keys} moves a token · Tab, Enter",
            (hintFrom + hintTo) / 2, 1862, hintTo - hintFrom, 50, Theme.SmallSize, Theme.TextMuted);

        var over = Modal(s, "game_over", "Time's up!", "game_over_text");
        var exit = Kit.Primary(over, "exit_game", "Back to menu", 430, 470, null, 520, 120);
        var leave = Modal(s, "leave", "Leave the match?", "leave_text");
        leave.Add(new Label("pot_text", "", 430, 360, 760, 60) { FontSize = Theme.BodySize, Bold = true, Color = Theme.Primary });
        // Escape opens the dialog; a second Escape stays in the match.
        leave.Parent!.Dismiss = Kit.CardSecondary(leave, "no", "Stay", 230, 470, mode.No, 340, 120);
        leave.Parent.Dismiss.Operation = "game_play_mode.no";
        Kit.Primary(leave, "yes", "Leave", 630, 470, mode.Yes, 340, 120).Operation = "game_play_mode.yes";
        var popUp = Kit.Popup(s);
        Kit.Spinner(s);

        // Components: the shared board services first, the turn rotation last (it starts the first turn).
        s.Attach(new SharedSquareLayout());
        s.Attach(new CaptureWalkBack());
        s.Attach(new PointingHand());
        var timer = s.Attach(new TurnTimer());
        exit.OnTap = timer.Cross;
        exit.Operation = "time.cross";
        popUp.Close.OnTap = timer.CrossPopUp;
        s.Attach(new Turns.DiceRoller { Moves = new BoardMoves(s) });
        s.Attach(new ChosenMoves());
        s.Attach(new TokenBoard(), board);
        for (var t = 0; t < 16; t++)
        {
            var seat = LudoRules.SeatOf(t);
            var mover = new TokenMover(seat);
            s.Attach(mover, tokens[t]);
            tokens[t].OnTap = mover.MoveOnClick;
            s.Attach(new SeatTint(seat), tokens[t]);
        }
        s.Attach(new SeatsInPlay());
        s.Attach(new BoardRotation(), board);
        s.Attach(new SeatNames());
        s.Attach(new BonusMarkers());
        s.Attach(new TokenShadows());
        s.Attach(online ? new OnlineAwayLimit() : new AwayLimit());
        onlineParts.AddChat(s, online);
        if (online) onlineParts.AddDiceProof(s, header);
        s.Attach(new BoardKeys());
        s.App.Get<MatchRecord>().OpenedFrom = s.Name;
        s.Attach(new SeatDice());
        s.Attach(new TurnOrder());
        s.Attach(new SeatMarks());
        s.Attach(new TurnText());
        // After the board's own start: a rejoined match then stands where the service has it.
        if (online) onlineParts.AddRejoin(s);
        var roll = s.Get<Turns.DiceRoller>();
        for (var seat = 1; seat <= 4; seat++) ((Button)s.Root.Find($"p{seat}/d{seat}")!).OnTap = roll.Roll;
    }

    private static string MoverName(int seat) => seat switch { 1 => "red_pot", 2 => "green_pot", 3 => "yellow_pot", _ => "Blue_pot" };

    private static void Corner(Screen s, int seat)
    {
        var at = CornerAt(seat);
        var left = seat is 1 or 4;
        var colour = PathTable.Colour(seat);
        var p = s.Add(new Picture("p" + seat, Pictures.Panel, at.X, at.Y, CornerW, CornerH)
        {
            Tint = Rgba.White.WithAlpha(0.12f), Corner = 40, Outline = 3, OutlineColor = Rgba.White.WithAlpha(0.22f), Order = 5,
        });
        // Three columns from the outer edge in: the avatar in its timer ring, the name with the points
        // and the kind, and the die, with room for the die to tumble (it turns and grows as it rolls)
        // without touching the text.
        float Col(float fromOuter) => left ? fromOuter : CornerW - fromOuter;
        float avatarX = Col(AvatarX), dieX = Col(CornerW - DieInset);
        float textX = Col(TextLeft + TextWidth / 2), textEdge = Col(TextLeft);
        var ring = p.Add(new Picture(seat == 4 ? "bule_time" : colour + "_time", Pictures.Ring, avatarX, CornerH / 2, RingSize, RingSize)
        {
            FillMode = FillMode.Radial, Tint = SeatTint.Tint(seat), Active = false,
        });
        s.Attach(new SeatTint(seat), ring);
        var ad = p.Add(new Picture("ad" + seat, Pictures.Avatar, avatarX, CornerH / 2, RingSize - 30, RingSize - 30) { Tint = SeatTint.Tint(seat) });
        s.Attach(new SeatTint(seat), ad);
        p.Add(new Picture("mark" + seat, Pictures.Shape(seat), avatarX - 46, CornerH / 2 - 46, 60, 60) { Active = false });
        p.Add(new Picture("robot" + seat, Pictures.Robot, avatarX + 40, CornerH / 2 + 40, 52, 52) { Tint = Rgba.White });
        var align = left ? Align.Left : Align.Right;
        p.Add(new Label("pt" + seat, "", textX, 62, TextWidth, 56) { FontSize = 34, Bold = true, Align = align, Color = Theme.Text, Shadow = true });
        var scoreName = seat switch { 1 => "Rscore", 2 => "Gscore", 3 => "Yscore", _ => "Bscore" };
        p.Add(new Picture(scoreName + "_icon", Pictures.Star, left ? textEdge + 18 : textEdge - 18, 120, 36, 36) { Tint = Theme.Primary });
        p.Add(new Label(scoreName, "0", left ? textX + 24 : textX - 24, 120, TextWidth - 48, 50) { FontSize = 38, Align = align, Color = Theme.Primary, Bold = true });
        p.Add(new Label("kind" + seat, "", textX, 178, TextWidth, 40) { FontSize = 30, Align = align, Color = Theme.TextMuted });

        var die = p.Add(new Button("d" + seat, "", dieX, CornerH / 2, DieSize, DieSize) { Image = Pictures.Die, Interactable = false, Operation = "dice.roll" });
        die.Add(new Animator("rolling" + seat, 0, 0, 0, 0) { Target = die });
        // The hand taps at the die from below, bouncing, inside the corner.
        var hand = p.Add(new Animator("hand_" + colour, left ? dieX + 16 : dieX - 16, CornerH / 2 + 60, 84, 84) { Active = false, Order = 20 });
        hand.Add(new Picture("hand_" + colour + "_pic", Pictures.Hand, 42, 42, 84, 84));
    }

    // A corner's columns, from its outer edge: the ring's centre, where the text starts and how wide
    // it is, the die's size and its centre's distance from the inner edge. A rolling die turns a full
    // circle and grows by a fifth, so it sweeps a circle of about 0.85 times its size around its centre.
    public const float RingSize = 150, AvatarX = 92, TextLeft = 176, TextWidth = 170, DieSize = 84, DieInset = 78;

    /// <summary>A dimmed full-screen panel with a card, a title and a text, hidden until shown.</summary>
    private static Picture Modal(Screen s, string name, string title, string textName)
    {
        var root = s.Add(new Picture(name, Pictures.Panel, Kit.W / 2, Kit.H / 2, Kit.W, Kit.H) { Tint = Theme.Dim, BlocksInput = true, Order = 880 });
        var card = Kit.Card(root, name + "_card", Kit.W / 2, Kit.H / 2, 860, 600);
        card.Add(new Label(name + "_title", title, 430, 110, 760, 90) { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.CardText });
        card.Add(new Label(textName, "", 430, 270, 760, 180) { FontSize = Theme.BodySize, Color = Theme.CardMuted, Wrap = true });
        root.Hide();
        return card;
    }
}
