/*
 * Lays out the result screen and wires it to ResultPage, which is attached once the nodes for the
 * outcome, the score and the four seats are in place. The texts that depend on the match start
 * empty. The builders for the dice proof, the rematch and the report then add their own parts, and
 * MatchKeeper supplies the link to the replay.
 */
using Kavro.Engine;
using Kavro.Game.Match;

namespace Kavro.Game.Shell.Screens;

/// <summary>The result screen: the match's result page with the dice proof of an online match and the
/// link to its replay, which are parts of the folders above the match.</summary>
public static class ResultScreen
{
    [Screen(ResultPage.ScreenName)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var header = Kit.Header(s, "Result");
        s.Add(new Effect("celebrate", Pictures.Confetti, Kit.W / 2, Kit.H / 2, Kit.W, Kit.H) { Order = 800 });

        // The win and lost groups take the same place, 240 to 600 down the screen, so only one of
        // them can be shown at a time.
        var won = s.Add(new Node("win", Kit.W / 2, 420, 900, 360));
        won.Add(new Picture("win_trophy", Pictures.Trophy, 450, 130, 240, 240) { Tint = Theme.Primary });
        won.Add(new Picture("win_banner", Pictures.Banner, 450, 300, 760, 140) { Tint = Theme.Primary });
        won.Add(new Label("win_text", "You won!", 450, 296, 700, 100) { FontSize = Theme.TitleSize, Bold = true, Color = Theme.PrimaryText });
        var lost = s.Add(new Node("resultimg", Kit.W / 2, 420, 900, 360));
        lost.Add(new Picture("lost_pic", Pictures.Lost, 450, 130, 240, 240) { Tint = Theme.TextMuted });
        lost.Add(new Label("lost_text", "You lost", 450, 296, 800, 100) { FontSize = Theme.TitleSize, Bold = true, Color = Theme.Text, Shadow = true });

        // Between the ribbon (down to 610) and the first row (from 715), touching neither.
        var ws = s.Add(new Picture("win_score", Pictures.Panel, Kit.W / 2, 662, 820, 80) { Tint = Theme.Accent, Corner = 40 });
        ws.Add(new Picture("win_coin", Pictures.Coin, 70, 40, 60, 60));
        ws.Add(new Label("name_s", "", 440, 40, 680, 76) { FontSize = Theme.BodySize, Bold = true });

        // This card covers 790 to 1210, the same area as the first three seat rows, so it is meant
        // to be seen instead of them.
        var lose = Kit.Card(s.Root, "loose", Kit.W / 2, 1000, 900, 420);
        lose.Add(new Picture("loose_icon", Pictures.IconExit, 450, 110, 120, 120) { Tint = Theme.Danger });
        lose.Add(new Label("loose_text", ResultPage.LostByLeaving, 450, 270, 800, 160) { FontSize = Theme.BodySize, Color = Theme.CardText, Wrap = true });

        // Rows are numbered from 1 and stand 170 apart with a height of 150, so there are 20
        // between them: i1 is centred at 790 and i4 at 1300, ending at 1375. The name and score
        // labels carry the row's number, p1 and s1, but place, seat, robot and kind have the same
        // names in each row and can only be told apart through their row.
        for (var k = 1; k <= 4; k++)
        {
            var row = Kit.Card(s.Root, "i" + k, Kit.W / 2, 790 + (k - 1) * 170, 900, 150);
            row.Add(new Label("place", k.ToString(), 70, 75, 80, 80) { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.CardMuted });
            row.Add(new Picture("seat", Pictures.Token, 150, 75, 56, 74));
            // Only the first row has a crown, so code that looks for one in another row finds
            // nothing.
            if (k == 1) row.Add(new Picture("crown", Pictures.Crown, 150, 22, 60, 40) { Tint = Theme.Primary });
            row.Add(new Label("p" + k, "", 400, 58, 380, 60) { FontSize = Theme.BodySize + 4, Bold = true, Color = Theme.CardText, Align = Align.Left });
            row.Add(new Picture("robot", Pictures.Robot, 234, 108, 40, 40) { Tint = Theme.CardMuted });
            // The word starts clear of the robot badge before it.
            row.Add(new Label("kind", "", 440, 108, 320, 40) { FontSize = Theme.SmallSize, Color = Theme.CardMuted, Align = Align.Left });
            row.Add(new Label("s" + k, "", 780, 75, 180, 80) { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Primary, Align = Align.Right });
        }

        var r = s.Attach(new ResultPage());
        Kit.Primary(s.Root, "back", "Continue", Kit.W / 2, 1560, r.Back).Operation = "result.back";
        var again = Kit.Secondary(s.Root, "play_again", "Play again", Kit.W / 2, 1740, r.PlayAgain);
        again.Operation = "result.play_again";
        // The button needs the component's method and the component needs the button, so the
        // component is attached first and given the button afterwards.
        r.PlayAgainButton = again;
        Online.Rooms.DiceProofCheck.Build(s);
        Online.Rooms.RematchPanel.Build(s);
        var keeper = s.Attach(new Replays.MatchKeeper());
        Kit.Link(s.Root, "replay", "Replay this match", Kit.W / 2, 1868, keeper.OpenReplay, 600, 90).Operation = "match_keeper.open_replay";
        var popUp = Kit.Popup(s);
        popUp.Close.OnTap = r.CrossPopUp;
        popUp.Close.Operation = "result.cross_pop";
        Kit.Spinner(s);
        // Takes the header made at the top of this method, so the header must be built first.
        Online.Chat.ReportPanel.BuildOnResult(s, header);
    }
}
