namespace Kavro.Server.Wallet;

/// <summary>What the app says a balance update is for: the entry fee of a match, or its settlement.</summary>
public readonly record struct UpdatePurpose(bool Entry, string MatchKey)
{
    public const int MaxLength = 60;
    public const int KeyMax = 40;

    /// <summary>"entry:KEY" or "settle:KEY" (KEY: 1..40 letters, digits, '-' or '_'), else null.</summary>
    public static UpdatePurpose? Parse(string text)
    {
        var colon = text.IndexOf(':');
        if (colon < 0) return null;
        var kind = text[..colon];
        var key = text[(colon + 1)..];
        if (kind is not ("entry" or "settle") || !IsKey(key)) return null;
        return new UpdatePurpose(kind == "entry", key);
    }

    public static bool IsKey(string key)
    {
        if (key.Length is 0 or > KeyMax) return false;
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }
}
