/*
 * Runs the handshake that takes a private table from two strangers to a started match, each room
 * event prompting the next step. The joiner's hello makes the creator send the entry fee; the
 * joiner checks it and pays through pvt_room, whose "covered" event brings up the creator's start
 * button, and the start event then opens the joiner's board. The `master` flag, set by pvt_room on
 * joining, decides which phone acts on the fee and the start. Start must run first, since it
 * registers the listener and finds the two components the handlers use.
 */
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Turns;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Table;

/// <summary>The private table's receiver of room events 2 to 6: names, the fee agreement and the start.</summary>
public sealed class game_controller : RoomReceiver
{
    private Match.MatchEntry MatchEntry => App.Get<Match.MatchEntry>();
    private player_data player_data => App.Get<player_data>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    /// <summary>1 on the phone that made the room (its seat moves first on both boards), 0 on the joiner.</summary>
    public int master { get => App.Get<MatchRecord>().pvt_master; set => App.Get<MatchRecord>().pvt_master = value; }

    public Label jplayer2 = null!;
    public Button start_btn = null!;
    public Node sameidpop = null!;
    public Label fee_text = null!;
    public free_chose_color free_Chose_Color = null!;
    public pvt_room pvt_Room = null!;
    private pvt_room Room => pvt_Room;

    public override void Start()
    {
        base.Start();
        free_Chose_Color = Find<free_chose_color>();
        pvt_Room = Find<pvt_room>();
        start_btn.Hide();
        sameidpop.Hide();
        jplayer2.Text = "";
        fee_text.Text = "";
        // Seat 1 is the other player's; this placeholder stands until a hello event brings the
        // real name.
        player_status.name1[1] = "Your friend";
        MatchEntry.P1id = MatchEntry.P2id = MatchEntry.P3id = "";
    }

    public override void OnEvent(byte code, string[] payload, RoomPlayer sender)
    {
        switch (code)
        {
            case RoomEvents.CreatorHello when payload.Length == 2:
                Opponent(payload[0], payload[1]);
                jplayer2.Text = payload[0];
                Room.title.Text = pvt_room.TitleOf(payload[0]);
                if (payload[1] == player_data.player_id) sameidpop.Show();
                break;
            case RoomEvents.JoinerHello when payload.Length == 2:
                Opponent(payload[0], payload[1]);
                Room.player2.Text = payload[0];
                // The same account on both phones ends the handshake here: no fee is sent, so the
                // joiner is not led to pay.
                if (payload[1] == player_data.player_id) { sameidpop.Show(); return; }
                Room.coin_send();
                fee_text.Text = "Checking " + payload[0] + "'s coins…";
                break;
            // A repeated fee event is ignored while a paid fee is still unplayed, so it neither
            // resets the stake nor pays again.
            case RoomEvents.EntryFee when master == 0 && !free_Chose_Color.paid_unplayed:
                // Only the table's own fee, as the service holds it, is ever paid.
                if (!int.TryParse(payload[0], NumberStyles.None, CultureInfo.InvariantCulture, out var fee) || fee <= 0
                    || fee.ToString(CultureInfo.InvariantCulture) != Room.table_fee) return;
                // Set before `coin_chk`, which compares the player's coins with this value: for a
                // table fee of "500", a payload of "500" makes the stake 500.
                player_status.coin = fee;
                fee_text.Text = $"Entry fee {fee} coins · winner gets {Protocol.Coins.FeeSplit.MaxPrize(fee, 2)}";
                FeeShown(fee);
                Room.coin_chk();
                break;
            case RoomEvents.FeeCovered when payload[0] == "1":
                fee_text.Text = "Both players are ready";
                start_btn.Show();
                break;
            // Only the joiner opens its board from this event; the creator's opens from pvt_room's
            // `OnMatchStarted`.
            case RoomEvents.MatchStart when payload[0] == "1" && master == 0:
                fee_text.Text = "The match starts";
                free_Chose_Color.play();
                break;
        }
    }

    /// <summary>The joiner's fee is the creator's: the stepper shows it and no longer changes it.</summary>
    private void FeeShown(int fee)
    {
        if (Screen.Find("stake_card/coin_chip/coin") is Label coin) coin.Text = fee.ToString(CultureInfo.InvariantCulture);
        if (Screen.Find("stake_card") is { } stake)
            foreach (var b in new[] { "plus", "minus" })
                if (stake.Find(b) is Button button) button.Interactable = false;
        Screen.TryGet<stake_line>()?.Show();
    }

    private void Opponent(string name, string id)
    {
        player_status.name1[1] = name;
        // A private table has one opponent, so the same id fills all three fields.
        MatchEntry.P1id = MatchEntry.P2id = MatchEntry.P3id = id;
        Screen.TryGet<vs_details>()?.set();
    }

    /// <summary>The cross of the table's panels: the room ends and the lobby opens.</summary>
    public void btn_cross() => Room.back();
}
