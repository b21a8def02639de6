/*
 * Builds the lobby's node tree and connects it to its components. Build attaches the components
 * first, because the drawing methods after it take their methods as tap handlers, and then lays
 * out header, modes, bottom bar, side menu, settings and notice. Components reach their labels and
 * buttons by node name, so a renamed node must be renamed in its component's NodeName too.
 * Positions are centres, measured from the parent's top left corner, and Order decides the layers:
 * bar 40, header 50, menu 700, settings 750, notice 900.
 */
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>The lobby "prize_open": header with name and balances, the game modes, the menu and settings.</summary>
public static class LobbyScreen
{
    /// <summary>
    /// The key both for registration through [Screen] and for SwitchTo, so the two cannot drift
    /// apart.
    /// </summary>
    public const string Name = ScreenNames.Lobby;
    public const float TopHeight = 320;

    [Screen(Name)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        // Kept in a variable, like the menu, settings, toggles, terms and notice, because its
        // methods become tap handlers below.
        var header = s.Attach(new LobbyHeader());
        var menu = s.Attach(new SideMenu());
        var settings = s.Attach(new SettingsPanel());
        var toggles = s.Attach(new SoundSettings());
        s.Attach(new BackgroundMusic());
        var terms = s.Attach(new TermsCheck());
        var notice = s.Attach(new RunSettings());
        s.Attach(new NavigationButtons());
        PlayMode.Build(s, s.Attach(new PlayMode()));

        Top(s, header, menu, settings);
        Modes(s);
        BottomBar(s, menu);
        SideMenu(s, menu);
        SettingsPanel(s, settings, toggles);
        AccountScreens.TermsPanel(s, terms.Accept, terms.Reject, terms.OpenTerms, terms.OpenPrivacyPolicy);
        Notice(s, notice);
        AccountScreens.ExitDialog(s);
        Online.Rooms.RejoinOffer.Build(s);
        Kit.Spinner(s);
        // Stays last, so that components attached here find the lobby's nodes and components
        // already in place.
        ScreenParts.AttachMarked(s);
    }

    /// <summary>
    /// Draws the header bar with the menu, player, friends and settings buttons and the two balance
    /// chips.
    /// </summary>
    private static void Top(Screen s, LobbyHeader header, SideMenu menu, SettingsPanel settings)
    {
        // Runs from y -60 to 320: the centre is 320 / 2 - 30 = 130 and half the height is 190. The
        // 60 above the screen hides the rounded upper corners, so only the lower ones show.
        // Children count from -60, so y 150 in here is 90 on the screen.
        var top = s.Add(new Picture("top", Pictures.Panel, Kit.W / 2, TopHeight / 2 - 30, Kit.W, TopHeight + 60) { Tint = Theme.HeaderBar, Corner = 60, Order = 50 });
        Kit.IconButton(top, "menu_btn", Pictures.IconMenu, 90, 150, menu.MenuButton);
        // An invisible button under the avatar and both labels, so a tap anywhere on that area
        // opens the profile.
        var player = top.Add(new Button("player", "", 430, 150, 520, 130) { Tint = Rgba.Clear, OnTap = header.OpenProfile, Operation = "player" });
        player.Add(new Picture("player_avatar", Pictures.Avatar, 65, 65, 120, 120));
        // Empty until LobbyHeader.Start writes the stored name; it finds the label by the name
        // "name".
        player.Add(new Label("name", "", 320, 48, 370, 60) { FontSize = Theme.BodySize + 2, Bold = true, Align = Align.Left });
        player.Add(new Label("profile_hint", "View profile", 320, 98, 370, 44) { FontSize = Theme.SmallSize - 4, Color = Theme.TextMuted, Align = Align.Left });
        Kit.IconButton(top, "show", Pictures.IconSettings, 990, 150, settings.Show);
        Kit.IconButton(top, "friends_btn", Pictures.IconPeople, 850, 150, () => s.App.SwitchTo(ScreenNames.Friends)).Operation = "friends";

        // The fifth argument names the value label and must stay "coin" and "bonus", the names
        // LobbyHeader binds to. Chips are 470 wide, so they span 50 to 520 and 560 to 1030, in
        // line with the tiles below.
        Chip(top, "coin_chip", Pictures.Coin, "Coins", "coin", 285, 290);
        Chip(top, "bonus_chip", Pictures.Gem, "Bonus", "bonus", 795, 290);
    }

