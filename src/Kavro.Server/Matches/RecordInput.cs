namespace Kavro.Server.Matches;

/// <summary>The fields of a game record as the result screen sends them.</summary>
public sealed record RecordInput(bool Won, string P1id, string P2id, string P3id, string Wid, string Btype, long WinnerPrize)
{
    /// <summary>The app's name for the match, when it sent one with the record.</summary>
    public string? MatchKey { get; init; }
}
