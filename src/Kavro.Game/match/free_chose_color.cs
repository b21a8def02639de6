using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Turns.Ai;
using Kavro.Protocol;
using Kavro.Protocol.Coins;
using Kavro.Protocol.Players;

namespace Kavro.Game.Match;

/// <summary>
/// The colour screen before a match from the lobby: the colour the board is drawn in, the line-up
/// (every computer seat badged, the expert named before any fee is taken), the entry fee taken
/// across the three kinds of coins and reported to the server, then the versus panel and the board.
/// </summary>
public sealed class free_chose_color : ApiComponent, Online.Matchmaking.IComputerMatchEntry
{
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    /// <summary>The versus panel's time on screen before the board opens.</summary>
    public const double VersusSeconds = 4.15;
    public const string NotEnough = "You Don't Enough coin";
    public const string AgainstComputers = "Playing against computer players";
    public const string TournamentRefused = "Failed Try Again Later";
    public const string ComputerTakesSeat = "No one else is waiting: a computer player takes the seat";

    /// <summary>This game's match-entry record.</summary>
    private MatchEntry MatchEntry => App.Get<MatchEntry>();

    public Node player_2 = null!, player_4 = null!;
    public Picture s_red = null!, s_green = null!, s_yellow = null!, s_blue = null!;
    public Node vs = null!;
    public Label vs_text = null!;
    public Button btn_play = null!;

    public string[] name_list1 = ["", "", ""];
    public int remain_bonus_coin, remain_special_coin, reamain_win_coin;
    /// <summary>The balances before this entry's fee (a search given up returns to them).</summary>
    public int before_bonus, before_special, before_win;
    public string url = "", url2 = "", ret = "", ret2 = "";

    private vs_details _vs = null!;

    public override void Start()
    {
        url = Base + CoinUpdate.Path;
        url2 = Base + "application/update_match.php";
        _vs = Find<vs_details>();
        btn_play.Interactable = true;
        vs.Hide();
        pop.Hide();
        loading.Hide();

        var (i, j, l) = name_list.Draw(new EntryRandom(App));
        name_list1 = [name_list.Name(i), name_list.Name(j), name_list.Name(l)];
        MatchEntry.P1id = name_list.Id(i);
        MatchEntry.P2id = name_list.Id(j);
        MatchEntry.P3id = name_list.Id(l);
        MatchEntry.UsedBonus = 0;
        paid_unplayed = false;
        player_status.by_service = false;

        var two = player_status.num_of_player == 2;
        if (player_status.game_play_type != GameType.tournament)
        {
            player_2.SetActive(two);
            player_4.SetActive(!two);
        }
        Pick(4);
        if (two)
        {
            player_status.position_of_sbot = 2;
            vs_text.Text = "Searching your opponent";
        }
        else
        {
            player_status.position_of_sbot = App.Random.Next(1, 4);
            vs_text.Text = "Searching your opponents";
        }
        player_status.type = [SeatKind.bot, SeatKind.bot, SeatKind.bot, SeatKind.human];
        player_status.name1 = [name_list1[0], name_list1[1], name_list1[2], "YOU"];
        player_status.position_of_player[0] = 2;
        player_status.position_of_player[1] = 4;

        // Who plays is settled here, before any fee: the expert's seat shows on the line-up.
        if (player_status.game_play_type == GameType.vsmp) DecideExpert();
        else MatchEntry.SpecialComputer = false;
        if (player_status.game_play_type == GameType.vspc)
        {
            // A free game has no fee: the board's match information says so.
            player_status.coin = 0;
            if (player_data.player_name != "") player_status.name1[3] = player_data.player_name;
        }
        _vs.set();
    }

    /// <summary>The ten-match schedule says whether this match seats the expert computer player.</summary>
    private void DecideExpert()
    {
        var state = new BotScheduleState(player_data.Wins, player_data.match);
        MatchEntry.SpecialComputer = player_data.match is >= 1 and <= BotSchedule.BlockSize && BotSchedule.HasExpert(player_data.df_bot, state);
        if (MatchEntry.SpecialComputer) player_status.type[player_status.position_of_sbot - 1] = SeatKind.sbot;
    }

