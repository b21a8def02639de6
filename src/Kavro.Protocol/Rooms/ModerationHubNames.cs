namespace Kavro.Protocol.Rooms;

/// <summary>The hub's methods for reports, blocks and the operators' notices.</summary>
public static class ModerationHubNames
{
    /// <summary>(player id, reason code, optional text) → <see cref="ReportAnswer"/>.</summary>
    public const string Report = "Report";
    /// <summary>(player id) → <see cref="ReportAnswer"/>.</summary>
    public const string Block = "Block";
    public const string Unblock = "Unblock";
    /// <summary>() → the operators' warnings not yet shown to this player.</summary>
    public const string Notices = "Notices";
}
