/*
 * Checks the board geometry: which square a seat's travel leads to, where a die takes a token,
 * which tokens can move, which squares are safe and whose turn follows. Travel 0 to 50 is the
 * track, counted from the seat's start square round a ring of 52. Travel 51 to 56 is its column,
 * positions 52 to 57, with 57 home. Base is -1 in both.
 */
using Kavro.Protocol.Rules;
using static Kavro.Protocol.Rules.LudoRules;

namespace Kavro.Protocol.Tests.Rules;

public class RouteTests
{
    /// <summary>
    /// Red starts on 13, so travel 39 is (13 + 39) % 52 = 0. From travel 51 the position is travel
    /// + 1 whatever the seat.
    /// </summary>
    [Theory]
    // seat, travel, position
    [InlineData(4, 0, 0)]
    [InlineData(4, 50, 50)]
    [InlineData(4, 51, 52)]
    [InlineData(1, 0, 13)]
    [InlineData(1, 38, 51)]
    [InlineData(1, 39, 0)]
    [InlineData(1, 50, 11)]
    [InlineData(1, 51, 52)]
    [InlineData(2, 25, 51)]
    [InlineData(2, 26, 0)]
    [InlineData(2, 50, 24)]
    [InlineData(3, 12, 51)]
    [InlineData(3, 13, 0)]
    [InlineData(3, 50, 37)]
    [InlineData(3, 55, 56)]
    [InlineData(2, 56, 57)]
    [InlineData(3, -1, -1)]
    public void Route_table_maps_both_ways(int seat, int travel, int position)
    {
        Assert.Equal(position, PositionOf(seat, travel));
        Assert.Equal(travel, TravelOf(seat, position));
    }

    [Fact]
    public void Every_seat_walks_51_track_squares_never_the_one_before_its_start()
    {
        for (int seat = 1; seat <= 4; seat++)
        {
            var seen = new HashSet<int>();
            for (int t = 0; t <= LastTrackTravel; t++) seen.Add(PositionOf(seat, t));
            Assert.Equal(51, seen.Count);
            // Adding 51 steps back one square on the ring: 51 for seat 4 and 12 for seat 1. The
            // seat turns into its column before reaching it, so it has no travel there and
            // TravelOf throws.
            int skipped = (StartSquare(seat) + 51) % 52;
            Assert.DoesNotContain(skipped, seen);
            Assert.Throws<ArgumentOutOfRangeException>(() => TravelOf(seat, skipped));
        }
    }

    [Theory]
    // seat, position, die, destination (NoMove as int.MinValue)
    [InlineData(4, -1, 6, 0)]
    [InlineData(1, -1, 6, 13)]
    [InlineData(2, -1, 6, 26)]
    [InlineData(3, -1, 6, 39)]
    [InlineData(1, -1, 5, int.MinValue)]
    [InlineData(1, 51, 3, 2)]        // red wraps 51 -> 0, 1, 2
    [InlineData(1, 11, 1, 52)]       // red's last track square into its column
    [InlineData(4, 50, 6, 57)]       // from the last track square a six is exactly home
    [InlineData(4, 49, 2, 52)]
    [InlineData(3, 37, 6, 57)]
    [InlineData(2, 55, 2, 57)]
    [InlineData(2, 55, 1, 56)]
    [InlineData(2, 55, 3, int.MinValue)]
    [InlineData(2, 57, 1, int.MinValue)]
    [InlineData(4, 10, 0, int.MinValue)]
    [InlineData(4, 10, 7, int.MinValue)]
    public void Destination_follows_base_track_column_and_exact_home(int seat, int position, int die, int expected)
    {
        Assert.Equal(expected, Destination(seat, position, die));
        // CanMove needs no seat, because a token on the track has travelled 50 at most, and a 6
        // then reaches 56, home, without passing it.
        Assert.Equal(expected != NoMove, CanMove(position, die));
    }

    [Fact]
    public void Movable_tokens_listed_in_number_order()
    {
        Span<int> pos = stackalloc int[16];
        pos.Fill(Base);
        pos[12] = 55; pos[13] = 20; pos[15] = 57;   // b1 column, b2 track, b3 base, b4 home
        Span<int> into = stackalloc int[4];
        // The returned count cuts the span, which may still hold entries from an earlier call.
        Assert.Equal([12, 13], into[..MovableTokens(pos, 4, 2, into)].ToArray());
        Assert.Equal([13], into[..MovableTokens(pos, 4, 3, into)].ToArray());
        Assert.Equal([13, 14], into[..MovableTokens(pos, 4, 6, into)].ToArray());
    }

    [Fact]
    public void Safe_squares_and_token_ids()
    {
        // The range runs from -1 to 58, so it also shows that base, column and home are not safe.
        var safe = Enumerable.Range(-1, 60).Where(IsSafe).ToArray();
        Assert.Equal([0, 8, 13, 21, 26, 34, 39, 47], safe);
        Assert.Equal(SafeSquares.ToArray(), safe);
        for (int i = 0; i < 16; i++) Assert.Equal(i, TokenIndex(TokenId(i)));
        Assert.Equal(NoToken, TokenIndex("b5"));
        Assert.Equal(NoToken, TokenIndex("x1"));
        Assert.Equal(NoToken, TokenIndex(null));
    }

    [Theory]
    [InlineData(4, 4, 1, 2, 3, 4, 1)]
    [InlineData(2, 2, 4, 2, 4, 2, 4)]
    [InlineData(2, 4, 2, 4, 2, 4, 2)]
    public void Turn_rotation(int seats, int first, int s1, int s2, int s3, int s4, int s5)
    {
        var got = new List<int>();
        int seat = first;
        // Each result is fed back as the next seat, so one wrong step spoils the rest.
        for (int i = 0; i < 5; i++) got.Add(seat = NextSeat(seat, seats));
        Assert.Equal([s1, s2, s3, s4, s5], got);
    }
}