    private static void Chip(Node top, string name, string icon, string caption, string valueName, float x, float y)
    {
        var chip = top.Add(new Picture(name, Pictures.Panel, x, y, 470, 104) { Tint = Rgba.Black.WithAlpha(0.25f), Corner = 52 });
        chip.Add(new Picture(name + "_icon", icon, 60, 52, 76, 76));
        chip.Add(new Label(name + "_caption", caption, 175, 52, 140, 50) { FontSize = Theme.SmallSize - 4, Color = Theme.TextMuted, Align = Align.Left });
        // Shows "0" until LobbyHeader.Start replaces it with the balance.
        chip.Add(new Label(valueName, "0", 340, 52, 230, 60) { FontSize = Theme.BodySize + 4, Bold = true, Align = Align.Right, Color = Theme.Primary });
    }

    /// <summary>
    /// Makes the tap handler for a game mode. The ILobbyModes component is looked up at the tap and
    /// not while building, so one attached after Modes has run, for instance at the end of Build,
    /// is still found. pick only selects the method; the second pair of brackets calls it. With no
    /// such component on the screen, the tap switches to the fallback screen instead.
    /// </summary>
    private static Action Mode(Screen s, Func<ILobbyModes, Action> pick, string fallback) => () =>
    {
        var modes = s.Components.OfType<ILobbyModes>().FirstOrDefault();
        if (modes != null) pick(modes)();
        else s.App.SwitchTo(fallback);
    };

