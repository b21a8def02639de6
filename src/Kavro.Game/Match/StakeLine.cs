/*
 * Fills two labels when the screen starts, one from the match's entry fee and seat count, the
 * other from coin balances in the settings store.
 */
using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Match;

/// <summary>What the stake means: the prize a win pays, and the coins the player holds.</summary>
public sealed class StakeLine : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    [NodeName("prize_line")] public Label PrizeLine = null!;
    [NodeName("balance_line")] public Label BalanceLine = null!;

    public override void Start() => Show();

    public void Show()
    {
        var store = App.Get<Platform.ISettingsStore>();
        int N(string k) => Account.Profile.Number(store.GetString(k));
        // A count other than 2 is priced as four seats, so three players see the four-seat pot.
        var seats = Seats.PlayerCount == 2 ? 2 : 4;
        PrizeLine.Text = $"Pot {Protocol.Coins.FeeSplit.Pot(Seats.EntryFee, seats)} · winner gets {Protocol.Coins.FeeSplit.MaxPrize(Seats.EntryFee, seats)}";
        BalanceLine.Text = $"You hold {N("player_special_coin") + N("player_win_coin")} coins and {N("player_bonus_coin")} bonus";
    }
}
