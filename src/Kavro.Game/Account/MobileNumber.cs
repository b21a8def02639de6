namespace Kavro.Game.Account;

/// <summary>What the app takes as a mobile number before it asks the server.</summary>
public static class MobileNumber
{
    public const int Min = 10, Max = 15;

    /// <summary>10 to 15 digits and nothing else.</summary>
    public static bool Fits(string s) => s.Length is >= Min and <= Max && s.All(char.IsAsciiDigit);
}
