/*
 * Builds the entry page from top to bottom: logo, account buttons, the card of offline games, then
 * a row of links and the footer. The components are attached first because their methods are the
 * tap handlers of the controls made later. Offline draws one game button, and the settings panel
 * and exit dialog are added last by the builders of other screens. The order of the calls matters
 * beyond looks, since the keyboard's reading order follows it.
 */
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Shell.Lobby;

namespace Kavro.Game.Shell.Screens;

/// <summary>The entry page: the logo and the ways to play without an account.</summary>
public static class FirstPage
{
    /// <summary>
    /// Distance between the centres of two game buttons. It must stay above ButtonH: 150 against
    /// 136 leaves 14 between them.
    /// </summary>
    public const float ButtonGap = 150;
    private const float ButtonH = 136, FirstButtonY = 175;

    [Screen(ScreenNames.FirstPage)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        s.Attach(new MatchSetUp());
        var setUp = s.Attach(new OfflineSetUpButtons());

        var account = s.Attach(new FirstPageAccount());
        // Both settings components are handed to LobbyScreen.SettingsPanel at the end of this
        // method, which builds the controls they work on.
        var settings = s.Attach(new SettingsPanel());
        var toggles = s.Attach(new SoundSettings());
        s.Attach(new BackgroundMusic());
        var howTo = s.Attach(new Instructions());

        var logo = s.Add(new Animator("logo_anim", Kit.W / 2, 260, 340, 340));
        logo.Add(new Picture("logo", Pictures.Logo, 170, 170, 340, 340));
        logo.Loop("pulse", 2.4f);
        Kit.Text(s.Root, "brand", "Kavro Ludo", Kit.W / 2, 500, 900, 110, Theme.TitleSize + 10, bold: true).Shadow = true;
        Kit.Text(s.Root, "tagline", "Roll the die. Race your tokens home.", Kit.W / 2, 585, 900, 60, Theme.BodySize, Theme.TextMuted);

        Kit.Primary(s.Root, "sign_in", "Sign in", Kit.W / 2, 730, account.SignIn, 920).Icon = Pictures.IconUser;
        Kit.Secondary(s.Root, "sign_up", "Create an account", Kit.W / 2, 900, account.SignUp, 920);
        Kit.Text(s.Root, "account_hint", "Sign in to play for coins, meet friends and join tournaments.", Kit.W / 2, 1010, 960, 50, Theme.SmallSize - 2, Theme.TextMuted);

        // Positions are centres, and a child's are measured from its parent's top left corner. The
        // card is 920 wide, so x 460 is its middle. The last game button is centred at 175 + 2 *
        // 150 = 475 and ends at 543, which leaves room for the quick game row, from 567 to 637. A
        // fourth button would need a taller card.
        var play = Kit.Card(s.Root, "play_card", Kit.W / 2, 1390, 920, 660, Rgba.White.WithAlpha(0.10f));
        play.Outline = 3;
        play.OutlineColor = Rgba.White.WithAlpha(0.18f);
        Kit.Text(play, "play_title", "Play offline", 460, 62, 800, 70, Theme.HeadingSize - 8, bold: true);

        Offline(play, "vspc", "You vs Computer", "4 players", FirstButtonY, Pictures.IconPeople, setUp.PlayComputer, primary: true);
        Offline(play, "vspc2", "You vs Computer", "2 players", FirstButtonY + ButtonGap, Pictures.Robot, setUp.PlayFourComputers, primary: true);
        Offline(play, "vsplayer", "Pass and play", "4 friends, one screen", FirstButtonY + 2 * ButtonGap, Pictures.IconPeople, setUp.PassAndPlay, primary: false);
        // Under the buttons it changes, so Tab still reaches them first.
        Kit.Text(play, "quick_title", "Quick game: 2 tokens each", 290, 602, 500, 56, Theme.SmallSize, align: Align.Left, bold: true);
        QuickSwitch.Build(s, play, 860, 602, height: 70);

        // Left of "how to play", which stays the page's last control in the keyboard's reading order.
        var mine = Kit.Link(s.Root, "my_matches", "My matches", Kit.W / 2 - 350, 1790, null, 350);
        // Opening the replays needs a component and the screen to return to, so the tap is a
        // lambda set after the link is made; the account component serves as the caller.
        mine.OnTap = () => Replays.MatchReplays.Open(account, ScreenNames.FirstPage);
        mine.Operation = "match_replays.open";
        mine.Icon = Pictures.IconHistory;
        // The same settings as the lobby's, for players who never sign in.
        var gear = Kit.Link(s.Root, "show", "Settings", Kit.W / 2, 1790, settings.Show, 330);
        gear.Operation = "setting.show";
        gear.Icon = Pictures.IconSettings;
        var rules = Kit.Link(s.Root, "how_to_play", "How to play", Kit.W / 2 + 350, 1790, howTo.Button, 350);
        rules.Operation = "instruction.button";
        rules.Icon = Pictures.IconInfo;
        Kit.Text(s.Root, "footer", "Fair dice for every seat, every roll.", Kit.W / 2, 1870, 900, 50, Theme.SmallSize - 4, Theme.TextMuted);
        LobbyScreen.SettingsPanel(s, settings, toggles);
        Account.AccountScreens.ExitDialog(s);
    }

    /// <summary>
    /// Draws a game button with an icon and two lines of text. The kit's own label stays empty
    /// because title and caption are separate labels. Around the middle of the button, at 68, the
    /// title is centred at 48 and the caption at 98. The node names and the operation are built
    /// from the name, so it must be unique on the page.
    /// </summary>
    private static void Offline(Node card, string name, string title, string caption, float y, string icon, Action tap, bool primary)
    {
        var b = primary
            ? Kit.Primary(card, name, "", 460, y, tap, 800, ButtonH)
            : Kit.Secondary(card, name, "", 460, y, tap, 800, ButtonH);
        b.Operation = "button." + name;
        var ink = primary ? Theme.PrimaryText : Theme.SecondaryText;
        b.Add(new Picture(name + "_icon", icon, 90, ButtonH / 2, 80, 80) { Tint = ink });
        b.Add(new Label(name + "_title", title, 430, ButtonH / 2 - 20, 560, 60) { FontSize = Theme.ButtonTextSize - 4, Bold = true, Color = ink, Align = Align.Left });
        b.Add(new Label(name + "_caption", caption, 430, ButtonH / 2 + 30, 560, 44) { FontSize = Theme.SmallSize, Color = ink.WithAlpha(0.75f), Align = Align.Left });
    }
}
