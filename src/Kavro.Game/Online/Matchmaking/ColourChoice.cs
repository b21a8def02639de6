using System.Collections;
using Kavro.Engine;
using Kavro.Game.Match;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Turns.Ai;
using Kavro.Protocol;
using Kavro.Protocol.Coins;
using Kavro.Protocol.Players;
using Kavro.Game.Turns;

namespace Kavro.Game.Online.Matchmaking;

/// <summary>
/// The colour screen before a match from the lobby: the colour the board is drawn in, the line-up
/// (every computer seat badged, the expert named before any fee is taken), the entry fee taken
/// across the three kinds of coins and reported to the server, then the versus panel and the board.
/// </summary>
public sealed class ColourChoice : ApiComponent, IComputerMatchEntry
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    /// <summary>The versus panel's time on screen before the board opens.</summary>
    public const double VersusSeconds = 4.15;
    public const string NotEnough = "You Don't Enough coin";
    public const string AgainstComputers = "Playing against computer players";
    public const string TournamentRefused = "Failed Try Again Later";
    public const string ComputerTakesSeat = "No one else is waiting: a computer player takes the seat";

    /// <summary>This game's match-entry record.</summary>
    private MatchEntry MatchEntry => App.Get<MatchEntry>();

    [NodeName("player_2")] public Node TwoPlayerPanel = null!;
    [NodeName("player_4")] public Node FourPlayerPanel = null!;
    [NodeName("s_red")] public Picture RedPicked = null!;
    [NodeName("s_green")] public Picture GreenPicked = null!;
    [NodeName("s_yellow")] public Picture YellowPicked = null!;
    [NodeName("s_blue")] public Picture BluePicked = null!;
    [NodeName("vs")] public Node VersusHolder = null!;
    [NodeName("vs_text")] public Label VersusText = null!;
    [NodeName("btn_play")] public Button PlayButton = null!;

    public string[] ComputerSeatNames = ["", "", ""];
    public int BonusAfterFee, SpecialAfterFee, WinAfterFee;
    /// <summary>The balances before this entry's fee (a search given up returns to them).</summary>
    public int BeforeBonus, BeforeSpecial, BeforeWin;
    public string CoinUpdateUrl = "", TournamentStartUrl = "";

    private VersusPanel _vs = null!;

    public override void Start()
    {
        CoinUpdateUrl = Base + CoinUpdate.Path;
        TournamentStartUrl = Base + ApiPaths.Of(ApiEndpoints.TournamentMatchStart);
        _vs = Find<VersusPanel>();
        PlayButton.Interactable = true;
        VersusHolder.Hide();
        PopUp.Hide();
        Loading.Hide();

        var (i, j, l) = ComputerNames.Draw(new EntryRandom(App));
        ComputerSeatNames = [ComputerNames.Name(i), ComputerNames.Name(j), ComputerNames.Name(l)];
        MatchEntry.Seat1Id = ComputerNames.Id(i);
        MatchEntry.Seat2Id = ComputerNames.Id(j);
        MatchEntry.Seat3Id = ComputerNames.Id(l);
        MatchEntry.UsedBonus = 0;
        PaidUnplayed = false;
        Seats.ByService = false;

        var two = Seats.PlayerCount == 2;
        if (Seats.GamePlayType != GameType.Tournament)
        {
            TwoPlayerPanel.SetActive(two);
            FourPlayerPanel.SetActive(!two);
        }
        Pick(4);
        if (two)
        {
            Seats.ExpertSeat = 2;
            VersusText.Text = "Searching your opponent";
        }
        else
        {
            Seats.ExpertSeat = App.Random.Next(1, 4);
            VersusText.Text = "Searching your opponents";
        }
        Seats.Kinds = [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Human];
        Seats.Names = [ComputerSeatNames[0], ComputerSeatNames[1], ComputerSeatNames[2], "YOU"];
        Seats.PlayerSeats[0] = 2;
        Seats.PlayerSeats[1] = 4;

        // Who plays is settled here, before any fee: the expert's seat shows on the line-up.
        if (Seats.GamePlayType == GameType.CoinMatch) DecideExpert();
        else MatchEntry.SpecialComputer = false;
        if (Seats.GamePlayType == GameType.VersusComputer)
        {
            // A free game has no fee: the board's match information says so.
            Seats.EntryFee = 0;
            if (PlayerProfile.PlayerName != "") Seats.Names[3] = PlayerProfile.PlayerName;
        }
        _vs.ShowLineUp();
    }

    /// <summary>The ten-match schedule says whether this match seats the expert computer player.</summary>
    private void DecideExpert()
    {
        var state = new BotScheduleState(PlayerProfile.NormalOnlyMatches, PlayerProfile.MatchInBlock);
        MatchEntry.SpecialComputer = PlayerProfile.MatchInBlock is >= 1 and <= BotSchedule.BlockSize && BotSchedule.HasExpert(PlayerProfile.ComputerDifficulty, state);
        if (MatchEntry.SpecialComputer) Seats.Kinds[Seats.ExpertSeat - 1] = SeatKind.ExpertComputer;
    }

    public void PickRed() => Pick(1);
    public void PickGreen() => Pick(2);
    public void PickYellow() => Pick(3);
    public void PickBlue() => Pick(4);

    private void Pick(int colour)
    {
        Seats.PickedColour = colour;
        RedPicked.SetActive(colour == 1);
        GreenPicked.SetActive(colour == 2);
        YellowPicked.SetActive(colour == 3);
        BluePicked.SetActive(colour == 4);
        _vs?.Tint();
    }

    /// <summary>This entry's key: made at the first press of play, kept for a repeat after a failure so the fee is never taken twice.</summary>
    public string FeeKey = "";

    /// <summary>The fee is paid but the room service did not start its match: play starts it again on the same fee.</summary>
    public bool PaidUnplayed;

    public void Play()
    {
        PlayButton.Interactable = false;
        if (FeeKey == "") FeeKey = CoinUpdate.NewKey();
        switch (Seats.GamePlayType)
        {
            case GameType.CoinMatch when PaidUnplayed && TryFind<ComputerRoom>() is { Available: true } service:
                PaidUnplayed = false;
                AfterSignIn(() => service.Begin(ComputerTakesSeat));
                break;
            case GameType.CoinMatch:
            {
                // A search for people only needs the room service before any fee is taken.
                if (Seats.PlayerCount == 2 && RandomMatchSearch.RealOnly(App)
                    && TryFind<RandomMatchSearch>() is not { Available: true })
                {
                    ShowPopUp(Messages.NoInternet);
                    return;
                }
                LoadBalances();
                var fee = Seats.EntryFee;
                if (FeeSplit.Entry(BonusAfterFee, SpecialAfterFee, WinAfterFee, fee) is not { } split)
                {
                    ShowPopUp(NotEnough);
                    return;
                }
                // The service plays the match the fee pays for: no fee before it has signed the player in.
                AfterSignIn(() =>
                {
                    // An earlier fee may have come back meanwhile: the fee is split from the balances as they are now.
                    LoadBalances();
                    if (FeeSplit.Entry(BonusAfterFee, SpecialAfterFee, WinAfterFee, fee) is not { } now)
                    {
                        Fail(NotEnough);
                        return;
                    }
                    Take(now);
                    _vs.ShowLineUp();
                    StartSequence(Searching(), "free_chose_color.searching");
                });
                break;
            }
            case GameType.Online:
                // The table's fees were paid before the seats: the match the creator started opens its board.
                MatchEntry.SpecialComputer = false;
                Entered();
                SwitchTo(ScreenNames.OnlineBoard);
                break;
            case GameType.VersusComputer:
                if (PlayerProfile.PlayerName != "") Seats.Names[Seats.PlayerSeats[1] - 1] = PlayerProfile.PlayerName;
                _vs.ShowLineUp();
                if (TryFind<ComputerRoom>() is { Available: true } free)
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
                StartSequence(Searching(), "free_chose_color.searching");
                break;
            default:
                _vs.ShowLineUp();
                StartSequence(Searching(), "free_chose_color.searching");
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
        Loading.Show();
        gate.Ready(() =>
        {
            Loading.Hide();
            then();
        }, Fail, keep: FeeKey);
    }

    /// <summary>
    /// A private table's fee, paid before its seat: the creator's before the table is made, the
    /// joiner's once the creator's fee is known and before the joiner says it is covered. A fee
    /// paid and not yet played is not paid again.
    /// </summary>
    public void PayTable(Action paid)
    {
        if (PaidUnplayed)
        {
            paid();
            return;
        }
        AfterSignIn(() => PayTableNow(paid));
    }

    private void PayTableNow(Action paid)
    {
        LoadBalances();
        var fee = Seats.EntryFee;
        // A table's fee is never paid from the bonus balance.
        if (fee <= 0 || FeeSplit.Entry(BonusAfterFee, SpecialAfterFee, WinAfterFee, fee, useBonus: false) is not { } split)
        {
            ShowPopUp(NotEnough);
            return;
        }
        if (FeeKey == "") FeeKey = CoinUpdate.NewKey();
        Take(split);
        StartSequence(PayEntry(() =>
        {
            PaidUnplayed = true;
            FeeSteps(false);
            paid();
        }), "free_chose_color.pay_table");
    }

    /// <summary>The fee reported to the server under this entry's key; <paramref name="paid"/> runs once it is booked.</summary>
    private IEnumerator PayEntry(Action paid)
    {
        Loading.Show();
        var request = Post(CoinUpdateUrl, CoinUpdate.Fields(App, BonusAfterFee, SpecialAfterFee, WinAfterFee, CoinUpdate.Entry(FeeKey)));
        yield return Wait.For(request);
        var answer = Answer(request);
        if (answer.Failed)
        {
            // The fee may have reached the server: a repeat must ask for the same one.
            FeeSteps(false);
            Fail(Unreached.Message(answer));
            yield break;
        }
        if (!CoinUpdate.Accepted(answer.Body)) { Fail(CoinUpdate.Failed); yield break; }
        CoinUpdate.Commit(App, BonusAfterFee, SpecialAfterFee, WinAfterFee);
        Online.Rooms.RoomGate.Paid(App, FeeKey);
        Loading.Hide();
        paid();
    }

    private void LoadBalances()
    {
        SpecialAfterFee = Profile.Number(Store.GetString("player_special_coin"));
        BonusAfterFee = Profile.Number(Store.GetString("player_bonus_coin"));
        WinAfterFee = Profile.Number(Store.GetString("player_win_coin"));
    }

    private void Take(FeeSplit split)
    {
        (BeforeBonus, BeforeSpecial, BeforeWin) = (BonusAfterFee, SpecialAfterFee, WinAfterFee);
        MatchEntry.UsedBonus = (int)split.BonusUsed;
        var (bonus, special, win) = split.After(BonusAfterFee, SpecialAfterFee, WinAfterFee);
        BonusAfterFee = (int)bonus;
        SpecialAfterFee = (int)special;
        WinAfterFee = (int)win;
    }

    /// <summary>The entry: the fee reported to the server, then the versus panel and the board.</summary>
    public IEnumerator Searching()
    {
        Loading.Show();
        var type = Seats.GamePlayType;
        if (type == GameType.CoinMatch)
        {
            var booked = false;
            var pay = PayEntry(() => booked = true);
            while (pay.MoveNext()) yield return pay.Current;
            if (!booked) yield break;
            Entered();
            CountDownSchedule();
            if (Seats.PlayerCount == 2)
            {
                // A person with the same fee is looked for first; without a room service the computer takes the seat.
                if (TryFind<RandomMatchSearch>() is { Available: true } search)
                {
                    search.JoinWhenConnected = true;
                    yield break;
                }
                SeatComputer();
                yield break;
            }
            if (TryFind<TableSearch>() is { Available: true } table)
            {
                table.Begin();
                yield break;
            }
            if (TryFind<ComputerRoom>() is { Available: true } service)
            {
                service.Begin(AgainstComputers);
                yield break;
            }
            VersusText.Text = AgainstComputers;
        }
        else if (type == GameType.Tournament && MatchEntry.Tournament is { } t)
        {
            var request = Post(TournamentStartUrl,
            [
                ("user_id", PlayerProfile.PlayerId), ("tournament_id", t.TournamentId),
                ("match", (t.Match - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                ("match_no", t.MatchNo.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                .. CoinUpdate.Credentials(App),
            ]);
            yield return Wait.For(request);
            var answer = Answer(request);
            if (answer.Failed) { Fail(Unreached.Message(answer)); yield break; }
            if (ApiAnswer.Colon(answer.Body).Outcome is "0" or "") { Fail(TournamentRefused); yield break; }
            MatchEntry.SpecialComputer = false;
            Entered();
            VersusText.Text = AgainstComputers;
        }
        else
        {
            MatchEntry.SpecialComputer = false;
            Entered();
            VersusText.Text = AgainstComputers;
        }
        StartSequence(Versus(), "free_chose_color.versus");
    }

    /// <summary>The two-seat coin game without an online opponent: a computer player takes the seat, and the panel says so.</summary>
    public void SeatComputer()
    {
        // With a room service at hand, its computer player takes the seat and the service plays the match.
        if (TryFind<ComputerRoom>() is { Available: true } service)
        {
            service.Begin(ComputerTakesSeat);
            return;
        }
        VersusText.Text = ComputerTakesSeat;
        StartSequence(Versus(), "free_chose_color.bot_assign");
    }

    /// <summary>The versus panel of a match the room service is starting, every seat shown.</summary>
    public void ShowVersus(string text)
    {
        _vs.ShowLineUp();
        Loading.Hide();
        VersusText.Text = text;
        if (VersusHolder.Find("p2") is { } seat2) seat2.Show();
        VersusHolder.Show();
    }

    /// <summary>
    /// The room service did not start the match. A refusal another try may get past says why, the fee
    /// stays paid and unplayed, and play asks the service again (the fee cannot change meanwhile); a
    /// refusal for good asks for the fee back at once.
    /// </summary>
    public void ComputerMatchRefused(string why)
    {
        _refusedFirst = "";
        VersusHolder.Hide();
        if (Seats.GamePlayType != GameType.CoinMatch)
        {
            // A free game holds no fee: the refusal is said, and play asks again.
            Fail(why);
            return;
        }
        PaidUnplayed = true;
        FeeSteps(false);
        if (ComputerRoom.ForGood(why)) ReturnFee(leaving: false);
        else Fail(why);
    }

    /// <summary>The room service refused this player a table of people (the operators' block): its words come before the fee's return.</summary>
    public void OnlineRefused(string why)
    {
        ComputerMatchRefused(why);
        _refusedFirst = why;
    }

    private string _refusedFirst = "";

    /// <summary>What the player is told when a fee that bought no match came back, with the balances the server holds.</summary>
    public static string FeeBack(Protocol.Rooms.FeeReturn r) =>
        $"No match was played, so your entry fee of {r.Fee.ToString(System.Globalization.CultureInfo.InvariantCulture)} coins is returned. "
        + $"You hold {(r.Special + r.Win).ToString(System.Globalization.CultureInfo.InvariantCulture)} coins and {r.Bonus.ToString(System.Globalization.CultureInfo.InvariantCulture)} bonus.";

    // The player went back with the fee unplayed: closing the message of its return goes to the lobby.
    private bool _leaving, _leaveOnClose;

    private void ReturnFee(bool leaving)
    {
        if (TryFind<ComputerRoom>() is not { Available: true } service)
        {
            // Without a room service no match of the service took this fee.
            if (leaving) SwitchTo(ScreenNames.Lobby);
            return;
        }
        _leaving = leaving;
        PlayButton.Interactable = false;
        PopUp.Hide();
        Loading.Show();
        service.ReturnFee();
    }

    public string EntryKey => FeeKey;

    /// <summary>A private table's fee came back: <paramref name="why"/> says what stopped the table first, and closing the message
    /// goes to the lobby when the player was leaving.</summary>
    public void TableFeeReturned(Protocol.Rooms.FeeReturn r, string why, bool leaving)
    {
        _leaving = leaving;
        FeeReturned(r);
        if (why != "") PopUpText.Text = why + " " + PopUpText.Text;
    }

    /// <summary>A private table's fee could not be asked back now (or the server holds none unplayed): <paramref name="shown"/> is said.</summary>
    public void TableFeeNotReturned(string error, string shown, bool leaving)
    {
        _leaving = leaving;
        if (!ComputerRoom.NoFeeHeld(error)) { Fail(shown); return; }
        Online.Rooms.RoomGate.Settled(App, FeeKey);
        PaidUnplayed = false;
        FeeKey = "";
        FeeSteps(true);
        if (leaving) SwitchTo(ScreenNames.Lobby);
        else Fail(shown);
    }

    /// <summary>The server gave the fee back (now, or on an earlier try): its balances are the ones kept and shown.</summary>
    public void FeeReturned(Protocol.Rooms.FeeReturn r)
    {
        CoinUpdate.Commit(App, (int)r.Bonus, (int)r.Special, (int)r.Win);
        Online.Rooms.RoomGate.Settled(App, FeeKey);
        PaidUnplayed = false;
        FeeKey = "";
        FeeSteps(true);
        TryFind<StakeLine>()?.Show();
        TryFind<RandomMatchSearch>()?.ShowSwitch();
        _leaveOnClose = _leaving;
        Fail((_refusedFirst != "" ? _refusedFirst + " " : "") + FeeBack(r));
        _refusedFirst = "";
    }

    /// <summary>The fee could not be asked back now: the player is told why, and back or play tries again.</summary>
    public void FeeNotReturned(string why)
    {
        if (ComputerRoom.NoFeeHeld(why))
        {
            // The server holds no unplayed fee of this entry: there is nothing to wait for.
            Online.Rooms.RoomGate.Settled(App, FeeKey);
            PaidUnplayed = false;
            FeeKey = "";
            FeeSteps(true);
            if (_leaving) { SwitchTo(ScreenNames.Lobby); return; }
        }
        Fail(why);
    }

    /// <summary>
    /// A search for real players only found nobody: the server has returned the fee, the balances
    /// go back to what they were, and the player may press play again (a new entry).
    /// </summary>
    public void Returned(string message)
    {
        CoinUpdate.Commit(App, BeforeBonus, BeforeSpecial, BeforeWin);
        Online.Rooms.RoomGate.Settled(App, FeeKey);
        FeeKey = "";
        VersusHolder.Hide();
        FeeSteps(true);
        Fail(message);
        TryFind<StakeLine>()?.Show();
        TryFind<RandomMatchSearch>()?.ShowSwitch();
    }

    /// <summary>The search for a person is on: the panel says so, and no opponent is shown until one is found.</summary>
    public void ShowSearch(string text)
    {
        Loading.Hide();
        VersusHolder.Show();
        VersusText.Text = text;
        if (VersusHolder.Find("p2") is { } seat2) seat2.Hide();
    }

    /// <summary>A person was found: seat 2 is theirs (played by the room's events), and the online board opens.</summary>
    public void SeatRealPlayer()
    {
        MatchEntry.SpecialComputer = false;
        Seats.GamePlayType = GameType.Online;
        Seats.Kinds[1] = SeatKind.Computer;
        VersusText.Text = "You play " + Seats.Names[1];
        StartSequence(Versus(ScreenNames.OnlineBoard), "free_chose_color.real_c_ass");
    }

    private IEnumerator Versus(string board = ScreenNames.LobbyBoard)
    {
        _vs.ShowLineUp();
        Loading.Hide();
        VersusHolder.Show();
        yield return Wait.Seconds(VersusSeconds);
        SwitchTo(board);
    }

    /// <summary>A table of three or four the service has seated: the versus panel shows its four, then its board opens.</summary>
    public void PlayTable()
    {
        PlayButton.Interactable = false;
        Entered();
        StartSequence(Versus(ScreenNames.OnlineBoard), "free_chose_color.table");
    }

    private void Entered()
    {
        MatchEntry.EnteredAs = Seats.GamePlayType;
        MatchEntry.EnteredFrom = Screen.Name;
        MatchEntry.Key = FeeKey;
    }

    private void CountDownSchedule()
    {
        var next = BotSchedule.AfterMatchEntered(Store, new BotScheduleState(PlayerProfile.NormalOnlyMatches, PlayerProfile.MatchInBlock), new EntryRandom(App));
        PlayerProfile.SetNormalOnlyMatches(next.Wins);
        PlayerProfile.MatchInBlock = next.Match;
    }

    /// <summary>The fee's stepper; held while a paid fee waits for its match.</summary>
    private void FeeSteps(bool usable)
    {
        if (Screen.Find("stake_card") is { } stake) foreach (var b in new[] { "plus", "minus" }) ((Button)stake.Find(b)!).Interactable = usable;
    }

    private void Fail(string message)
    {
        Loading.Hide();
        ShowPopUp(message);
    }

    /// <summary>Closes the message; the play button is usable again.</summary>
    public void PopUpCross()
    {
        PopUp.Hide();
        PlayButton.Interactable = true;
        if (_leaveOnClose) SwitchTo(ScreenNames.Lobby);
    }

    public override void CrossPopUp() => PopUpCross();

    /// <summary>Back to the lobby; a fee that bought no match is asked back first.</summary>
    public void Back()
    {
        if (PaidUnplayed && Seats.GamePlayType == GameType.CoinMatch) ReturnFee(leaving: true);
        else SwitchTo(ScreenNames.Lobby);
    }

    private sealed class EntryRandom(App app) : IRandomSource
    {
        public int Next(int maxExclusive) => app.Random.Next(maxExclusive);
    }
}
