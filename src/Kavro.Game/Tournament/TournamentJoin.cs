/*
 * Takes a player from a card's join button through the dialog to a paid entry. JoinOpen compares
 * the fee with the player's coins and prepares the dialog, Check asks the server and opens it, and
 * Join sends the payment. The chosen index and fee travel from JoinOpen to Join in the shared
 * Tournaments object, so JoinOpen must run first. Balances in PlayerProfile and Store change only
 * after the server answers "1".
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Tournament;

/// <summary>A card's join control and the join dialog: the fee check, the server's join check, paying and joining.</summary>
public sealed class TournamentJoin : ApiComponent
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    [NodeName("code_txt")] public Label TournamentIndexText = null!;
    [NodeName("join")] public Node JoinButton = null!;
    [NodeName("join_text")] public Label JoinText = null!;
    [NodeName("buy_coin")] public Button BuyCoin = null!;
    [NodeName("joined_btn")] public Button JoinedButton = null!;
    public string JoinCheckUrl = "";

    public override void Start()
    {
        JoinCheckUrl = Base + ApiPaths.Of(ApiEndpoints.TournamentJoinCheck);
        JoinButton.Hide();
        BuyCoin.Hide();
        JoinedButton.Hide();
    }

    public void JoinOpen()
    {
        var index = Tournaments.ParseInt(TournamentIndexText.Text);
        Tournaments.Code = index;
        Tournaments.ChosenFee = Tournaments.Coin[index];
        var fee = Tournaments.ChosenFee;
        // Only special and win coins count. A total equal to the fee is enough: 30 special and 10
        // win coins cover a fee of 40.
        if (PlayerProfile.PlayerSpecialCoin + PlayerProfile.PlayerWinCoin < fee)
        {
            JoinText.Text = TournamentMessages.NotEnough;
            BuyCoin.Show();
            JoinedButton.Hide();
        }
        else
        {
            JoinText.Text = TournamentMessages.WantToJoin(fee);
            BuyCoin.Hide();
            JoinedButton.Show();
        }
        // Text and buttons are set before the check, but the dialog's own node is shown only once
        // the check passes.
        StartSequence(Check(index), "act_join.check");
    }

    private IEnumerator Check(int index)
    {
        Loading.Show();
        var request = Post(JoinCheckUrl, [("user_id", PlayerProfile.PlayerId), ("tournament_id", Tournaments.Id[index]), .. Wallet.WalletRequests.Credentials(Store)]);
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (Unreachable(answer, split)) yield break;
        // Outcome "0" means the player is already in; the dialog then stays closed.
        if (split.Outcome == "0") { ShowPopUp(TournamentMessages.AlreadyJoined); yield break; }
        JoinButton.Show();
    }

    /// <summary>The fee comes from special coins first, then win coins; bonus coins never pay it.</summary>
    public static (int S, int W) AfterFee(int special, int win, int fee) =>
        special <= 0 ? (special, win - fee)
        : special < fee ? (0, special + win - fee)
        : (special - fee, win);

    public void Joined() => StartSequence(Join(), "act_join.joined");

    private IEnumerator Join()
    {
        Loading.Show();
        var fee = Tournaments.ChosenFee;
        int s = PlayerProfile.PlayerSpecialCoin, w = PlayerProfile.PlayerWinCoin;
        // The new balances are worked out before the request but not yet stored. With 30 special
        // and 50 win coins, a fee of 40 gives 0 and 40; with 100 special coins it gives 60 and
        // leaves the win coins alone.
        var (s2, w2) = AfterFee(s, w, fee);
        // Sends the balances both after the fee and before it.
        var request = Post(Base + ApiPaths.Of(ApiEndpoints.TournamentJoin),
            ("user_id", PlayerProfile.PlayerId), ("user_name", PlayerProfile.PlayerName), ("tournament_id", Tournaments.Id[Tournaments.Code]),
            ("s_coin", Tournaments.Text(s2)), ("w_coin", Tournaments.Text(w2)),
            ("preS_coin", Tournaments.Text(s)), ("preW_coin", Tournaments.Text(w)),
            ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var answer = Answer(request);
        var split = ApiAnswer.Colon(answer.Body);
        if (Unreachable(answer, split)) yield break;
        // The dialog closes whichever outcome came back, so the message below does not share the
        // screen with it.
        Cross();
        if (split.Outcome == "1")
        {
            PlayerProfile.PlayerSpecialCoin = s2;
            PlayerProfile.PlayerWinCoin = w2;
            Store.SetString("player_special_coin", Tournaments.Text(s2));
            Store.SetString("player_win_coin", Tournaments.Text(w2));
            ShowPopUp(TournamentMessages.Joined);
            // Reloads the active list if this screen has one, so that its cards are fetched again
            // after the join.
            Screen.TryGet<ActiveTournamentList>()?.Reload();
        }
        // "0" and any answer the server does not give for a join: nothing was paid here.
        else ShowPopUp(TournamentMessages.JoinFailed);
    }

    public void BuyCoinOpen() => SwitchTo(ScreenNames.Wallet);

    public void Cross()
    {
        JoinButton.Hide();
        BuyCoin.Hide();
        JoinedButton.Hide();
    }
}
