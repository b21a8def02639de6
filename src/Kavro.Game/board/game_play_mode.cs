using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Match;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>The in-match exit: the leave dialog, what leaving costs, and the match pot of coin matches.</summary>
public sealed class game_play_mode : Component
{
    private MatchRecord parent_pot => App.Get<MatchRecord>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;

    /// <summary>The tournament's score upload when its player leaves; on success it opens the tournament screen.</summary>
    private Action<game_play_mode>? chk2_upload => App.TryGet<TournamentSenders>()?.FromLeave;

    public Node leave = null!;
    public Node pop = null!;
    public Node loading = null!;
    public Label leave_text = null!;
    /// <summary>The match pot under the leave dialog's line, for coin and private matches.</summary>
    [Optional] public Label? pot_text;

    public override void Start()
    {
        leave.Hide();
        pop.Hide();
        loading.Hide();
        if (player_status.game_play_type is "vsmp" or "pvt")
            parent_pot.total_coin = player_status.coin * (player_status.num_of_player == 2 ? 2 : 4);
        if (pot_text != null)
        {
            pot_text.SetActive(player_status.game_play_type is "vsmp" or "pvt");
            pot_text.Text = $"Match pot: {parent_pot.total_coin} coins";
        }
        leave_text.Text = player_status.game_play_type switch
        {
            GameType.vsplayer => "Leave this game? The board is cleared.",
            GameType.tournament => "Leave this match? Your points so far count for the tournament.",
            _ => "Leave this match? It counts as a loss.",
        };
    }

    public void beck() => leave.Show();
    public void no() => leave.Hide();

    public void yes()
    {
        if (player_status.by_service)
        {
            // The service plays the match: it hears the player give up, and its result is the one recorded.
            leave.Hide();
            App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.PlayerOut, "1");
            StartSequence(LeavePvt(), "game_play_mode.yes");
            return;
        }
        switch (player_status.game_play_type)
        {
            case "vsplayer":
                // Nobody loses a pass-and-play game by leaving it: back to the entry page.
                SwitchTo(ScreenNames.first_page);
                break;
            case "tournament":
                loading.Show();
                chk2_upload?.Invoke(this);
                break;
            case "pvt":
                leave.Hide();
                App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.PlayerOut, "1");
                StartSequence(LeavePvt(), "game_play_mode.yes");
                break;
            default:
                Forfeit();
                break;
        }
    }

    private IEnumerator LeavePvt()
    {
        loading.Show();
        yield return Wait.Seconds(4);
        Forfeit();
    }

    private void Forfeit()
    {
        parent_pot.Leave();
        parent_pot.win_safe = 1;
        parent_pot.player_win = 0;
        SwitchTo(result.ScreenName);
    }

    public void cross_pop()
    {
        pop.Hide();
        if (player_status.game_play_type == GameType.tournament) chk2_upload?.Invoke(this);
    }
}