    public void red() => Pick(1);
    public void green() => Pick(2);
    public void yellow() => Pick(3);
    public void blue() => Pick(4);

    private void Pick(int colour)
    {
        player_status.board_status = colour;
        s_red.SetActive(colour == 1);
        s_green.SetActive(colour == 2);
        s_yellow.SetActive(colour == 3);
        s_blue.SetActive(colour == 4);
        _vs?.Tint();
    }

    /// <summary>This entry's key: made at the first press of play, kept for a repeat after a failure so the fee is never taken twice.</summary>
    public string entry_key = "";

    /// <summary>The fee is paid but the room service did not start its match: play starts it again on the same fee.</summary>
    public bool paid_unplayed;

    public void play()
    {
        btn_play.Interactable = false;
        if (entry_key == "") entry_key = CoinUpdate.NewKey();
        switch (player_status.game_play_type)
        {
            case GameType.vsmp when paid_unplayed && TryFind<Online.Matchmaking.computer_room>() is { Available: true } service:
                paid_unplayed = false;
                AfterSignIn(() => service.Begin(ComputerTakesSeat));
                break;
            case GameType.vsmp:
            {
                // A search for people only needs the room service before any fee is taken.
                if (player_status.num_of_player == 2 && Online.Matchmaking.mp_room.RealOnly(App)
                    && TryFind<Online.Matchmaking.mp_room>() is not { Available: true })
                {
                    ShowPop(Messages.NoInternet);
                    return;
                }
                LoadBalances();
                var fee = player_status.coin;
                if (FeeSplit.Entry(remain_bonus_coin, remain_special_coin, reamain_win_coin, fee) is not { } split)
                {
                    ShowPop(NotEnough);
                    return;
                }
                // The service plays the match the fee pays for: no fee before it has signed the player in.
                AfterSignIn(() =>
                {
                    // An earlier fee may have come back meanwhile: the fee is split from the balances as they are now.
                    LoadBalances();
                    if (FeeSplit.Entry(remain_bonus_coin, remain_special_coin, reamain_win_coin, fee) is not { } now)
                    {
                        Fail(NotEnough);
                        return;
                    }
                    Take(now);
                    _vs.set();
                    StartSequence(searching(), "free_chose_color.searching");
                });
                break;
            }
            case GameType.pvt:
                // The table's fees were paid before the seats: the match the creator started opens its board.
                MatchEntry.SpecialComputer = false;
                Entered();
                SwitchTo(ScreenNames.pvt_game_play);
                break;
            case GameType.vspc:
                if (player_data.player_name != "") player_status.name1[player_status.position_of_player[1] - 1] = player_data.player_name;
                _vs.set();
                if (TryFind<Online.Matchmaking.computer_room>() is { Available: true } free)
                {
                    // A free game with a prize is the service's match: its result decides the prize.
                    AfterSignIn(() =>
                    {
                        MatchEntry.SpecialComputer = false;
                        Entered();
                        free.Begin(AgainstComputers);
                    });
                    break;
                }
                StartSequence(searching(), "free_chose_color.searching");
                break;
            default:
                _vs.set();
                StartSequence(searching(), "free_chose_color.searching");
                break;
        }
    }

    /// <summary>Runs <paramref name="then"/> once the room service has signed the player in; its refusal is said and nothing is paid.</summary>
    private void AfterSignIn(Action then)
    {
        if (TryFind<Online.Rooms.RoomGate>() is not { } gate)
        {
            then();
            return;
        }
        loading.Show();
        gate.Ready(() =>
        {
            loading.Hide();
            then();
        }, Fail, keep: entry_key);
    }

    /// <summary>
    /// A private table's fee, paid before its seat: the creator's before the table is made, the
    /// joiner's once the creator's fee is known and before the joiner says it is covered. A fee
    /// paid and not yet played is not paid again.
    /// </summary>
    public void PayTable(Action paid)
    {
        if (paid_unplayed)
        {
            paid();
            return;
        }
        AfterSignIn(() => PayTableNow(paid));
    }

