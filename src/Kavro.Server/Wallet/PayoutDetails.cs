namespace Kavro.Server.Wallet;

/// <summary>The payout details of a withdrawal request, as the app sends them.</summary>
public sealed record PayoutDetails(string Name, string AccountNo, string BankName, string IfscCode, string WalletNo)
{
    /// <summary>Method 1 fills the single field; method 2 fills the four bank fields.</summary>
    public bool Complete => WalletNo.Length > 0 || (Name.Length > 0 && AccountNo.Length > 0 && BankName.Length > 0 && IfscCode.Length > 0);
}
