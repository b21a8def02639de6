using System.Globalization;

namespace Kavro.Protocol.Players;

/// <summary>One row of a leaderboard as the server sends it: place, name, rating, games, wins, badges, and whether it is the asker.</summary>
public sealed record BoardRow(int Place, string Name, int Rating, int Games, int Wins, string Badges, bool Mine)
{
    static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    public string?[] Write() => [Number(Place), Name, Number(Rating), Number(Games), Number(Wins), Badges, Mine ? "1" : "0"];

    public static BoardRow? Read(IReadOnlyList<string> f)
    {
        static int I(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return f.Count < 7 ? null : new BoardRow(I(f[0]), f[1], I(f[2]), I(f[3]), I(f[4]), f[5], f[6] == "1");
    }
}
