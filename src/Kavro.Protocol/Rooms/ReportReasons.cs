namespace Kavro.Protocol.Rooms;

/// <summary>The reasons a player can give for a report: the code the service keeps and the words the game shows.</summary>
public static class ReportReasons
{
    public const string Abuse = "abuse", Cheating = "cheating", Spam = "spam", Name = "name", Other = "other";

    public static readonly IReadOnlyList<(string Code, string Label)> All =
    [
        (Abuse, "Abusive or hateful chat"), (Cheating, "Cheating or teaming up"), (Spam, "Spam or advertising"),
        (Name, "Offensive name"), (Other, "Something else"),
    ];

    /// <summary>The optional words a reporter may add.</summary>
    public const int MaxText = 300;

    public static bool IsReason(string? code) => All.Any(r => r.Code == code);

    public static string LabelOf(string code) => All.FirstOrDefault(r => r.Code == code).Label ?? code;
}
