namespace Kavro.Server.Accounts;

/// <summary>Field sizes and forms of account data.</summary>
public static class AccountRules
{
    public const int MobileMin = 10, MobileMax = 15;
    public const int NameMax = 60;
    public const int PasswordMax = 128;
    public const int EmailMax = 254;
    public const string PlayerIdPrefix = "USER";
    public const string ReferralPrefix = "RF";

    /// <summary>A mobile number is 10 to 15 ASCII digits, nothing else.</summary>
    public static bool IsMobile(string? s)
    {
        if (s is null || s.Length < MobileMin || s.Length > MobileMax) return false;
        foreach (var c in s)
            if (c is < '0' or > '9') return false;
        return true;
    }

    public static string PlayerIdFor(string mobile) => PlayerIdPrefix + mobile;
    public static string ReferralFor(string mobile) => ReferralPrefix + mobile;

    /// <summary>A display name: visible text without the answer's separators.</summary>
    public static bool IsName(string? s) =>
        s is { Length: > 0 and <= NameMax } && !string.IsNullOrWhiteSpace(s) && NoSeparators(s);

    /// <summary>A plausible address: one '@' with text on both sides and a dot after it.</summary>
    public static bool IsEmailAddress(string? s)
    {
        if (s is null || s.Length > EmailMax || !NoSeparators(s) || s.Contains(' ')) return false;
        var at = s.IndexOf('@');
        return at > 0 && at == s.LastIndexOf('@') && s.IndexOf('.', at) > at + 1 && !s.EndsWith('.');
    }

    /// <summary>The key e-mail sign-in looks up, or null when the text is not an address.</summary>
    public static string? EmailKeyOf(string? s) => IsEmailAddress(s) ? s!.ToLowerInvariant() : null;

    /// <summary>
    /// Any text up to the bound, except the answer's separators: the sign-in record echoes the
    /// password, and a '*' or '|' in it would split the record.
    /// </summary>
    public static bool IsPassword(string? s) => s is { Length: > 0 and <= PasswordMax } && s.AsSpan().IndexOfAny("*|") < 0;

    public static bool NoSeparators(string s) => s.AsSpan().IndexOfAny("*|:") < 0;
}
