/*
 * Moves the entry fee along a fixed ladder of amounts. Start, Plus and Minus all end in Show,
 * which stores the fee in the match's set-up and refreshes the label and buttons.
 */
using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Match;

/// <summary>The entry-fee stepper: 50, 100, 200, 300, 400, 500 coins.</summary>
public sealed class EntryFeeStepper : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public static readonly int[] Steps = [50, 100, 200, 300, 400, 500];

    [NodeName("coin")] public Label Fee = null!;
    /// <summary>
    /// The fee in coins, not a position in Steps; Plus and Minus leave a value missing from Steps
    /// unchanged.
    /// </summary>
    public int FeeIndex = 50;

    public override void Start() => Show();

    public void Plus()
    {
        var i = Array.IndexOf(Steps, FeeIndex);
        // At 200 the index is 2, so the fee becomes 300; at 500 it is 5, the last, and the fee
        // stays.
        if (i >= 0 && i < Steps.Length - 1) FeeIndex = Steps[i + 1];
        Show();
    }

    public void Minus()
    {
        var i = Array.IndexOf(Steps, FeeIndex);
        if (FeeIndex > 50 && i > 0) FeeIndex = Steps[i - 1];
        Show();
    }

    private void Show()
    {
        Seats.EntryFee = FeeIndex;
        Fee.Text = FeeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // At either end of the steps the button that cannot step further is shown unusable, not silently idle.
        var i = Array.IndexOf(Steps, FeeIndex);
        if (Screen.Find("stake_card/minus") is Button down) down.Interactable = i > 0;
        if (Screen.Find("stake_card/plus") is Button up) up.Interactable = i < Steps.Length - 1;
        Screen.TryGet<StakeLine>()?.Show();
    }
}
