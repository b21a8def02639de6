using System.Globalization;

namespace Kavro.Protocol.Players;

/// <summary>
/// A player's rating as the server sends it to the profile and the boards, and the outside names of the
/// rating requests. The record is '*'-split: rating, deviation, games, wins, best streak, hidden, badges.
/// </summary>
public sealed record RatingCard(int Rating, int Deviation, int Games, int Wins, int BestStreak, bool Hidden, string Badges)
{
    public const string Endpoint = "rating";
    public const string BoardEndpoint = "leaderboard";
    public const string HideEndpoint = "rating_hidden";
    public const string BoardField = "board";
    public const string HiddenField = "hidden";
    public const string AllTime = "all", Season = "season", Friends = "friends";
    /// <summary>The room property of a private table whose creator chose a rated match ("1").</summary>
    public const string RatedProperty = "rated";
    public const int ProvisionalGames = 10;

    public bool Provisional => Games < ProvisionalGames;

    /// <summary>"1527 ±64" (with "Provisional" until ten games).</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture, $"{Rating} ±{Deviation}") + (Provisional ? " · Provisional" : "");

    static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    public string?[] Write() => [Number(Rating), Number(Deviation), Number(Games), Number(Wins), Number(BestStreak), Hidden ? "1" : "0", Badges];

    public static RatingCard? Read(IReadOnlyList<string> f)
    {
        static int I(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return f.Count < 7 ? null : new RatingCard(I(f[0]), I(f[1]), I(f[2]), I(f[3]), I(f[4]), f[5] == "1", f[6]);
    }
}
