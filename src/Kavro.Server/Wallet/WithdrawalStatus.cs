namespace Kavro.Server.Wallet;

/// <summary>The statuses the withdrawal history shows: "0" Processing, "1" Cancel, "2" Failed, "3" Successful.</summary>
public enum WithdrawalStatus { Processing = 0, Cancelled = 1, Failed = 2, Successful = 3 }
