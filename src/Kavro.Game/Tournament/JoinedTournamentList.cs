/*
 * Lists the tournaments the player has joined, one card for each record in the server's answer.
 * Build lays out the screen with its first card, Start posts the request, and Fill has the shared
 * Tournaments object take in the answer before the other cards are made and each is written by
 * ShowJoined. A card keeps its list index as text in hidden code_txt labels; JoinedTournamentPlay
 * and JoinedTournamentScores parse that index when pressed and use it to read the same Tournaments
 * arrays. The indexes therefore hold only as long as those arrays keep the order they had when the
 * cards were written.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Tournament;

/// <summary>The player's joined tournaments: play a running one, see the scores of a finished one.</summary>
public sealed class JoinedTournamentList : ApiComponent
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    public const float CardHeight = 410, CardGap = 40;
    [NodeName("list")] public ScrollArea List = null!;
    [NodeName("card0")] public Picture Card0 = null!;
    public string ListUrl = "";
    /// <summary>
    /// The number of records Tournaments.Fill took from the last answer; it stays 0 when the
    /// request fails or nothing is joined.
    /// </summary>
    public int Cards;

    public override void Start()
    {
        ListUrl = Base + ApiPaths.Of(ApiEndpoints.JoinedTournaments);
        PopUp.Hide();
        // The first card exists from Build on, with blank texts, so it stays hidden until Fill has
        // a record for it.
        Card0.Hide();
        StartSequence(Fill(), "joinned_t.fill");
    }

    private IEnumerator Fill()
    {
        Loading.Show();
        var request = Post(ListUrl, [("user_id", PlayerProfile.PlayerId), .. Wallet.WalletRequests.Credentials(Store)]);
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "0") { ShowPopUp(TournamentMessages.NoJoined); yield break; }
        Cards = Tournaments.Fill(split);
        for (var i = 0; i < Cards; i++)
        {
            // Index 0 reuses the card made in Build; building it again would put a second "card0"
            // in the list.
            var card = i == 0 ? Card0 : JoinedCard(Screen, List, i);
            card.Show();
            ShowJoined(card, i);
        }
    }

    public void Back()
    {
        PopUp.Hide();
        SwitchTo(ScreenNames.TournamentMenu);
    }

    public override void CrossPopUp() => Back();

    public static Picture JoinedCard(Screen s, ScrollArea list, int i)
    {
        var card = Kit.ListRow(list, "card" + i, i, CardHeight, CardGap);
        var w = card.Width;
        card.Add(new Picture("trophy", Pictures.Trophy, 80, 80, 90, 90));
        Kit.Text(card, "name", "", w / 2 + 60, 60, w - 260, 64, Theme.HeadingSize - 10, Theme.CardText, Align.Left, bold: true);
        Kit.Text(card, "type", "", w / 2 + 60, 118, w - 260, 44, Theme.SmallSize - 4, Theme.CardMuted, Align.Left);
        Kit.Text(card, "start", "", w / 2, 200, w - 80, 50, Theme.BodySize - 4, Theme.CardText, Align.Left);
        // The chip and the two buttons below share one place and size; ShowJoined leaves just one
        // of the three active.
        card.Add(new Picture("state_chip", Pictures.Panel, w / 2, 320, w - 80, 110) { Tint = Theme.CardButton, Corner = 55 });
        card.Get<Picture>("state_chip").Add(new Label("state", "", (w - 80) / 2, 55, w - 140, 60) { FontSize = Theme.BodySize - 4, Color = Theme.CardMuted });
        var play = Kit.Primary(card, "play_now", "Play matches", w / 2, 320, null, w - 80, 110);
        play.Add(new Label("code_txt", "0", 0, 0, 0, 0) { Active = false });
        var scores = Kit.Primary(card, "score_open", "Score board", w / 2, 320, null, w - 80, 110);
        scores.Tint = Theme.Accent;
        scores.Add(new Label("code_txt", "0", 0, 0, 0, 0) { Active = false });
        var p = s.Attach(new JoinedTournamentPlay(), play);
        play.OnTap = p.ViewMoreOpen;
        play.Operation = "play_now.view_more_open";
        var sc = s.Attach(new JoinedTournamentScores(), scores);
        scores.OnTap = sc.ViewMoreOpen;
        scores.Operation = "score1.view_more_open";
        return card;
    }

    public void ShowJoined(Picture card, int i)
    {
        card.Get<Label>("name").Text = Tournaments.Name[i];
        card.Get<Label>("type").Text = Tournaments.Type[i] + " · " + Tournaments.Text(Tournaments.MatchCount[i])
            + (Tournaments.MatchCount[i] == 1 ? " match" : " matches");
        card.Get<Label>("start").Text = "Start date: " + Tournaments.StartDate[i];
        var status = Tournaments.Status[i];
        var play = card.Get<Button>("play_now");
        var score = card.Get<Button>("score_open");
        // Status "1" shows play and "2" the score board; any other value shows the chip, which
        // names the start date for "0" and says "Not open for play" for the rest.
        play.Active = status == "1";
        score.Active = status == "2";
        var chip = card.Get<Picture>("state_chip");
        chip.Active = status is not ("1" or "2");
        chip.Get<Label>("state").Text = status == "0" ? "Starts on " + Tournaments.StartDate[i] : "Not open for play";
        var index = Tournaments.Text(i);
        play.Get<Label>("code_txt").Text = index;
        score.Get<Label>("code_txt").Text = index;
    }

    [Screen(ScreenNames.JoinedTournaments)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new JoinedTournamentList());
        Kit.Header(s, "Joined tournaments", c.Back);
        var list = Kit.List(s.Root, "list", Kit.W / 2, 1060, 980, 1700);
        // Built here, under the name "card0", so that the Card0 field has a node to bind to before
        // any answer arrives.
        JoinedCard(s, list, 0);
        var popUp = Kit.Popup(s, closeName: "cross_pop");
        popUp.Close.OnTap = c.CrossPopUp;
        popUp.Close.Operation = "joinned_t.cross_pop";
        Kit.Spinner(s);
    }
}
