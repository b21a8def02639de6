namespace Kavro.Server.Rooms;

/// <summary>What asking for a fee back by its match key came to.</summary>
public enum KeyRefund { NoFee, Now, Before, Played }
