using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Shell;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Tournament;

/// <summary>The active list: one card per tournament that can be joined.</summary>
public sealed class btn_tournament : ApiComponent
{
    private Tournament.tournament_details tournament_details => App.Get<Tournament.tournament_details>();
    public const float CardHeight = 590, CardGap = 40;
    public ScrollArea list = null!;
    public Picture card0 = null!;
    public string url = "", ret = "";
    /// <summary>Cards shown from the last answer; 0 while none came.</summary>
    public int cards;

    public override void Start()
    {
        url = Base + "application/act_tournament.php";
        pop.Hide();
        card0.Hide();
        StartSequence(Fill(quiet: false), "btn_tournament.fill");
    }

    /// <summary>After a join: the list again, so the card says joined and its entries count the player.</summary>
    public void Reload() => StartSequence(Fill(quiet: true), "btn_tournament.reload");

    /// <summary>The list and the player's joins; quiet, under the join message: no spinner, and a list that does not come changes nothing.</summary>
    private IEnumerator Fill(bool quiet)
    {
        if (!quiet) loading.Show();
        var request = Get(url);
        yield return Wait.For(request);
        var answer = Answer(request);
        var split = ApiAnswer.Star(answer.Body);
        if (quiet && (answer.Failed || !split.IsRecord)) yield break;
        ret = answer.Body;
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "0") { ShowPop(TournamentMessages.NoActive); yield break; }
        var shown = cards;
        cards = tournament_details.Fill(split);
        for (var i = 0; i < cards; i++)
        {
            var card = i == 0 ? card0 : Screen.Find("list/content/card" + i) as Picture ?? TournamentCards.Active(Screen, list, i);
            card.Show();
            TournamentCards.ShowActive(tournament_details, card, i);
        }
        for (var i = Math.Max(cards, 1); i < shown; i++) Screen.Find("list/content/card" + i)?.Hide();
        if (player_data.player_id == "") yield break;

        // The active list is the same for everyone; the player's own joins come from the joined list.
        if (!quiet) loading.Show();
        var mine = Post(Base + "application/joined_tounament.php", [("user_id", player_data.player_id), .. Wallet.WalletRequests.Credentials(Store)]);
        yield return Wait.For(mine);
        if (!quiet) loading.Hide();
        // A list that did not come leaves the cards as they are: the join check still answers for each.
        var ids = ApiAnswer.Star(Answer(mine).Body).Rows().Select(r => r[0]).ToHashSet();
        for (var i = 0; i < cards; i++)
        {
            var card = i == 0 ? card0 : (Picture)Screen.Find("list/content/card" + i)!;
            TournamentCards.ShowJoined(card, ids.Contains(tournament_details.id[i]), App.TryGet<Platform.AccessSettings>()?.HighContrast == true);
        }
    }

    public void back()
    {
        pop.Hide();
        SwitchTo(ScreenNames.tournament);
    }

    /// <summary>A list that did not load leaves for the menu; a join message only closes.</summary>
    public override void cross_pop()
    {
        pop.Hide();
        if (cards == 0) SwitchTo(ScreenNames.tournament);
    }
}

/// <summary>A card's details control: its index label names the tournament.</summary>
public sealed class act_btn : Component
{
    private Tournament.tournament_details tournament_details => App.Get<Tournament.tournament_details>();
    public Label code_txt = null!;

    public void view_more_open()
    {
        SwitchTo(ScreenNames.view_more, tournament_details.Int(code_txt.Text));
    }
}

/// <summary>A card's join control and the join dialog: the fee check, the server's join check, paying and joining.</summary>
public sealed class act_join : ApiComponent
{
    private Tournament.tournament_details tournament_details => App.Get<Tournament.tournament_details>();
    public Label code_txt = null!;
    public Node join = null!;
    public Label join_text = null!;
    public Button buy_coin = null!, joined_btn = null!;
    public string url = "", ret = "";

    public override void Start()
    {
        url = Base + "application/join_chk.php";
        join.Hide();
        buy_coin.Hide();
        joined_btn.Hide();
    }

    public void join_open()
    {
        var index = tournament_details.Int(code_txt.Text);
        tournament_details.code = index;
        tournament_details.coin_temp = tournament_details.coin[index];
        var fee = tournament_details.coin_temp;
        if (player_data.player_special_coin + player_data.player_win_coin < fee)
        {
            join_text.Text = TournamentMessages.NotEnough;
            buy_coin.Show();
            joined_btn.Hide();
        }
        else
        {
            join_text.Text = TournamentMessages.WantToJoin(fee);
            buy_coin.Hide();
            joined_btn.Show();
        }
        StartSequence(Check(index), "act_join.check");
    }

