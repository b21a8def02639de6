namespace Kavro.Server.Rooms;

/// <summary>The player's open coin match as a seat sees it: its fee, the table it holds, whether a match began on it.</summary>
public sealed record OpenFee(long Id, long Fee, long OpenedAt, string? TableKey, long? PlayedAt);