    private void PayTableNow(Action paid)
    {
        LoadBalances();
        var fee = player_status.coin;
        // A table's fee is never paid from the bonus balance.
        if (fee <= 0 || FeeSplit.Entry(remain_bonus_coin, remain_special_coin, reamain_win_coin, fee, useBonus: false) is not { } split)
        {
            ShowPop(NotEnough);
            return;
        }
        if (entry_key == "") entry_key = CoinUpdate.NewKey();
        Take(split);
        StartSequence(PayEntry(() =>
        {
            paid_unplayed = true;
            FeeSteps(false);
            paid();
        }), "free_chose_color.pay_table");
    }

    /// <summary>The fee reported to the server under this entry's key; <paramref name="paid"/> runs once it is booked.</summary>
    private IEnumerator PayEntry(Action paid)
    {
        loading.Show();
        var request = Post(url, CoinUpdate.Fields(App, remain_bonus_coin, remain_special_coin, reamain_win_coin, CoinUpdate.Entry(entry_key)));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        if (answer.Failed)
        {
            // The fee may have reached the server: a repeat must ask for the same one.
            FeeSteps(false);
            Fail(Unreached.Message(answer));
            yield break;
        }
        if (!CoinUpdate.Accepted(ret)) { Fail(CoinUpdate.Failed); yield break; }
        CoinUpdate.Commit(App, remain_bonus_coin, remain_special_coin, reamain_win_coin);
        Online.Rooms.RoomGate.Paid(App, entry_key);
        loading.Hide();
        paid();
    }

    private void LoadBalances()
    {
        remain_special_coin = Profile.Number(Store.GetString("player_special_coin"));
        remain_bonus_coin = Profile.Number(Store.GetString("player_bonus_coin"));
        reamain_win_coin = Profile.Number(Store.GetString("player_win_coin"));
    }

    private void Take(FeeSplit split)
    {
        (before_bonus, before_special, before_win) = (remain_bonus_coin, remain_special_coin, reamain_win_coin);
        MatchEntry.UsedBonus = (int)split.BonusUsed;
        var (bonus, special, win) = split.After(remain_bonus_coin, remain_special_coin, reamain_win_coin);
        remain_bonus_coin = (int)bonus;
        remain_special_coin = (int)special;
        reamain_win_coin = (int)win;
    }

