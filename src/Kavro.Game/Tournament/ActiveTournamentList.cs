using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Tournament;

/// <summary>The active list: one card per tournament that can be joined.</summary>
public sealed class ActiveTournamentList : ApiComponent
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    public const float CardHeight = 590, CardGap = 40;
    [NodeName("list")] public ScrollArea List = null!;
    [NodeName("card0")] public Picture Card0 = null!;
    public string ListUrl = "";
    /// <summary>Cards shown from the last answer; 0 while none came.</summary>
    public int Cards;

    public override void Start()
    {
        ListUrl = Base + ApiPaths.Of(ApiEndpoints.ActiveTournaments);
        PopUp.Hide();
        Card0.Hide();
        StartSequence(Fill(quiet: false), "btn_tournament.fill");
    }

    /// <summary>After a join: the list again, so the card says joined and its entries count the player.</summary>
    public void Reload() => StartSequence(Fill(quiet: true), "btn_tournament.reload");

    /// <summary>The list and the player's joins; quiet, under the join message: no spinner, and a list that does not come changes nothing.</summary>
    private IEnumerator Fill(bool quiet)
    {
        if (!quiet) Loading.Show();
        var request = Get(ListUrl);
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (quiet && (answer.Failed || !split.IsRecord)) yield break;
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "0") { ShowPopUp(TournamentMessages.NoActive); yield break; }
        var shown = Cards;
        Cards = Tournaments.Fill(split);
        for (var i = 0; i < Cards; i++)
        {
            var card = i == 0 ? Card0 : Screen.Find("list/content/card" + i) as Picture ?? TournamentCards.Active(Screen, List, i);
            card.Show();
            TournamentCards.ShowActive(Tournaments, card, i);
        }
        for (var i = Math.Max(Cards, 1); i < shown; i++) Screen.Find("list/content/card" + i)?.Hide();
        if (PlayerProfile.PlayerId == "") yield break;

        // The active list is the same for everyone; the player's own joins come from the joined list.
        if (!quiet) Loading.Show();
        var mine = Post(Base + ApiPaths.Of(ApiEndpoints.JoinedTournaments), [("user_id", PlayerProfile.PlayerId), .. Wallet.WalletRequests.Credentials(Store)]);
        yield return Wait.For(mine);
        if (!quiet) Loading.Hide();
        // A list that did not come leaves the cards as they are: the join check still answers for each.
        var ids = ApiAnswer.Star(Answer(mine).Body).Rows().Select(r => r[0]).ToHashSet();
        for (var i = 0; i < Cards; i++)
        {
            var card = i == 0 ? Card0 : (Picture)Screen.Find("list/content/card" + i)!;
            TournamentCards.ShowJoined(card, ids.Contains(Tournaments.Id[i]), App.TryGet<Platform.AccessSettings>()?.HighContrast == true);
        }
    }

    public void Back()
    {
        PopUp.Hide();
        SwitchTo(ScreenNames.TournamentMenu);
    }

    /// <summary>A list that did not load leaves for the menu; a join message only closes.</summary>
    public override void CrossPopUp()
    {
        PopUp.Hide();
        if (Cards == 0) SwitchTo(ScreenNames.TournamentMenu);
    }
}
