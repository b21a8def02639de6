/*
 * Shows a card for each tournament the server lists for the player, with a button that opens
 * either its matches or its score board. joinned_t posts the player's id and credentials, fills
 * the shared tournament_details catalogue from the answer and draws one card per entry. Card
 * number and catalogue index are the same, and each button carries that index as text in a hidden
 * code_txt label. On a tap, play_now or score1 reads the index back, copies that entry's id into
 * p_id and switches screen, so the catalogue must still hold the list the cards were drawn from.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Shell;
using Kavro.Game.Shell.Ui;
using Kavro.Protocol;

namespace Kavro.Game.Tournament;

/// <summary>The player's joined tournaments: play a running one, see the scores of a finished one.</summary>
public sealed class joinned_t : ApiComponent
{
    private Tournament.tournament_details tournament_details => App.Get<Tournament.tournament_details>();
    public const float CardHeight = 410, CardGap = 40;
    public ScrollArea list = null!;
    public Picture card0 = null!;
    public string url = "", ret = "";
    public int cards;

    public override void Start()
    {
        url = Base + "application/joined_tounament.php";
        pop.Hide();
        // The first card is built with the screen, before there is data for it. It stays hidden
        // until Fill has an entry to put in it, and an early exit from Fill leaves it hidden.
        card0.Hide();
        StartSequence(Fill(), "joinned_t.fill");
    }

    private IEnumerator Fill()
    {
        loading.Show();
        var request = Post(url, [("user_id", player_data.player_id), .. Wallet.WalletRequests.Credentials(Store)]);
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Star(ret);
        // Both exits come before the catalogue is filled, so on a failed or empty answer this
        // method leaves the earlier entries as they were.
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "0") { ShowPop(TournamentMessages.NoJoined); yield break; }
        cards = tournament_details.Fill(split);
        // Entry 0 reuses the card made in Build and later entries get a new one: an answer with
        // three tournaments adds two cards.
        for (var i = 0; i < cards; i++)
        {
            var card = i == 0 ? card0 : JoinedCard(Screen, list, i);
            card.Show();
            ShowJoined(card, i);
        }
    }

    public void back()
    {
        pop.Hide();
        SwitchTo(ScreenNames.tournament);
    }

    public override void cross_pop() => back();

    /// <summary>
    /// Builds a blank card that ShowJoined later fills by node name, so a renamed node has to
    /// change in both methods. The state chip, the play button and the score button share one place
    /// and size, which works because ShowJoined leaves just one of them active.
    /// </summary>
    public static Picture JoinedCard(Screen s, ScrollArea list, int i)
    {
        var card = Kit.ListRow(list, "card" + i, i, CardHeight, CardGap);
        var w = card.Width;
        card.Add(new Picture("trophy", Pictures.Trophy, 80, 80, 90, 90));
        Kit.Text(card, "name", "", w / 2 + 60, 60, w - 260, 64, Theme.HeadingSize - 10, Theme.CardText, Align.Left, bold: true);
        Kit.Text(card, "type", "", w / 2 + 60, 118, w - 260, 44, Theme.SmallSize - 4, Theme.CardMuted, Align.Left);
        Kit.Text(card, "start", "", w / 2, 200, w - 80, 50, Theme.BodySize - 4, Theme.CardText, Align.Left);
        card.Add(new Picture("state_chip", Pictures.Panel, w / 2, 320, w - 80, 110) { Tint = Theme.CardButton, Corner = 55 });
        card.Get<Picture>("state_chip").Add(new Label("state", "", (w - 80) / 2, 55, w - 140, 60) { FontSize = Theme.BodySize - 4, Color = Theme.CardMuted });
        var play = Kit.Primary(card, "play_now", "Play matches", w / 2, 320, null, w - 80, 110);
        play.Add(new Label("code_txt", "0", 0, 0, 0, 0) { Active = false });
        var scores = Kit.Primary(card, "score_open", "Score board", w / 2, 320, null, w - 80, 110);
        scores.Tint = Theme.Accent;
        scores.Add(new Label("code_txt", "0", 0, 0, 0, 0) { Active = false });
        var p = s.Attach(new play_now(), play);
        play.OnTap = p.view_more_open;
        play.Operation = "play_now.view_more_open";
        var sc = s.Attach(new score1(), scores);
        scores.OnTap = sc.view_more_open;
        scores.Operation = "score1.view_more_open";
        return card;
    }

    public void ShowJoined(Picture card, int i)
    {
        card.Get<Label>("name").Text = tournament_details.name[i];
        card.Get<Label>("type").Text = tournament_details.type[i] + " · " + tournament_details.Text(tournament_details.no_of_match[i])
            + (tournament_details.no_of_match[i] == 1 ? " match" : " matches");
        card.Get<Label>("start").Text = "Start date: " + tournament_details.start_date[i];
        // The status picks the one control shown: "1" the play button, "2" the score button,
        // anything else the chip. The chip gives the start date for "0" and "Not open for play"
        // for other values, such as "3".
        var status = tournament_details.status[i];
        var play = card.Get<Button>("play_now");
        var score = card.Get<Button>("score_open");
        play.Active = status == "1";
        score.Active = status == "2";
        var chip = card.Get<Picture>("state_chip");
        chip.Active = status is not ("1" or "2");
        chip.Get<Label>("state").Text = status == "0" ? "Starts on " + tournament_details.start_date[i] : "Not open for play";
        var index = tournament_details.Text(i);
        play.Get<Label>("code_txt").Text = index;
        score.Get<Label>("code_txt").Text = index;
    }

    [Screen(ScreenNames.joined_tournament)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new joinned_t());
        Kit.Header(s, "Joined tournaments", c.back);
        var list = Kit.List(s.Root, "list", Kit.W / 2, 1060, 980, 1700);
        JoinedCard(s, list, 0);
        var pop = Kit.Popup(s, closeName: "cross_pop");
        pop.Close.OnTap = c.cross_pop;
        pop.Close.Operation = "joinned_t.cross_pop";
        Kit.Spinner(s);
    }
}

/// <summary>A joined card's play control: the tournament's match list, with its seats set up.</summary>
public sealed class play_now : Component
{
    private Tournament.tournament_details tournament_details => App.Get<Tournament.tournament_details>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    /// <summary>The catalogue index of the card last pressed.</summary>
    public int code;

    public Label code_txt = null!;

    public void view_more_open()
    {
        code = tournament_details.Int(code_txt.Text);
        tournament_details.p_id = tournament_details.id[code];
        // The match list takes its row count from this value and its requests from p_id, so both
        // are set before the switch.
        tournament_details.total_avl_match = tournament_details.no_of_match[code];
        var seats = tournament_details.Seats(tournament_details.type[code]);
        // A result of 0 keeps the earlier seat count; tournament_color later turns a count other
        // than 2 or 4 into 2.
        if (seats != 0) player_status.num_of_player = seats;
        player_status.game_play_type = GameType.tournament;
        SwitchTo(ScreenNames.tournament_match);
    }
}

/// <summary>A joined card's score control: the tournament's score board.</summary>
public sealed class score1 : Component
{
    private Tournament.tournament_details tournament_details => App.Get<Tournament.tournament_details>();
    /// <summary>The catalogue index of the card last pressed.</summary>
    public int code;

    public Label code_txt = null!;

    public void view_more_open()
    {
        code = tournament_details.Int(code_txt.Text);
        // Only the tournament id is handed on here; the match count and the seat record keep the
        // values they had.
        tournament_details.p_id = tournament_details.id[code];
        SwitchTo(ScreenNames.score_page);
    }
}
