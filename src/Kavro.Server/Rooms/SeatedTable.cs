namespace Kavro.Server.Rooms;

/// <summary>A table as a caller last saw it: its key, and the players at it by id.</summary>
public sealed record SeatedTable(string TableKey, IReadOnlyDictionary<string, long> Players);
