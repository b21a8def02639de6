/*
 * Checks the network that scores two-seat positions: the score must not depend on which colour
 * holds a position, clear wins and losses must be judged as such, and a saved network must read
 * back unchanged. Value scores the position for the seat it is given, near 1 when that seat is
 * winning and near 0 when it is losing.
 */
using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;
using Kavro.Protocol.Tests.Rules;

namespace Kavro.Protocol.Tests.Players;

public class ExpertNetTests
{
    private static ExpertNet Shipped => ExpertNet.Default ?? throw new InvalidOperationException("The build ships no network.");

    [Theory]
    [InlineData("b1=20 b2=20 g1=30 g2=45", 4)]
    [InlineData("b1=55 b2=57 b3=3 g1=52 g2=10 g3=11", 2)]
    [InlineData("g1=22 b1=19", 4)]
    public void Sees_a_position_the_same_from_either_side(string layout, int mover)
    {
        // Blue's board seen from green, colours swapped: the same position for the seat that moves.
        var s = Layouts.State(2, mover, layout);
        // Homes and Points are indexed by seat number less one, so 3 is blue and 1 is green. The
        // unequal points make a mix-up of the sides visible.
        s.Points[3] = 120;
        s.Points[1] = 45;
        var mirror = MatchState.New(2, mover == 4 ? 2 : 4);
        for (int k = 0; k < 4; k++)
        {
            // Tokens lie in blocks of four per seat: 4 to 7 are green, 12 to 15 blue.
            mirror.Tokens[4 + k] = Mirror(s.Tokens[12 + k]);
            mirror.Tokens[12 + k] = Mirror(s.Tokens[4 + k]);
        }
        mirror.Homes[1] = s.Homes[3];
        mirror.Homes[3] = s.Homes[1];
        mirror.Points[1] = 120;
        mirror.Points[3] = 45;
        Assert.Equal(Shipped.Value(in s, 4), Shipped.Value(in mirror, 2), 6);
        Assert.Equal(Shipped.Value(in s, 2), Shipped.Value(in mirror, 4), 6);
    }

    /// <summary>
    /// Green and blue sit half a lap apart on a track of 52 squares, so 20 becomes 46 and 30
    /// becomes 4. Base and column numbers mean the same for each colour and stay.
    /// </summary>
    private static int Mirror(int p) => LudoRules.IsOnTrack(p) ? (p + 26) % 52 : p;

    [Fact]
    public void Judges_the_obvious()
    {
        // Three home and the last in the column against four in the base, and the other way round.
        var ahead = Layouts.State(2, 2, "b1=57 b2=57 b3=57 b4=55");
        Assert.True(Shipped.Value(in ahead, 4) > 0.9);
        Assert.True(Shipped.Value(in ahead, 2) < 0.1);
        // Stacked tokens share their square's input, counted.
        Span<int> index = stackalloc int[ExpertNet.MaxActive];
        Span<float> value = stackalloc float[ExpertNet.MaxActive];
        var pair = Layouts.State(2, 4, "b1=20 b2=20 b3=30");
        int n = ExpertNet.Features(in pair, 4, index, value);
        // The two tokens on 20 share one input of value 2; the single one on 30 gives 1.
        Assert.Equal([2f, 1f], value[..2].ToArray());
    }

    [Fact]
    public void Written_and_read_back_the_same_and_a_foreign_file_refused()
    {
        using var file = new MemoryStream();
        Shipped.Write(file);
        // Writing leaves the position at the end, where Read would find nothing.
        file.Position = 0;
        var back = ExpertNet.Read(file);
        var s = Layouts.State(2, 4, "b1=20 b2=33 g1=30 g2=45 g3=52");
        // Compared without rounding, so the file must keep the weights' full precision.
        Assert.Equal(Shipped.Value(in s, 4), back.Value(in s, 4));
        Assert.Throws<InvalidDataException>(() => ExpertNet.Read(new MemoryStream(new byte[64])));
        Assert.Throws<ArgumentException>(() => Shipped.Value(Layouts.State(4, 1, "r1=3"), 1));
    }
}
