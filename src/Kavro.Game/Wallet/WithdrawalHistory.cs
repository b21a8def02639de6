/*
 * Supplies the base history list with the withdrawal endpoint, texts, icon and request fields, and
 * fills each row from the fields of one server record, turning its status code into a coloured
 * chip.
 */
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Wallet;

/// <summary>Withdrawals: date, coins and where the request stands.</summary>
public sealed class WithdrawalHistory : HistoryList
{
    /// <summary>
    /// The order is the rule: StatusOf uses the server's code as the index, so moving an entry
    /// changes what players read.
    /// </summary>
    public static readonly string[] StatusTexts = ["Processing", "Cancel", "Failed", "Successful"];

    protected override string Endpoint => WalletPaths.WithdrawHistory;
    protected override string Empty => WalletMessages.NoWithdrawals;
    protected override string BackTo => ScreenNames.Wallet;
    protected override string Icon => Pictures.IconWallet;
    protected override (string Key, string Value)[] Fields() =>
        [("user_id", PlayerProfile.PlayerId), .. WalletRequests.Credentials(Store)];

    /// <summary>"0".."3" as the player reads them; any other value leaves the row's text.</summary>
    public static string? StatusOf(string code) => code switch
    {
        "0" => StatusTexts[0], "1" => StatusTexts[1], "2" => StatusTexts[2], "3" => StatusTexts[3], _ => null,
    };

    /// <summary>
    /// Field 0 is the detail line, 1 the status code and 2 the coin amount.
    /// </summary>
    protected override void Fill(Node row, string[] f)
    {
        Detail(row).Text = FieldAt(f, 0);
        Title(row).Text = FieldAt(f, 2) + " win coins";
        // An unknown code ends here, with detail and title already set but no chip drawn.
        if (StatusOf(FieldAt(f, 1)) is not { } status) return;
        // Only "1" and "2" can reach the default arm, so "Cancel" and "Failed" share the danger
        // colours.
        var (tint, ink) = FieldAt(f, 1) switch
        {
            "3" => (Theme.Accent.WithAlpha(0.18f), Rgba.Hex("#137a4d")),
            "0" => (Theme.Primary.WithAlpha(0.25f), Rgba.Hex("#7a4b00")),
            _ => (Theme.Danger.WithAlpha(0.15f), Rgba.Hex("#b3261e")),
        };
        Chip(row, status, tint, ink);
    }
}
