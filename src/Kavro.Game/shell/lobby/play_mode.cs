using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Game.Shell.Ui;
using Kavro.Protocol;

namespace Kavro.Game.Shell.Lobby;

/// <summary>
/// The lobby's game modes: the daily free game (two a day, counted against a date read from a web
/// site's "date" header), the coin games for two and four seats, the private table and tournaments.
/// </summary>
public sealed class play_mode : ApiComponent, ILobbyModes
{
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public const string NoFreeGame = "Free game not available.Try again tomorrow!!";
    public const int FreeGamesPerDay = 2;

    [Optional] public Node? pop1;

    /// <summary>The date read from the date site (day 1, month 1, year 1 when it could not be read).</summary>
    public DateTime date;
    /// <summary>Free games left today.</summary>
    public int free_match_avl;
    /// <summary>1 once the stored free-game counter had been renewed before this screen opened.</summary>
    public int fresh;
    public bool date_read;
    private bool _freeAsked;

    public override void Start()
    {
        player_status.pvt_st = 0;
        pop.Hide();
        pop1?.Hide();
        StartSequence(ReadDate(), "play_mode.date");
        if (Match.PendingResult.Load(App) != null) Flush(null);
    }

    /// <summary>A result the server has not confirmed goes first; a new match waits for it.</summary>
    private bool _flushing;

    private void Flush(Action? then)
    {
        if (_flushing) return;
        _flushing = true;
        loading.Show();
        StartSequence(Match.PendingResult.Flush(this, message =>
        {
            _flushing = false;
            loading.Hide();
            ShowPop(message);
            // A busy server asked for the same request again: what the player is owed goes on its own.
            if (message == Messages.ServerBusy) StartSequence(FlushSoon(then), "play_mode.pending.again");
        }, () =>
        {
            _flushing = false;
            loading.Hide();
            if (pop_text.Text == Messages.ServerBusy) pop.Hide();
            TryFind<prize_script>()?.Start();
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
    private (DateTimeOffset Date, DateTime At)? s_read { get => player_data.server_date; set => player_data.server_date = value; }

    /// <summary>Reads the date (once a run; the app's clock carries it on), then renews the free-game counter on a new day.</summary>
    private IEnumerator ReadDate()
    {
        if (s_read is not { } read)
        {
            var request = Get(App.Get<AppSettings>().DateUrl);
            yield return Wait.For(request);
            var answer = Answer(request);
            if (answer is { NetworkError: false, Date: { } d }) s_read = read = (d, App.Now);
            else read = (default, default);
        }
        date = read.At != default ? (read.Date + (App.Now - read.At)).ToLocalTime().DateTime.Date : new DateTime(1, 1, 1);
        Renew(Store, date, out fresh);
        free_match_avl = Store.GetInt("matchf", FreeGamesPerDay);
        date_read = true;
        if (_freeAsked)
        {
            _freeAsked = false;
            loading.Hide();
            vspc2();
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

    private void SetUp(int seats, string[] kinds, string type)
    {
        player_status.name1 = ["Computer 1", "Computer 2", "Computer 3", "You"];
        player_status.type = kinds;
        player_status.num_of_player = seats;
        player_status.game_play_type = type;
        player_status.by_service = false;
        player_status.position_of_player[0] = 2;
        player_status.position_of_player[1] = 4;
    }

    /// <summary>The daily free game against the computer.</summary>
    public void vspc2()
    {
        if (!date_read)
        {
            // The date is still on its way: the free game waits for it.
            _freeAsked = true;
            loading.Show();
            return;
        }
        if (!Ready(vspc2)) return;
        SetUp(2, [SeatKind.bot, SeatKind.bot, SeatKind.bot, SeatKind.human], GameType.vspc);
        if (free_match_avl > 0 && fresh != 0)
        {
            free_match_avl -= 1;
            Store.SetInt("matchf", free_match_avl);
            Store.SetInt("day", date.Day);
            SwitchTo(ScreenNames.free_color_1);
        }
        else ShowPop(NoFreeGame);
    }

    public void vsmp()
    {
        if (!Ready(vsmp)) return;
        SetUp(4, [SeatKind.bot, SeatKind.bot, SeatKind.bot, SeatKind.bot], GameType.vsmp);
        SwitchTo(ScreenNames.prize_color);
    }

    public void vsmp2()
    {
        if (!Ready(vsmp2)) return;
        SetUp(2, [SeatKind.bot, SeatKind.bot, SeatKind.bot, SeatKind.bot], GameType.vsmp);
        SwitchTo(ScreenNames.prize_color);
    }

    public void pvt()
    {
        if (!Ready(pvt)) return;
        SetUp(2, [SeatKind.bot, SeatKind.bot, SeatKind.bot, SeatKind.bot], GameType.pvt);
        SwitchTo(ScreenNames.private_table_color_choose);
    }

    public void tournament() => SwitchTo(ScreenNames.tournament);

    public void cross() => pop.Hide();
    public override void cross_pop() => pop1?.Hide();

    /// <summary>The mode screen's message pop-up, beside the lobby's notice.</summary>
    public static void Build(Screen s, play_mode c)
    {
        var pop = Kit.Popup(s, "mode_pop", "mode_pop_text", "mode_close");
        pop.Close.OnTap = c.cross;
        pop.Close.Operation = "play_mode.cross";
        c.pop = pop.Root;
        c.pop_text = pop.Text;
    }
}
