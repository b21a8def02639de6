using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Turns;

/// <summary>The in-match exit: the leave dialog, what leaving costs, and the match pot of coin matches.</summary>
public sealed class MatchExit : Component
{
    private MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;

    /// <summary>The tournament's score upload when its player leaves; on success it opens the tournament screen.</summary>
    private Action<MatchExit>? TournamentSender => App.TryGet<TournamentSenders>()?.FromLeave;

    [NodeName("leave")] public Node Leave = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("loading")] public Node Loading = null!;
    [NodeName("leave_text")] public Label LeaveText = null!;
    /// <summary>The match pot under the leave dialog's line, for coin and private matches.</summary>
    [Optional] [NodeName("pot_text")] public Label? LeaveQuestion;

    public override void Start()
    {
        Leave.Hide();
        PopUp.Hide();
        Loading.Hide();
        if (Seats.GamePlayType is "vsmp" or "pvt")
            Record.MatchPot = Seats.EntryFee * (Seats.PlayerCount == 2 ? 2 : 4);
        if (LeaveQuestion != null)
        {
            LeaveQuestion.SetActive(Seats.GamePlayType is "vsmp" or "pvt");
            LeaveQuestion.Text = $"Match pot: {Record.MatchPot} coins";
        }
        LeaveText.Text = Seats.GamePlayType switch
        {
            GameType.PassAndPlay => "Leave this game? The board is cleared.",
            GameType.Tournament => "Leave this match? Your points so far count for the tournament.",
            _ => "Leave this match? It counts as a loss.",
        };
    }

    public void AskToLeave() => Leave.Show();
    public void No() => Leave.Hide();

    public void Yes()
    {
        if (Seats.ByService)
        {
            // The service plays the match: it hears the player give up, and its result is the one recorded.
            Leave.Hide();
            App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.PlayerOut, "1");
            StartSequence(LeavePrivate(), "game_play_mode.yes");
            return;
        }
        switch (Seats.GamePlayType)
        {
            case "vsplayer":
                // Nobody loses a pass-and-play game by leaving it: back to the entry page.
                SwitchTo(ScreenNames.FirstPage);
                break;
            case "tournament":
                Loading.Show();
                TournamentSender?.Invoke(this);
                break;
            case "pvt":
                Leave.Hide();
                App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.PlayerOut, "1");
                StartSequence(LeavePrivate(), "game_play_mode.yes");
                break;
            default:
                Forfeit();
                break;
        }
    }

    private IEnumerator LeavePrivate()
    {
        Loading.Show();
        yield return Wait.Seconds(4);
        Forfeit();
    }

    private void Forfeit()
    {
        Record.Leave();
        Record.PutOut = 1;
        Record.PlayerWon = 0;
        SwitchTo(ScreenNames.Result);
    }

    public void CrossPopUp()
    {
        PopUp.Hide();
        if (Seats.GamePlayType == GameType.Tournament) TournamentSender?.Invoke(this);
    }
}
