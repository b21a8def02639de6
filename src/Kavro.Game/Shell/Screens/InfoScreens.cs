/*
 * Builds two pages of fixed text, the help page with its questions and the rules of the game. Each
 * keeps its content in a local array of tuples and turns every entry into a row of a scrolling
 * list, so a new entry needs no layout work as long as its text fits the row. Navigation comes
 * from a component attached before the header, whose button calls it. The help page also has a
 * button that leads on to the message form.
 */
using Kavro.Engine;

namespace Kavro.Game.Shell.Screens;

/// <summary>The in-app help page and the instructions.</summary>
public static class InfoScreens
{
    [Screen(ScreenNames.Help)]
    public static void Help(Screen s)
    {
        Kit.Background(s);
        var nav = s.Attach(new NavigationButtons());
        Kit.Header(s, "Help", nav.BackToLobby, "back_2_prize_open");
        // Centred at 930 and 1290 high, the list runs from 285 to 1575, which keeps it clear of
        // the message button at 1730.
        var list = Kit.List(s.Root, "faq", Kit.W / 2, 930, 980, 1290);
        (string q, string a)[] faq =
        [
            ("How do coins work?", "You hold three kinds: bonus coins from free games and rewards, special coins from purchases and win coins from coin matches. Only win coins can be withdrawn."),
            ("Are the dice fair?", "Yes. Every roll of every seat is a fair 1 to 6, for you and for computer players alike."),
            ("Who am I playing?", "Computer players always carry a computer badge. In two-player coin games we look for a real person first and tell you when a computer player takes the seat."),
            ("A withdrawal or purchase is missing", "Open your wallet to refresh the balances. If it still looks wrong, send us a message below with the date and amount."),
            ("I forgot my password", "Sign out, choose \"Forgot password?\" on the sign-in screen and enter the code we send to your mobile."),
        ];
        for (var i = 0; i < faq.Length; i++)
        {
            // The index gives both the row's place and its node names, so reordering the questions
            // renames their nodes. In the height of 230 the question takes 15 to 75 and the answer
            // 95 to 225; a longer answer needs a higher row.
            var row = Kit.ListRow(list, "faq" + i, i, 230);
            Kit.Text(row, "faq" + i + "_q", faq[i].q, row.Width / 2, 45, row.Width - 80, 60, Theme.BodySize, Theme.CardText, Align.Left, bold: true);
            Kit.Paragraph(row, "faq" + i + "_a", faq[i].a, row.Width / 2, 160, row.Width - 80, 130, Theme.SmallSize - 4, Theme.CardMuted);
        }
        // HelpButton clears the profile's HelpFromSignIn before it switches to the SignInHelp
        // screen.
        Kit.Primary(s.Root, "help_btn", "Send us a message", Kit.W / 2, 1730, nav.HelpButton).Operation = "back.help_btn";
    }

    [Screen(ScreenNames.Instructions)]
    public static void Instruction(Screen s)
    {
        Kit.Background(s);
        var close = s.Attach(new InstructionsClose());
        Kit.Header(s, "How to play", close.Button, "instruction_close");
        // Clear of the header like the other lists; the rules scroll.
        var list = Kit.List(s.Root, "rules", Kit.W / 2, 1070, 980, 1640);
        (string title, string text, string icon)[] rules =
        [
            ("The goal", "Bring all four of your tokens from your base, once around the board and up your own home column to the centre. The first to bring all four home wins.", Pictures.Trophy),
            ("Leaving the base", "A token leaves its base only on a six, onto your start square. Roll a six and you roll again.", Pictures.DieFace(6)),
            ("Moving", "Tap the die to roll, then tap one of the tokens that the hand points at. A single choice moves by itself.", Pictures.Hand),
            ("Capturing", "End your move on a square with one opponent token and it goes back to its base. A capture earns one more roll.", Pictures.Token),
            ("Safe squares", "The eight squares with a star are safe: nobody is captured there. Two or more tokens on one square, of any colours, protect each other.", Pictures.Star),
            ("Home", "Your home column is yours alone. A token needs the exact number to reach home, and a token home earns one more roll.", Pictures.Crown),
            ("Points", "Every square walked scores a point, with bonuses for sixes, safe landings, captures, tokens home and finishing. Points rank the seats.", Pictures.Coin),
            ("The timer", "Each turn has a time limit shown as a ring around the avatar. Run out of time too often and you are out of the match.", Pictures.Ring),
        ];
        for (var i = 0; i < rules.Length; i++)
        {
            // Rows are 260 high: the title takes 20 to 80 and the text 95 to 255. The icon ends at
            // x 145 and both texts start at 180, so a wider icon would soon touch them.
            var row = Kit.ListRow(list, "rule" + i, i, 260);
            // The pictures keep their own colours; the token is drawn in a seat colour as on the board.
            row.Add(new Picture("rule" + i + "_icon", rules[i].icon, 90, 130, 110, 110) { Tint = rules[i].icon == Pictures.Token ? Theme.Red : Rgba.White });
            Kit.Text(row, "rule" + i + "_title", rules[i].title, 560, 50, 760, 60, Theme.BodySize, Theme.CardText, Align.Left, bold: true);
            Kit.Paragraph(row, "rule" + i + "_text", rules[i].text, 560, 175, 760, 160, Theme.SmallSize - 4, Theme.CardMuted);
        }
    }
}
