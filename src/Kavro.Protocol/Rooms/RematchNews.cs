using System.Globalization;

namespace Kavro.Protocol.Rooms;

/// <summary>
/// Where a rematch stands (event 21, from the service to everyone at the table): "asked" while the
/// time runs (how many of the people have pressed "Rematch", of how many, and the seconds left),
/// "declined" (somebody said no, or the time ran out: nothing was booked), "refused" (a fee could
/// not be booked: nothing was, and why), "started" (every fee booked; the new match follows; in place of
/// a reason, the match key each player's fee was booked under, which the result's settlement names).
/// </summary>
public sealed record RematchNews(string State, int Accepted, int Needed, int SecondsLeft, string Why = "")
{
    public const string Asked = "asked", Declined = "declined", Refused = "refused", Started = "started";
    /// <summary>Everyone must press "Rematch" within this time of the match's end.</summary>
    public const int Seconds = 20;

    static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    public string[] ToPayload() => [State, Number(Accepted), Number(Needed), Number(SecondsLeft), Why];

    public static RematchNews? FromPayload(IReadOnlyList<string> p) =>
        p.Count == 5 && p[0] is Asked or Declined or Refused or Started
        && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
        && int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
        && int.TryParse(p[3], NumberStyles.None, CultureInfo.InvariantCulture, out var s)
            ? new RematchNews(p[0], a, n, s, p[4]) : null;
}
