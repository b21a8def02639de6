using Kavro.Protocol;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Server.Rooms;

/// <summary>
/// A table of three or four that the service plays: people on the seats in the order they sat down
/// (the creator on seat 4, the next across the board on seat 2, then 1 and 3), labelled computer
/// players on the seats nobody took, every die drawn like an online match's. The board has four
/// corners, so a three-seat table's fourth corner is always a computer player's.
/// </summary>
public static class TableMatch
{
    public const int Seats = 4;
    /// <summary>Where the people sit, in the order they came.</summary>
    public static readonly int[] SeatOrder = [4, 2, 1, 3];
    /// <summary>The names of the computer seats: plainly computer players.</summary>
    public static string ComputerName(int seat) => "Computer " + seat.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string ComputerId(int seat) => "USER1000" + seat.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static MatchData Start(IReadOnlyList<MemberData> people, long fee, int firstSeat, long now, MatchVariant variant = MatchVariant.Full)
    {
        if (people.Count is < 1 or > Seats) throw new ArgumentOutOfRangeException(nameof(people));
        var secret = OnlineDice.NewSecret();
        var kinds = new string[Seats];
        var names = new string[Seats];
        var ids = new string[Seats];
        var actors = new int[Seats];
        for (var seat = 1; seat <= Seats; seat++)
            (kinds[seat - 1], names[seat - 1], ids[seat - 1]) = (SeatKind.Computer, ComputerName(seat), ComputerId(seat));
        for (var i = 0; i < people.Count; i++)
        {
            var seat = SeatOrder[i];
            (kinds[seat - 1], names[seat - 1], ids[seat - 1], actors[seat - 1]) = (SeatKind.Human, people[i].Name, people[i].PlayerId, people[i].Actor);
        }
        return new MatchData
        {
            Actors = [.. people.Select(p => p.Actor)],
            PlayerIds = [.. people.Select(p => p.PlayerId)],
            UserIds = [.. people.Select(p => p.UserId)],
            State = MatchCodec.Write(LudoMatch.New(Seats, firstSeat, variant)),
            Secret = Convert.ToHexStringLower(secret),
            Commitment = OnlineDice.Commitment(secret),
            Seeds = [.. people.Select(_ => "")],
            StartedAt = now,
            Computers = new ComputerSeats
            {
                Seats = Seats, Fee = fee, Mode = ComputerMatchOptions.CoinMode, Colour = 4, Table = true,
                Kinds = kinds, Names = names, Ids = ids, SeatActors = actors, UserId = people[0].UserId,
            },
        };
    }

    public static TableSeating Seating(MatchData m) =>
        new([.. m.Computers!.Ids], [.. m.Computers.Names], [.. m.Computers.Kinds], MatchCodec.Read(m.State).Seat);

    /// <summary>A person's seat goes to a computer player (the person left, gave up or stood still): the others play on.</summary>
    public static void HandOver(MatchData m, int seat)
    {
        var c = m.Computers!;
        c.Kinds[seat - 1] = SeatKind.Computer;
        c.SeatActors[seat - 1] = 0;
    }

    /// <summary>Seats people still play.</summary>
    public static int PeoplePlaying(MatchData m) => m.Computers!.SeatActors.Count(a => a != 0);

    /// <summary>Whether the person of <paramref name="actor"/> won: the first of the service's ranking is still their seat.</summary>
    public static bool Won(MatchData m, MatchResult result, int actor) =>
        result.Ranking is [{ Seat: var first }, ..] && m.Computers!.SeatActors[first - 1] == actor;
}
