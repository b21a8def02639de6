using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Turns;
using Kavro.Game.Match;
using Kavro.Protocol;
using Kavro.Protocol.Coins;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// "Rematch" on the result of a match between people, while everyone still sits at the table: each
/// presses it within the service's time, the service books the same fee from every one of them (or
/// nobody's, and says why) and begins the new match at the same table, whose board then opens.
/// Declining, or the time running out, books nothing.
/// </summary>
public sealed class RematchPanel : RoomReceiver
{
    private MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp PlayerStatus => Record.Seats;
    private PlayerProfile Profile => App.Get<PlayerProfile>();

    [NodeName("rematch_card")] public Node Card = null!;
    [NodeName("rematch_text")] public Label Text = null!;
    [NodeName("rematch_btn")] public Button Yes = null!;
    [NodeName("rematch_no")] public Button No = null!;

    private double _until;
    private bool _open, _pressed, _started, _table;
    private string _playedType = "";

    public override void Start()
    {
        base.Start();
        _table = PlayerStatus.Table;
        _open = Rooms?.Room != null && App.Get<OnlineMatchInfo>().Commitment != "" && (_table || Record.OnlineOpponent);
        _pressed = _started = false;
        _asked = "";
        _playedType = _table ? GameType.CoinMatch : GameType.Online;
        _until = App.Time + RematchNews.Seconds;
        Card.Active = _open;
        if (!_open) return;
        Screen.Find("play_again")?.Hide();
        Yes.Interactable = true;
        Text.Text = Countdown();
    }

    private string _asked = "";

    private string Countdown() => (_asked != "" ? _asked + " · " : "Play the same table again? ")
        + $"{Math.Max(0, (int)Math.Ceiling(_until - App.Time)).ToString(CultureInfo.InvariantCulture)} s";

    public override void Update(float dt)
    {
        if (!_open || _started) return;
        if (App.Time >= _until && !_pressed) { Over("The time for a rematch ran out."); return; }
        if (!_pressed) Text.Text = Countdown();
    }

    public void Press()
    {
        if (!_open || _pressed) return;
        // The result is recorded first: the service books the next fee only once this match is closed.
        if (Screen.TryGet<ResultPage>() is { Uploaded: false })
        {
            Text.Text = "Recording the result first…";
            StartSequence(PressWhenRecorded(), "rematch.press");
            return;
        }
        _pressed = true;
        Yes.Interactable = false;
        Text.Text = "Waiting for the others…";
        Rooms!.Rematch(true);
    }

    private System.Collections.IEnumerator PressWhenRecorded()
    {
        yield return Wait.Until(() => Screen.TryGet<ResultPage>() is not { Uploaded: false } || App.Time >= _until);
        if (App.Time < _until) Press();
    }

    public void Decline()
    {
        if (!_open) return;
        Rooms?.Rematch(false);
        Over("No rematch.");
    }

    private void Over(string why)
    {
        _open = false;
        Yes.Hide();
        No.Hide();
        Text.Text = why;
    }

    public override void OnRefused(string what, string why)
    {
        if (what == "rematch" && _open) Over(why);
    }

    public override void OnPlayerLeft(RoomPlayer player)
    {
        if (_open && !_started) Over(player.Name + " left the table.");
    }

    public override void OnEvent(byte code, string[] payload, RoomPlayer sender)
    {
        if (code == RoomEvents.Seating && _started && _table && TableSeating.FromPayload(payload) is { } seating)
        {
            if (Table.TableView.SetUp(App, seating, Profile.PlayerId)) SwitchTo(ScreenNames.OnlineBoard);
            return;
        }
        if (code == RoomEvents.Rematch) App.Log($"rooms: rematch {string.Join(",", payload)} (open {_open})");
        if (code != RoomEvents.Rematch || !_open || RematchNews.FromPayload(payload) is not { } news) return;
        switch (news.State)
        {
            case RematchNews.Asked:
                _until = App.Time + news.SecondsLeft;
                _asked = $"{news.Accepted.ToString(CultureInfo.InvariantCulture)} of {news.Needed.ToString(CultureInfo.InvariantCulture)} want a rematch";
                Text.Text = _pressed ? _asked : Countdown();
                break;
            case RematchNews.Declined or RematchNews.Refused:
                Over(news.Why.Length > 0 ? news.Why : "No rematch.");
                break;
            case RematchNews.Started:
                Started(news.Why);
                break;
        }
    }

    /// <summary>The service booked every fee: this app's balances show its fee taken, and its settlement names the match's key.</summary>
    private void Started(string key)
    {
        _started = true;
        Yes.Hide();
        No.Hide();
        Text.Text = "Rematch! The match starts";
        var fee = PlayerStatus.EntryFee;
        var entry = App.Get<MatchEntry>();
        // Split as the service split it: a search's fee may take bonus coins, a private table's never.
        var searched = entry.EnteredFrom == ScreenNames.CoinMatchColourChoice;
        entry.UsedBonus = 0;
        if (FeeSplit.Entry(Profile.PlayerBonusCoin, Profile.PlayerSpecialCoin, Profile.PlayerWinCoin, fee, useBonus: searched) is { } split)
        {
            var (b, s, w) = split.After(Profile.PlayerBonusCoin, Profile.PlayerSpecialCoin, Profile.PlayerWinCoin);
            CoinUpdate.Commit(App, (int)b, (int)s, (int)w);
            entry.UsedBonus = (int)split.BonusUsed;
        }
        entry.Key = key;
        entry.EnteredAs = _playedType;
        PlayerStatus.GamePlayType = _playedType;
    }

    public override void OnMatchStarted(string commitment)
    {
        // A table's board waits for its seats; two people keep theirs.
        if (_started && !_table) SwitchTo(ScreenNames.OnlineBoard);
    }

    /// <summary>The card under the result rows: the question with its time, "Rematch" and "No thanks".</summary>
    public static void Build(Screen s)
    {
        var panel = s.Attach(new RematchPanel());
        var card = Kit.Card(s.Root, "rematch_card", Kit.W / 2, 1720, 900, 200);
        Kit.Text(card, "rematch_text", "", 450, 50, 860, 60, Theme.SmallSize, Theme.CardText, bold: true);
        Kit.Primary(card, "rematch_btn", "Rematch", 235, 140, panel.Press, 400, 100).Operation = "rematch.press";
        Kit.CardSecondary(card, "rematch_no", "No thanks", 665, 140, panel.Decline, 400, 100).Operation = "rematch.decline";
    }
}