    /// <summary>The entry: the fee reported to the server, then the versus panel and the board.</summary>
    public IEnumerator searching()
    {
        loading.Show();
        var type = player_status.game_play_type;
        if (type == GameType.vsmp)
        {
            var booked = false;
            var pay = PayEntry(() => booked = true);
            while (pay.MoveNext()) yield return pay.Current;
            if (!booked) yield break;
            Entered();
            CountDownSchedule();
            if (player_status.num_of_player == 2)
            {
                // A person with the same fee is looked for first; without a room service the computer takes the seat.
                if (TryFind<Online.Matchmaking.mp_room>() is { Available: true } search)
                {
                    search.callfrom = true;
                    yield break;
                }
                bot_assign();
                yield break;
            }
            if (TryFind<Online.Matchmaking.computer_room>() is { Available: true } service)
            {
                service.Begin(AgainstComputers);
                yield break;
            }
            vs_text.Text = AgainstComputers;
        }
        else if (type == GameType.tournament && MatchEntry.Tournament is { } t)
        {
            var request = Post(url2,
            [
                ("user_id", player_data.player_id), ("tournament_id", t.TournamentId),
                ("match", (t.Match - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                ("match_no", t.MatchNo.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                .. CoinUpdate.Credentials(App),
            ]);
            yield return Wait.For(request);
            var answer = Answer(request);
            ret2 = answer.Body;
            if (answer.Failed) { Fail(Unreached.Message(answer)); yield break; }
            if (ApiAnswer.Colon(ret2).Outcome is "0" or "") { Fail(TournamentRefused); yield break; }
            MatchEntry.SpecialComputer = false;
            Entered();
            vs_text.Text = AgainstComputers;
        }
        else
        {
            MatchEntry.SpecialComputer = false;
            Entered();
            vs_text.Text = AgainstComputers;
        }
        StartSequence(Versus(), "free_chose_color.versus");
    }

    /// <summary>The two-seat coin game without an online opponent: a computer player takes the seat, and the panel says so.</summary>
    public void bot_assign()
    {
        // With a room service at hand, its computer player takes the seat and the service plays the match.
        if (TryFind<Online.Matchmaking.computer_room>() is { Available: true } service)
        {
            service.Begin(ComputerTakesSeat);
            return;
        }
        vs_text.Text = ComputerTakesSeat;
        StartSequence(Versus(), "free_chose_color.bot_assign");
    }

    /// <summary>The versus panel of a match the room service is starting, every seat shown.</summary>
    public void ShowVersus(string text)
    {
        _vs.set();
        loading.Hide();
        vs_text.Text = text;
        if (vs.Find("p2") is { } seat2) seat2.Show();
        vs.Show();
    }

    /// <summary>
    /// The room service did not start the match. A refusal another try may get past says why, the fee
    /// stays paid and unplayed, and play asks the service again (the fee cannot change meanwhile); a
    /// refusal for good asks for the fee back at once.
    /// </summary>
    public void ComputerMatchRefused(string why)
    {
        vs.Hide();
        if (player_status.game_play_type != GameType.vsmp)
        {
            // A free game holds no fee: the refusal is said, and play asks again.
            Fail(why);
            return;
        }
        paid_unplayed = true;
        FeeSteps(false);
        if (Online.Matchmaking.computer_room.ForGood(why)) ReturnFee(leaving: false);
        else Fail(why);
    }

    /// <summary>What the player is told when a fee that bought no match came back, with the balances the server holds.</summary>
    public static string FeeBack(Protocol.Rooms.FeeReturn r) =>
        $"No match was played, so your entry fee of {r.Fee.ToString(System.Globalization.CultureInfo.InvariantCulture)} coins is returned. "
        + $"You hold {(r.Special + r.Win).ToString(System.Globalization.CultureInfo.InvariantCulture)} coins and {r.Bonus.ToString(System.Globalization.CultureInfo.InvariantCulture)} bonus.";

    // The player went back with the fee unplayed: closing the message of its return goes to the lobby.
    private bool _leaving, _leaveOnClose;

    private void ReturnFee(bool leaving)
    {
        if (TryFind<Online.Matchmaking.computer_room>() is not { Available: true } service)
        {
            // Without a room service no match of the service took this fee.
            if (leaving) SwitchTo(ScreenNames.prize_open);
            return;
        }
        _leaving = leaving;
        btn_play.Interactable = false;
        pop.Hide();
        loading.Show();
        service.ReturnFee();
    }

    public string EntryKey => entry_key;

    /// <summary>A private table's fee came back: <paramref name="why"/> says what stopped the table first, and closing the message
    /// goes to the lobby when the player was leaving.</summary>
    public void TableFeeReturned(Protocol.Rooms.FeeReturn r, string why, bool leaving)
    {
        _leaving = leaving;
        FeeReturned(r);
        if (why != "") pop_text.Text = why + " " + pop_text.Text;
    }

    /// <summary>A private table's fee could not be asked back now (or the server holds none unplayed): <paramref name="shown"/> is said.</summary>
    public void TableFeeNotReturned(string error, string shown, bool leaving)
    {
        _leaving = leaving;
        if (!Online.Matchmaking.computer_room.NoFeeHeld(error)) { Fail(shown); return; }
        Online.Rooms.RoomGate.Settled(App, entry_key);
        paid_unplayed = false;
        entry_key = "";
        FeeSteps(true);
        if (leaving) SwitchTo(ScreenNames.prize_open);
        else Fail(shown);
    }

    /// <summary>The server gave the fee back (now, or on an earlier try): its balances are the ones kept and shown.</summary>
    public void FeeReturned(Protocol.Rooms.FeeReturn r)
    {
        CoinUpdate.Commit(App, (int)r.Bonus, (int)r.Special, (int)r.Win);
        Online.Rooms.RoomGate.Settled(App, entry_key);
        paid_unplayed = false;
        entry_key = "";
        FeeSteps(true);
        TryFind<stake_line>()?.Show();
        TryFind<Online.Matchmaking.mp_room>()?.ShowSwitch();
        _leaveOnClose = _leaving;
        Fail(FeeBack(r));
    }

    /// <summary>The fee could not be asked back now: the player is told why, and back or play tries again.</summary>
    public void FeeNotReturned(string why)
    {
        if (Online.Matchmaking.computer_room.NoFeeHeld(why))
        {
            // The server holds no unplayed fee of this entry: there is nothing to wait for.
            Online.Rooms.RoomGate.Settled(App, entry_key);
            paid_unplayed = false;
            entry_key = "";
            FeeSteps(true);
            if (_leaving) { SwitchTo(ScreenNames.prize_open); return; }
        }
        Fail(why);
    }

    /// <summary>
    /// A search for real players only found nobody: the server has returned the fee, the balances
    /// go back to what they were, and the player may press play again (a new entry).
    /// </summary>
    public void Returned(string message)
    {
        CoinUpdate.Commit(App, before_bonus, before_special, before_win);
        Online.Rooms.RoomGate.Settled(App, entry_key);
        entry_key = "";
        vs.Hide();
        FeeSteps(true);
        Fail(message);
        TryFind<stake_line>()?.Show();
        TryFind<Online.Matchmaking.mp_room>()?.ShowSwitch();
    }

    /// <summary>The search for a person is on: the panel says so, and no opponent is shown until one is found.</summary>
    public void ShowSearch(string text)
    {
        loading.Hide();
        vs.Show();
        vs_text.Text = text;
        if (vs.Find("p2") is { } seat2) seat2.Hide();
    }

    /// <summary>A person was found: seat 2 is theirs (played by the room's events), and the online board opens.</summary>
    public void real_c_ass()
    {
        MatchEntry.SpecialComputer = false;
        player_status.game_play_type = GameType.pvt;
        player_status.type[1] = SeatKind.bot;
        vs_text.Text = "You play " + player_status.name1[1];
        StartSequence(Versus(ScreenNames.pvt_game_play), "free_chose_color.real_c_ass");
    }

    private IEnumerator Versus(string board = ScreenNames.new_game_play)
    {
        _vs.set();
        loading.Hide();
        vs.Show();
        yield return Wait.Seconds(VersusSeconds);
        SwitchTo(board);
    }

    private void Entered()
    {
        MatchEntry.EnteredAs = player_status.game_play_type;
        MatchEntry.EnteredFrom = Screen.Name;
        MatchEntry.Key = entry_key;
    }

    private void CountDownSchedule()
    {
        var next = BotSchedule.AfterMatchEntered(Store, new BotScheduleState(player_data.Wins, player_data.match), new EntryRandom(App));
        player_data.SetWins(next.Wins);
        player_data.match = next.Match;
    }

    /// <summary>The fee's stepper; held while a paid fee waits for its match.</summary>
    private void FeeSteps(bool usable)
    {
        if (Screen.Find("stake_card") is { } stake) foreach (var b in new[] { "plus", "minus" }) ((Button)stake.Find(b)!).Interactable = usable;
    }

    private void Fail(string message)
    {
        loading.Hide();
        ShowPop(message);
    }

    /// <summary>Closes the message; the play button is usable again.</summary>
    public void pop_cross()
    {
        pop.Hide();
        btn_play.Interactable = true;
        if (_leaveOnClose) SwitchTo(ScreenNames.prize_open);
    }

    public override void cross_pop() => pop_cross();

    /// <summary>Back to the lobby; a fee that bought no match is asked back first.</summary>
    public void back()
    {
        if (paid_unplayed && player_status.game_play_type == GameType.vsmp) ReturnFee(leaving: true);
        else SwitchTo(ScreenNames.prize_open);
    }

    private sealed class EntryRandom(App app) : IRandomSource
    {
        public int Next(int maxExclusive) => app.Random.Next(maxExclusive);
    }
}