    private static void Modes(Screen s)
    {
        Kit.Text(s.Root, "modes_title", "Choose a game", Kit.W / 2, 420, 960, 70, Theme.HeadingSize - 6, bold: true);

        // The fallback is the plain text of ScreenNames.ColourChoice, so the two must change
        // together.
        var free = s.Add(new Button("vspc2", "", Kit.W / 2, 600, 980, 230) { Tint = Theme.Accent, Corner = Theme.Corner, OnTap = Mode(s, m => m.FourPlayerComputerMatch, "free_color 1"), Operation = "play_mode.vspc2" });
        free.Add(new Picture("vspc2_icon", Pictures.Robot, 130, 115, 150, 150) { Tint = Rgba.White });
        free.Add(new Label("vspc2_title", "Free game vs Computer", 580, 80, 680, 70) { FontSize = Theme.HeadingSize - 8, Bold = true, Align = Align.Left });
        free.Add(new Label("vspc2_caption", "Two free games every day · win bonus coins", 580, 150, 680, 50) { FontSize = Theme.SmallSize - 2, Color = Rgba.White.WithAlpha(0.85f), Align = Align.Left });

        // The four tiles form two columns at x 285 and 795 and two rows at y 920 and 1250. At 470
        // by 300 each, that leaves 40 between the columns and 30 between the rows (770 to 1070,
        // then 1100 to 1400). The online button starts at 1432 and the refer banner ends at 1705,
        // just above the bottom bar at 1720, so there is little room for another row.
        Tile(s, "vsmp", "4 Players", "Coin game", Pictures.IconPeople, 285, 920, Rgba.Hex("#ff7a45"), Mode(s, m => m.CoinMatch, "prize_color"));
        Tile(s, "vsmp2", "2 Players", "Coin game", Pictures.Coin, 795, 920, Rgba.Hex("#2f9bcf"), Mode(s, m => m.FourPlayerCoinMatch, "prize_color"));
        Tile(s, "pvt", "Private table", "Play a friend", Pictures.IconLock, 285, 1250, Rgba.Hex("#b04fd6"), Mode(s, m => m.Private, "private table color choose"));
        Tile(s, "tournament", "Tournaments", "Climb the board", Pictures.Trophy, 795, 1250, Rgba.Hex("#e8a400"), Mode(s, m => m.Tournament, "tournament"));

        // People with the same fee at a table of four; the four-seat coin game above stays against the computer.
        var four = s.Add(new Button("online4", "", Kit.W / 2, 1487, 980, 110) { Tint = Rgba.Hex("#1fa77a"), Corner = Theme.Corner, OnTap = Mode(s, m => m.Online4, "prize_color"), Operation = "play_mode.online4" });
        four.Add(new Picture("online4_icon", Pictures.IconPeople, 90, 55, 80, 80) { Tint = Rgba.White });
        four.Add(new Label("online4_title", "Online · 4 players", 520, 55, 700, 60) { FontSize = Theme.BodySize + 2, Bold = true, Align = Align.Left });
        var refer = s.Add(new Button("refer_banner", "", Kit.W / 2, 1640, 980, 130) { Tint = Rgba.White.WithAlpha(0.12f), Corner = Theme.Corner, Outline = 3, OutlineColor = Rgba.White.WithAlpha(0.2f), Operation = "menu_script1.menu_offer" });
        // Modes is not handed the menu, so the banner fetches it from the screen at the tap; this
        // needs the SideMenu that Build attaches.
        refer.OnTap = () => s.Get<SideMenu>().OpenReferAndEarn();
        refer.Add(new Picture("refer_icon", Pictures.IconGift, 100, 65, 90, 90) { Tint = Theme.Primary });
        refer.Add(new Label("refer_title", "Refer & Earn", 540, 42, 700, 60) { FontSize = Theme.BodySize + 2, Bold = true, Align = Align.Left });
        refer.Add(new Label("refer_caption", "Invite friends with your own code", 540, 95, 700, 46) { FontSize = Theme.SmallSize - 2, Color = Theme.TextMuted, Align = Align.Left });
    }

    private static void Tile(Screen s, string name, string title, string caption, string icon, float x, float y, Rgba tint, Action tap)
    {
        // The node name also ends the operation name: "vsmp" gives "play_mode.vsmp". Renaming a
        // tile changes both.
        var b = s.Add(new Button(name, "", x, y, 470, 300) { Tint = tint, Corner = Theme.Corner, OnTap = tap, Operation = "play_mode." + name });
        b.Add(new Picture(name + "_icon", icon, 235, 100, 120, 120) { Tint = Rgba.White });
        b.Add(new Label(name + "_title", title, 235, 200, 430, 60) { FontSize = Theme.BodySize + 2, Bold = true });
        b.Add(new Label(name + "_caption", caption, 235, 250, 430, 44) { FontSize = Theme.SmallSize - 4, Color = Rgba.White.WithAlpha(0.85f) });
    }

