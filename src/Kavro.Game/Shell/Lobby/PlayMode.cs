using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;
using Kavro.Protocol;
using Kavro.Game.Turns;

namespace Kavro.Game.Shell.Lobby;

/// <summary>
/// The lobby's game modes: the daily free game (two a day, counted against a date read from a web
/// site's "date" header), the coin games for two and four seats, the private table and tournaments.
/// </summary>
public sealed class PlayMode : ApiComponent, ILobbyModes
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public const string NoFreeGame = "Free game not available.Try again tomorrow!!";
    public const int FreeGamesPerDay = 2;

    [Optional] [NodeName("pop1")] public Node? FreeGamePopUp;

    /// <summary>The date read from the date site (day 1, month 1, year 1 when it could not be read).</summary>
    public DateTime Today;
    /// <summary>Free games left today.</summary>
    public int FreeMatchAvailable;
    /// <summary>1 once the stored free-game counter had been renewed before this screen opened.</summary>
    public int FreshDay;
    public bool TodayKnown;
    private bool _freeAsked;

    public override void Start()
    {
        Seats.PrivateState = 0;
        PopUp.Hide();
        FreeGamePopUp?.Hide();
        StartSequence(ReadDate(), "play_mode.date");
        if (Match.PendingResult.Load(App) != null) Flush(null);
    }

    /// <summary>A result the server has not confirmed goes first; a new match waits for it.</summary>
    private bool _flushing;

    private void Flush(Action? then)
    {
        if (_flushing) return;
        _flushing = true;
        Loading.Show();
        StartSequence(Match.PendingResult.Flush(this, message =>
        {
            _flushing = false;
            Loading.Hide();
            ShowPopUp(message);
            // A busy server asked for the same request again: what the player is owed goes on its own.
            if (message == Messages.ServerBusy) StartSequence(FlushSoon(then), "play_mode.pending.again");
        }, () =>
        {
            _flushing = false;
            Loading.Hide();
            if (PopUpText.Text == Messages.ServerBusy) PopUp.Hide();
            TryFind<LobbyHeader>()?.Start();
            then?.Invoke();
        }), "play_mode.pending");
    }

    private IEnumerator FlushSoon(Action? then)
    {
        yield return Wait.Seconds(BusyWait);
        Flush(then);
    }

    /// <summary>Seconds before a result the busy server could not take goes again (the server asks for five).</summary>
    private const double BusyWait = 5;

    /// <summary>Runs a mode once nothing is left to report.</summary>
    private bool Ready(Action mode)
    {
        if (Match.PendingResult.Load(App) == null) return true;
        Flush(mode);
        return false;
    }

    /// <summary>The site's date as last read in this run, and the app's clock then: later openings count on from it.</summary>
    private (DateTimeOffset Date, DateTime At)? ServerDate { get => PlayerProfile.ServerDate; set => PlayerProfile.ServerDate = value; }

    /// <summary>Reads the date (once a run; the app's clock carries it on), then renews the free-game counter on a new day.</summary>
    private IEnumerator ReadDate()
    {
        if (ServerDate is not { } read)
        {
            var request = Get(App.Get<AppSettings>().DateUrl);
            yield return Wait.For(request);
            var answer = Answer(request);
            if (answer is { NetworkError: false, Date: { } d }) ServerDate = read = (d, App.Now);
            else read = (default, default);
        }
        Today = read.At != default ? (read.Date + (App.Now - read.At)).ToLocalTime().DateTime.Date : new DateTime(1, 1, 1);
        Renew(Store, Today, out FreshDay);
        FreeMatchAvailable = Store.GetInt("matchf", FreeGamesPerDay);
        TodayKnown = true;
        if (_freeAsked)
        {
            _freeAsked = false;
            Loading.Hide();
            FourPlayerComputerMatch();
        }
    }

    /// <summary>
    /// The counter's renewal: on a later day, month or year than the stored one, two free games again.
    /// <paramref name="freshBefore"/> is the stored "fresh" as it was before. A player with no stored
    /// date yet (a new player, or one signed out) starts on a renewed counter: two free games on the first day.
    /// </summary>
    public static void Renew(ISettingsStore store, DateTime today, out int freshBefore)
    {
        if (store.GetInt("day", 0) == 0)
        {
            // Days are 1..31: nothing stored. Without this the first day would count as never renewed.
            store.SetInt("fresh", 1);
            store.SetInt("matchf", FreeGamesPerDay);
            store.SetInt("day", today.Day);
            store.SetInt("month", today.Month);
            store.SetInt("year", today.Year);
            freshBefore = 1;
            return;
        }
        var d = store.GetInt("day", today.Day);
        var mo = store.GetInt("month", today.Month);
        var y = store.GetInt("year", today.Year);
        freshBefore = store.GetInt("fresh", 0);
        if (d < today.Day)
        {
            store.SetInt("fresh", 1);
            store.SetInt("matchf", FreeGamesPerDay);
            store.SetInt("day", today.Day);
            // The month and year are stored with the day, so the same day never renews twice.
            store.SetInt("month", today.Month);
            store.SetInt("year", today.Year);
            return;
        }
        store.SetInt("day", today.Day);
        if (mo < today.Month)
        {
            store.SetInt("fresh", 1);
            store.SetInt("matchf", FreeGamesPerDay);
            store.SetInt("month", today.Month);
        }
        else
        {
            store.SetInt("month", today.Month);
            if (y < today.Year)
            {
                store.SetInt("fresh", 1);
                store.SetInt("matchf", FreeGamesPerDay);
            }
        }
        store.SetInt("year", today.Year);
    }

    /// <summary>A private table for two, set up as the mode button does it (a friend's invitation opens one too).</summary>
    public static void PrivateTableSetUp(App app) =>
        SetUp(app.Get<MatchRecord>().Seats, 2, [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Computer], GameType.Online);

    private void SetUp(int seats, string[] kinds, string type) => SetUp(Seats, seats, kinds, type);

    private static void SetUp(MatchRecord.SetUp status, int seats, string[] kinds, string type)
    {
        status.Names = ["Computer 1", "Computer 2", "Computer 3", "You"];
        status.Kinds = kinds;
        status.PlayerCount = seats;
        status.GamePlayType = type;
        status.ByService = false;
        status.PeopleSearch = false;
        // Every mode starts as the full game; the colour screen's switch makes it quick.
        status.Variant = Protocol.Rules.MatchVariant.Full;
        status.PlayerSeats[0] = 2;
        status.PlayerSeats[1] = 4;
    }

    /// <summary>The daily free game against the computer.</summary>
    public void FourPlayerComputerMatch()
    {
        if (!TodayKnown)
        {
            // The date is still on its way: the free game waits for it.
            _freeAsked = true;
            Loading.Show();
            return;
        }
        if (!Ready(FourPlayerComputerMatch)) return;
        SetUp(2, [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Human], GameType.VersusComputer);
        if (FreeMatchAvailable > 0 && FreshDay != 0)
        {
            FreeMatchAvailable -= 1;
            Store.SetInt("matchf", FreeMatchAvailable);
            Store.SetInt("day", Today.Day);
            SwitchTo(ScreenNames.ColourChoice);
        }
        else ShowPopUp(NoFreeGame);
    }

    public void CoinMatch()
    {
        if (!Ready(CoinMatch)) return;
        SetUp(4, [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Computer], GameType.CoinMatch);
        SwitchTo(ScreenNames.CoinMatchColourChoice);
    }

    public void FourPlayerCoinMatch()
    {
        if (!Ready(FourPlayerCoinMatch)) return;
        SetUp(2, [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Computer], GameType.CoinMatch);
        SwitchTo(ScreenNames.CoinMatchColourChoice);
    }

    public void Online4()
    {
        if (!Ready(Online4)) return;
        SetUp(4, [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Computer], GameType.CoinMatch);
        Seats.PeopleSearch = true;
        SwitchTo(ScreenNames.CoinMatchColourChoice);
    }

    public void Private()
    {
        if (!Ready(Private)) return;
        PrivateTableSetUp(App);
        SwitchTo(ScreenNames.PrivateTableColourChoice);
    }

    public void Tournament() => SwitchTo(ScreenNames.TournamentMenu);

    public void Cross() => PopUp.Hide();
    public override void CrossPopUp() => FreeGamePopUp?.Hide();

    /// <summary>The mode screen's message pop-up, beside the lobby's notice.</summary>
    public static void Build(Screen s, PlayMode c)
    {
        var popUp = Kit.Popup(s, "mode_pop", "mode_pop_text", "mode_close");
        popUp.Close.OnTap = c.Cross;
        popUp.Close.Operation = "play_mode.cross";
        c.PopUp = popUp.Root;
        c.PopUpText = popUp.Text;
    }
}
