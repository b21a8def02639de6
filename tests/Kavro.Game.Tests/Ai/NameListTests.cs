/*
 * Pins the fixed list of names for computer players, the ids made from their places in it, the
 * random draw of three and the labels shown for each kind.
 */
using Kavro.Game.Turns.Ai;
using Kavro.Protocol.Players;

namespace Kavro.Game.Tests.Ai;

public class NameListTests
{
    /// <summary>
    /// Names are looked up by place, so reordering the list or changing the case of a name breaks
    /// these rows.
    /// </summary>
    [Theory]
    [InlineData(0, "Viraaj")]
    [InlineData(1, "Bhavya")]
    [InlineData(2, "Tia")]
    [InlineData(3, "Kiran")]
    [InlineData(25, "akash")]
    [InlineData(54, "ABHAY")]
    [InlineData(100, "CHANDAN")]
    public void Fixed_rows(int index, string name) => Assert.Equal(name, ComputerNames.Name(index));

    [Fact]
    public void Hundred_and_one_plain_names_with_their_ids()
    {
        Assert.Equal(101, ComputerNames.AllNames.Count);
        Assert.All(ComputerNames.AllNames, n => Assert.Matches("^[A-Za-z]{2,12}$", n));
        // The index is appended to "USER1000" without padding, so ids differ in length: 7 gives
        // USER10007 and 100 gives USER1000100. Index 101 is one past the end.
        Assert.Equal("USER10007", ComputerNames.Id(7));
        Assert.Equal("USER100042", ComputerNames.Id(42));
        Assert.Equal("USER1000100", ComputerNames.Id(100));
        Assert.Throws<ArgumentOutOfRangeException>(() => ComputerNames.Id(101));
    }

    [Fact]
    public void Draws_cover_the_whole_list()
    {
        var rng = new Xoshiro256(4);
        var seen = new HashSet<int>();
        // 6000 picks over 101 names are about 59 for each, and the fixed seed keeps the result the
        // same on every run.
        for (int i = 0; i < 2000; i++)
        {
            var (a, b, c) = ComputerNames.Draw(rng);
            seen.Add(a); seen.Add(b); seen.Add(c);
        }
        Assert.Equal(Enumerable.Range(0, 101), seen.Order());
    }

    [Fact]
    public void Labels_always_say_computer()
    {
        Assert.Equal("Computer", ComputerPlayers.Label("bot"));
        Assert.Equal("Expert computer", ComputerPlayers.Label("sbot"));
        // An unknown kind throws instead of getting a label that hides what it is.
        Assert.Throws<ArgumentException>(() => ComputerPlayers.Label("human"));
    }
}