    /// <summary>
    /// Draws the four shortcuts along the lower edge. They call the same SideMenu methods as the
    /// menu's own rows, so both routes lead to the same screens.
    /// </summary>
    private static void BottomBar(Screen s, SideMenu menu)
    {
        // Spans y 1720 to 1920; its Order of 40 keeps it under the menu and the dialogs.
        var bar = s.Add(new Picture("bottom_bar", Pictures.Panel, Kit.W / 2, 1820, Kit.W, 200) { Tint = Theme.HeaderBar, Order = 40 });
        (string name, string caption, string icon, Action tap, string op)[] items =
        [
            ("bar_wallet", "Wallet", Pictures.IconWallet, menu.OpenWallet, "menu_coinbox"),
            ("bar_history", "History", Pictures.IconHistory, menu.OpenGameHistory, "menu_gamehistory"),
            ("bar_notifications", "Alerts", Pictures.IconBell, menu.OpenNotifications, "menu_home"),
            ("bar_help", "Help", Pictures.IconHelp, menu.Help, "help"),
        ];
        for (var i = 0; i < items.Length; i++)
        {
            var (name, caption, icon, tap, op) = items[i];
            // Centres fall at 135, 405, 675 and 945, and the width of 240 leaves 30 between
            // buttons. A fifth item would land at 1215, so the step must shrink if one is added.
            // The operation ends in the menu row's name, not in the bar's: "bar_wallet" reports
            // "menu_script1.menu_coinbox".
            var b = bar.Add(new Button(name, "", 135 + i * 270, 90, 240, 170) { Tint = Rgba.Clear, OnTap = tap, Operation = "menu_script1." + op });
            b.Add(new Picture(name + "_icon", icon, 120, 62, 76, 76) { Tint = Rgba.White });
            b.Add(new Label(name + "_caption", caption, 120, 132, 230, 44) { FontSize = Theme.SmallSize - 4, Color = Theme.TextMuted });
        }
    }

    /// <summary>
    /// Shares its name with the component type. In "new SideMenu()" and as a parameter type the
    /// name still means the type; only a plain call means this method.
    /// </summary>
    private static void SideMenu(Screen s, SideMenu c)
    {
        var menu = s.Add(new Picture("menu", Pictures.Panel, Kit.W / 2, Kit.H / 2, Kit.W, Kit.H) { Tint = Theme.Dim, BlocksInput = true, Order = 700 });
        // Covers the whole screen behind the panel, so a tap beside the panel closes the menu.
        menu.Add(new Button("menu_shade", "", Kit.W / 2, Kit.H / 2, Kit.W, Kit.H) { Tint = Rgba.Clear, OnTap = c.Cross, Operation = "cross" });
        // Added after the shade and blocking input, so a tap on an empty spot of the panel does
        // not fall through and close the menu.
        var panel = menu.Add(new Picture("menu_panel", Pictures.Panel, 390, Kit.H / 2, 780, Kit.H) { Tint = Theme.Card, BlocksInput = true });
        var head = panel.Add(new Picture("menu_head", Pictures.Gradient, 390, 170, 780, 340) { Tint = Theme.Sky });
        head.Add(new Picture("menu_logo", Pictures.Logo, 130, 190, 160, 160));
        head.Add(new Label("menu_brand", "Kavro Ludo", 470, 170, 440, 70) { FontSize = Theme.HeadingSize - 4, Bold = true, Align = Align.Left });
        head.Add(new Label("menu_tag", "Fair dice, every roll", 470, 230, 440, 44) { FontSize = Theme.SmallSize - 4, Color = Theme.TextMuted, Align = Align.Left });
        Kit.IconButton(head, "cross", Pictures.IconClose, 710, 70, c.Cross, 100);

        (string name, string title, string icon, Action tap)[] items =
        [
            ("menu_home", "Notifications", Pictures.IconBell, c.OpenNotifications),
            ("menu_coinbox", "Wallet", Pictures.IconWallet, c.OpenWallet),
            ("menu_offer", "Refer & Earn", Pictures.IconGift, c.OpenReferAndEarn),
            ("menu_gamehistory", "Game history", Pictures.IconHistory, c.OpenGameHistory),
            ("menu_dice", "Dice statistics", Pictures.DieFace(6), c.OpenDiceStats),
            ("menu_leaderboard", "Leaderboard", Pictures.Trophy, c.MenuLeaderboard),
            ("help", "Help", Pictures.IconHelp, c.Help),
            ("btntc", "Terms & Conditions", Pictures.IconInfo, c.OpenTerms),
            ("btnpp", "Privacy Policy", Pictures.IconLock, c.OpenPrivacyPolicy),
        ];
        for (var i = 0; i < items.Length; i++)
        {
            var (name, title, icon, tap) = items[i];
            // Rows are 130 high at a step of 150, so the nine items sit at y 440 to 1640 with 20
            // between them.
            Kit.RowButton(panel, name, title, null, icon, 390, 440 + i * 150, tap, 700, 130, Rgba.Clear);
        }
        // Placed from the item count, with 60 extra to set it apart: 440 + 9 * 150 + 60 = 1850.
        // Each added item pushes it down by 150, and a tenth would put it at 2000, below the
        // bottom bar's lower edge at 1920.
        var logout = Kit.RowButton(panel, "log_out", "Sign out", null, Pictures.IconExit, 390, 440 + items.Length * 150 + 60, c.LogOut, 700, 130, Rgba.Hex("#fff0f0"));
        ((Label)logout.Find("log_out_title")!).Color = Theme.Danger;
    }

