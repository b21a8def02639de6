using System.Globalization;

namespace Kavro.Protocol.Rooms;

/// <summary>
/// Who sits where at a table of three or four that the service plays (event 20, from the service,
/// right after the match began): by board seat 1..4 the player's id, name and kind ("human", or a
/// computer player's "bot"), then the first seat to roll. Seats are the service's; each app turns
/// them so that its own player sits on seat 4, keeping the order of travel.
/// </summary>
public sealed record TableSeating(string[] Ids, string[] Names, string[] Kinds, int FirstSeat)
{
    public const int Seats = 4;

    public string[] ToPayload()
    {
        var p = new List<string>(Seats * 3 + 1);
        for (var i = 0; i < Seats; i++) p.AddRange([Ids[i], Names[i], Kinds[i]]);
        p.Add(FirstSeat.ToString(CultureInfo.InvariantCulture));
        return [.. p];
    }

    public static TableSeating? FromPayload(IReadOnlyList<string> p)
    {
        if (p.Count != Seats * 3 + 1 || !int.TryParse(p[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var first) || first is < 1 or > 4)
            return null;
        string[] Take(int k) => [.. Enumerable.Range(0, Seats).Select(i => p[i * 3 + k])];
        return new TableSeating(Take(0), Take(1), Take(2), first);
    }

    /// <summary>The service's seat of this player, 0 when it has none.</summary>
    public int SeatOf(string playerId) => Array.IndexOf(Ids, playerId) + 1;

    /// <summary>The seat an app shows a service seat on, when its own player sits on <paramref name="own"/>: its own on seat 4, the rest in the order of travel.</summary>
    public static int ToLocal(int serviceSeat, int own) => (serviceSeat - own + 8) % 4 is var d && d == 0 ? 4 : d;

    /// <summary>The reverse of <see cref="ToLocal"/>.</summary>
    public static int ToService(int localSeat, int own) => (localSeat + own) % 4 is var s && s == 0 ? 4 : s;
}