    private IEnumerator Check(int index)
    {
        loading.Show();
        var request = Post(url, [("user_id", player_data.player_id), ("tournament_id", tournament_details.id[index]), .. Wallet.WalletRequests.Credentials(Store)]);
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Star(ret);
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "0") { ShowPop(TournamentMessages.AlreadyJoined); yield break; }
        join.Show();
    }

    /// <summary>The fee comes from special coins first, then win coins; bonus coins never pay it.</summary>
    public static (int S, int W) AfterFee(int special, int win, int fee) =>
        special <= 0 ? (special, win - fee)
        : special < fee ? (0, special + win - fee)
        : (special - fee, win);

    public void joined() => StartSequence(Join(), "act_join.joined");

    private IEnumerator Join()
    {
        loading.Show();
        var fee = tournament_details.coin_temp;
        int s = player_data.player_special_coin, w = player_data.player_win_coin;
        var (s2, w2) = AfterFee(s, w, fee);
        var request = Post(Base + "application/joinned_insert1.php",
            ("user_id", player_data.player_id), ("user_name", player_data.player_name), ("tournament_id", tournament_details.id[tournament_details.code]),
            ("s_coin", tournament_details.Text(s2)), ("w_coin", tournament_details.Text(w2)),
            ("preS_coin", tournament_details.Text(s)), ("preW_coin", tournament_details.Text(w)),
            ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Colon(ret);
        if (Unreachable(answer, split)) yield break;
        cross();
        if (split.Outcome == "1")
        {
            player_data.player_special_coin = s2;
            player_data.player_win_coin = w2;
            Store.SetString("player_special_coin", tournament_details.Text(s2));
            Store.SetString("player_win_coin", tournament_details.Text(w2));
            ShowPop(TournamentMessages.Joined);
            Screen.TryGet<btn_tournament>()?.Reload();
        }
        // "0" and any answer the server does not give for a join: nothing was paid here.
        else ShowPop(TournamentMessages.JoinFailed);
    }

    public void buy_coin_open() => SwitchTo(ScreenNames.pkt);

    public void cross()
    {
        join.Hide();
        buy_coin.Hide();
        joined_btn.Hide();
    }
}

/// <summary>The cards of the two lists: the screen's own first card and its copies.</summary>
public static class TournamentCards
{
    /// <summary>An active card at list position <paramref name="i"/> (the first one is built with the screen).</summary>
    public static Picture Active(Screen s, ScrollArea list, int i)
    {
        var card = Kit.ListRow(list, "card" + i, i, btn_tournament.CardHeight, btn_tournament.CardGap);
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
        var info = s.Attach(new act_btn(), details);
        details.OnTap = info.view_more_open;
        details.Operation = "act_btn.view_more_open";
        var joiner = s.Attach(new act_join(), join);
        join.OnTap = joiner.join_open;
        join.Operation = "act_join.join_open";
        // A joined card says so in place of its join button: a status in strong ink, not a greyed control.
        var joined = card.Add(new Picture("joined_state", Pictures.Panel, w / 2 + 230, 490, 400, 110) { Tint = JoinedTint, Corner = 55, Active = false });
        joined.Add(new Picture("joined_check", Pictures.Check, 95, 55, 56, 56) { Tint = Rgba.White });
        joined.Add(new Label("joined_text", TournamentMessages.JoinedCard, 225, 55, 240, 80) { FontSize = Theme.ButtonTextSize, Bold = true, Color = Rgba.White });
        return card;
    }

    public static void ShowActive(tournament_details tournament_details, Picture card, int i)
    {
        card.Get<Label>("name").Text = tournament_details.name[i];
        card.Get<Label>("type_chip/type").Text = tournament_details.type[i];
        card.Get<Label>("prize").Text = "Total Prize : " + tournament_details.total_prize[i];
        card.Get<Label>("fee").Text = "Entry Coin : " + tournament_details.Text(tournament_details.coin[i]);
        card.Get<Label>("last").Text = "Joining last date: " + tournament_details.last_date[i];
        var full = Math.Clamp(tournament_details.total_entry[i], 0, 100);
        card.Get<Picture>("bar").Fill = full / 100f;
        card.Get<Label>("full").Text = tournament_details.Text(full) + "% full";
        var index = tournament_details.Text(i);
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

public static class ActiveTournamentsScreen
{
    [Screen(ScreenNames.active_tournament)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new btn_tournament());
        Kit.Header(s, "Active tournaments", c.back);
        var list = Kit.List(s.Root, "list", Kit.W / 2, 1060, 980, 1700);
        TournamentCards.Active(s, list, 0);

        var dialog = Kit.Modal(s, "join", 860, 640, "Join tournament");
        var card = Kit.ModalCard(dialog);
        card.Add(new Picture("join_icon", Pictures.Coin, 430, 230, 120, 120));
        Kit.Text(card, "join_text", "", 430, 360, 760, 100, Theme.BodySize, Theme.CardText, bold: true).Wrap = true;
        // The dialog's buttons serve whichever card opened it.
        var first = s.All<act_join>().First();
        dialog.Dismiss = Kit.CardSecondary(card, "cross", "Cancel", 225, 530, first.cross, 330, 120);
        dialog.Dismiss.Operation = "act_join.cross";
        Kit.Primary(card, "buy_coin", "Buy coins", 625, 530, first.buy_coin_open, 370, 120).Operation = "act_join.buy_coin";
        Kit.Primary(card, "joined_btn", "Join", 625, 530, first.joined, 370, 120).Operation = "act_join.joined";

        var pop = Kit.Popup(s, closeName: "cross_pop");
        pop.Close.OnTap = c.cross_pop;
        pop.Close.Operation = "btn_tournament.cross_pop";
        Kit.Spinner(s);
    }
}