    /// <summary>The settings panel "setting1" (sound, music, accessibility, text size): the lobby's gear and the entry page's open it.</summary>
    public static void SettingsPanel(Screen s, SettingsPanel c, SoundSettings toggles)
    {
        // These three are attached here and not by the caller, so a screen that shows the panel
        // supplies only the SettingsPanel and SoundSettings components. Calling this twice for one
        // screen would attach them twice.
        var access = s.Attach(new AccessibilitySettings());
        var volumes = s.Attach(new VolumeSliders());
        var languages = s.Attach(new LanguageChoice());
        // Order 750 lies above the side menu's 700 and below the notice's 900.
        var panel = Kit.Modal(s, "setting1", 900, 1760, "Settings", order: 750);
        var card = Kit.ModalCard(panel);
        Row(card, "sound_row", "Sound effects", Pictures.IconSound, 210);
        Kit.Toggle(card, "on_sound", "off_sound", 740, 210, toggles.SoundControl, toggles.SoundControl);
        Row(card, "music_row", "Music", Pictures.IconMusic, 430);
        Kit.Toggle(card, "on_music", "off_music", 740, 430, toggles.MusicControl, toggles.MusicControl);
        // 315 and 535 are each 105 below their rows at 210 and 430, so a moved row needs its
        // number here moved too.
        volumes.Build(card, 450, 315, 535);

        card.Add(new Picture("access_line", Pictures.Panel, 450, 630, 780, 4) { Tint = Theme.CardLine });
        card.Add(new Label("access_title", "Accessibility", 450, 690, 780, 64) { FontSize = Theme.BodySize + 4, Bold = true, Color = Theme.CardText, Align = Align.Left });
        Row(card, "marks_row", "Token shapes", Pictures.Token, 800);
        // Both buttons share one place and one handler: AccessibilitySettings.Show leaves one of
        // them active, and MarksControl flips the setting. The contrast pair below works the same
        // way.
        Kit.Toggle(card, "on_marks", "off_marks", 740, 800, access.MarksControl, access.MarksControl);
        Row(card, "contrast_row", "High contrast", Pictures.IconInfo, 940);
        Kit.Toggle(card, "on_contrast", "off_contrast", 740, 940, access.ContrastControl, access.ContrastControl);
        card.Add(new Label("text_size_row", "Text size", 450, 1060, 780, 60) { FontSize = Theme.BodySize, Color = Theme.CardText, Align = Align.Left, Bold = true });
        (string name, TextSize size)[] sizes = [("text_normal", TextSize.Normal), ("text_large", TextSize.Large), ("text_largest", TextSize.Largest)];
        for (var i = 0; i < sizes.Length; i++)
        {
            // Declared inside the loop so that each handler captures its own size. Capturing i
            // instead would share one variable, which is 3 by the time of a tap and out of range.
            var (name, size) = sizes[i];
            // Centres at 190, 450 and 710 with a width of 240 leave 20 between the buttons. The
            // font grows with the choice, 38, 42 and 46, as a preview of the size.
            // AccessibilitySettings.Show later rewrites the caption and colours.
            Kit.CardSecondary(card, name, AccessSettings.Caption(size), 190 + i * 260, 1170, () => access.ChooseTextSize(size), 240, 110).FontSize = 38 + 4 * i;
        }
        card.Add(new Label("language_row", "Language", 450, 1300, 780, 60) { FontSize = Theme.BodySize, Color = Theme.CardText, Align = Align.Left, Bold = true });
        (string name, string code)[] codes = [("lang_en", LanguageSettings.EnglishCode), ("lang_es", LanguageSettings.SpanishCode), ("lang_hi", LanguageSettings.HindiCode)];
        for (var i = 0; i < codes.Length; i++)
        {
            // Again one variable per turn, so each button chooses its own code.
            var (name, code) = codes[i];
            Kit.CardSecondary(card, name, LanguageSettings.Caption(code), 190 + i * 260, 1410, () => languages.Choose(code), 240, 110).FontSize = 40;
        }
        // The Done button is also stored as the panel's Dismiss, so it must be created before the
        // method ends and keep c.Hide as its handler.
        panel.Dismiss = Kit.Primary(card, "hide", "Done", 450, 1620, c.Hide, 600, 130);
    }

