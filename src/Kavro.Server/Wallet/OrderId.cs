/*
 * Turns an order text into its time, mobile number and coin count, or into null at the first check
 * that fails; Text keeps the input unchanged.
 */
using System.Globalization;
using Kavro.Server.Accounts;

namespace Kavro.Server.Wallet;

/// <summary>The order id the app builds: "yyyy-MM-dd-HH-mm-ss|mobile|special coins".</summary>
public readonly record struct OrderId(string Text, DateTime LocalTime, string Mobile, long SpecialAtOrder)
{
    public const int MaxLength = 80;

    public static OrderId? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength) return null;
        var parts = text.Split('|');
        if (parts.Length != 3) return null;
        if (!DateTime.TryParseExact(parts[0], "yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var when))
            return null;
        if (!AccountRules.IsMobile(parts[1])) return null;
        // A leading sign is allowed, spaces and separators are not: "-5" parses, "1,000" gives
        // null.
        if (!long.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var special)) return null;
        return new OrderId(text, when, parts[1], special);
    }
}
