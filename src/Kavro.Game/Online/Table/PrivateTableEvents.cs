using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Turns;
using Kavro.Protocol.Rooms;
using Kavro.Game.Online.Matchmaking;

namespace Kavro.Game.Online.Table;

/// <summary>The private table's receiver of room events 2 to 6: names, the fee agreement and the start.</summary>
public sealed class PrivateTableEvents : RoomReceiver
{
    private Board.MatchEntry MatchEntry => App.Get<Board.MatchEntry>();
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    /// <summary>1 in the app that made the room (its seat moves first on both boards), 0 on the joiner.</summary>
    public int MadeRoom { get => App.Get<MatchRecord>().MadeRoom; set => App.Get<MatchRecord>().MadeRoom = value; }

    [NodeName("jplayer2")] public Label HostName = null!;
    [NodeName("start_btn")] public Button StartButton = null!;
    [NodeName("sameidpop")] public Node SameAccountPopUp = null!;
    [NodeName("fee_text")] public Label FeeText = null!;
    public ColourChoice ColourChoice = null!;
    public PrivateTable PrivateTable = null!;
    private PrivateTable Room => PrivateTable;

    public override void Start()
    {
        base.Start();
        ColourChoice = Find<ColourChoice>();
        PrivateTable = Find<PrivateTable>();
        StartButton.Hide();
        SameAccountPopUp.Hide();
        HostName.Text = "";
        FeeText.Text = "";
        Seats.Names[1] = "Your friend";
        MatchEntry.Seat1Id = MatchEntry.Seat2Id = MatchEntry.Seat3Id = "";
        // The colour screen drew its line-up with a computer's name first: nobody is at the table until a friend joins.
        Screen.TryGet<VersusPanel>()?.ShowLineUp();
    }

    public override void OnEvent(byte code, string[] payload, RoomPlayer sender)
    {
        switch (code)
        {
            case RoomEvents.CreatorHello when payload.Length == 2:
                Opponent(payload[0], payload[1]);
                HostName.Text = payload[0];
                Room.Title.Text = PrivateTable.TitleOf(payload[0]);
                if (payload[1] == PlayerProfile.PlayerId) SameAccountPopUp.Show();
                break;
            case RoomEvents.JoinerHello when payload.Length == 2:
                Opponent(payload[0], payload[1]);
                Room.GuestName.Text = payload[0];
                if (payload[1] == PlayerProfile.PlayerId) { SameAccountPopUp.Show(); return; }
                // The creator tells the fee; at a table of several the others hear each newcomer too.
                if (MadeRoom != 1) return;
                Room.PayFee();
                FeeText.Text = "Checking " + payload[0] + "'s coins…";
                break;
            case RoomEvents.EntryFee when MadeRoom == 0 && !ColourChoice.PaidUnplayed:
                // Only the table's own fee, as the service holds it, is ever paid.
                if (!int.TryParse(payload[0], NumberStyles.None, CultureInfo.InvariantCulture, out var fee) || fee <= 0
                    || fee.ToString(CultureInfo.InvariantCulture) != Room.TableFee) return;
                Seats.EntryFee = fee;
                FeeText.Text = $"Entry fee {fee} coins · winner gets {Protocol.Coins.FeeSplit.MaxPrize(fee, Room.IsTable ? 4 : 2)}";
                FeeShown(fee);
                Room.CheckFee();
                break;
            case RoomEvents.FeeCovered when payload[0] == "1" && Room.IsTable:
                FeeText.Text = sender.Name + " has paid the entry fee";
                StartButton.Show();
                break;
            case RoomEvents.FeeCovered when payload[0] == "1":
                FeeText.Text = "Both players are ready";
                StartButton.Show();
                break;
            case RoomEvents.Seating when Room.IsTable && TableSeating.FromPayload(payload) is { } seating:
                // Every seat paid and the match begun: the board opens on the service's seats, this player nearest.
                if (!TableView.SetUp(App, seating, PlayerProfile.PlayerId)) return;
                FeeText.Text = "The match starts";
                ColourChoice.PlayTable();
                break;
            case RoomEvents.MatchStart when payload[0] == "1" && Room.IsTable:
                FeeText.Text = "The match starts";
                break;
            case RoomEvents.MatchStart when payload[0] == "1" && MadeRoom == 0:
                FeeText.Text = "The match starts";
                ColourChoice.Play();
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
        Screen.TryGet<StakeLine>()?.Show();
    }

    private void Opponent(string name, string id)
    {
        Seats.Names[1] = name;
        MatchEntry.Seat1Id = MatchEntry.Seat2Id = MatchEntry.Seat3Id = id;
        Screen.TryGet<VersusPanel>()?.ShowLineUp();
    }

    /// <summary>The cross of the table's panels: the room ends and the lobby opens.</summary>
    public void ButtonCross() => Room.Back();
}