    /// <summary>
    /// Draws only the icon and the title. The title spans x 160 to 580, which keeps it clear of the
    /// toggles centred at 740.
    /// </summary>
    private static void Row(Node card, string name, string title, string icon, float y)
    {
        card.Add(new Picture(name + "_icon", icon, 100, y, 80, 80) { Tint = Theme.Sky });
        card.Add(new Label(name, title, 370, y, 420, 70) { FontSize = Theme.BodySize, Color = Theme.CardText, Align = Align.Left, Bold = true });
    }

    /// <summary>
    /// Builds the notice pop-up for both a text and a picture, with a pair of buttons for each;
    /// RunSettings supplies the handlers.
    /// </summary>
    private static void Notice(Screen s, RunSettings c)
    {
        var popUp = Kit.Modal(s, "pop", 900, 1000, null, order: 900);
        var card = Kit.ModalCard(popUp);
        // Centred on the card's upper edge, so half of the bell stands out above it.
        card.Add(new Picture("notice_icon", Pictures.IconBell, 450, 0, 140, 140) { Tint = Theme.Primary });
        card.Add(new Picture("popbg", Pictures.Panel, 450, 420, 800, 560) { Tint = Rgba.Hex("#f6f4fd"), Corner = 30 });
        var text = card.Add(new Label("pop_text", "", 450, 420, 740, 520) { FontSize = Theme.BodySize, Color = Theme.CardText, Wrap = true });
        text.VAlign = VAlign.Middle;
        // Added after the text and larger than its background (820 by 700 against 800 by 560), so
        // the picture covers both wherever it is shown.
        card.Add(new Picture("pic", Pictures.Panel, 450, 440, 820, 700) { Corner = 24 });
        Kit.Primary(card, "btn1", "Open", 250, 870, c.OpenNoticeLink, 360, 120);
        Kit.CardSecondary(card, "cross1", "Close", 650, 870, c.CloseNotice, 360, 120);
        // Same place, size and handlers as btn1 and cross1, so a tap does the same whichever pair
        // shows. A change to one pair belongs in the other too.
        Kit.Primary(card, "btn2", "Open", 250, 870, c.OpenNoticeLink, 360, 120);
        Kit.CardSecondary(card, "cross2", "Close", 650, 870, c.CloseNotice, 360, 120);
        // Finds the two Close buttons by name; a name that matches no node would fail here with a
        // null reference while the lobby is being built.
        foreach (var n in new[] { "cross1", "cross2" })
        {
            var b = (Button)card.Find(n)!;
            b.Tint = Rgba.Hex("#efeefa");
            b.OutlineColor = Theme.CardLine;
        }
    }
}
