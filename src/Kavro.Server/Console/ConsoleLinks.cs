using System.Globalization;

namespace Kavro.Server.Console;

/// <summary>Console pages of other features, linked from the console's header.</summary>
public static class ConsoleLinks
{
    public static readonly IReadOnlyList<(string Href, string Title)> Extra =
    [
        ("withdrawals", "Withdrawals"), ("ledger", "Ledger"), ("tournaments", "Tournaments"), ("notifications", "Notifications"),
        ("reports", "Reports"), ("shared-tables", "Same-address tables"),
    ];

    /// <summary>A time shown to operators, in the server's time zone.</summary>
    public static string When(TimeProvider clock, long unixMs) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMs), clock.LocalTimeZone)
            .ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
