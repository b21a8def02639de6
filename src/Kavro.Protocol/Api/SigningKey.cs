namespace Kavro.Protocol.Api;

/// <summary>The setting that holds the request-signing key the app and the server share.</summary>
public static class SigningKey
{
    /// <summary>Its name: "SigningKey" in the app's config.json, "Kavro:SigningKey" on the server.</summary>
    public const string SettingName = "SigningKey";

    /// <summary>The development default both sides start with; the server refuses it in Production and off loopback.</summary>
    public const string Development = "kVr0LuD09";

    public const int Length = 9;

    public static bool IsWellFormed(string? key) => key is { Length: Length };
}
