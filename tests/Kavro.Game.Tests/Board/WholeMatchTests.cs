using Kavro.Game.Board;
using Kavro.Game.Match;

namespace Kavro.Game.Tests.Board;

[Collection("process state")]
public class WholeMatchTests
{
    [Theory]
    [InlineData("vspc", 4, 3)]
    [InlineData("vspc2", 2, 5)]
    public void A_match_against_the_computer_plays_to_the_result(string button, int seats, int seed)
    {
        var f = new BoardFixture(button, seed);
        f.PlayToResult();
        Assert.Equal(result.ScreenName, f.Host.ScreenName);
        Assert.Equal(0, parent_pot.win_safe);
        Assert.Contains(4, new[] { parent_pot.hr, parent_pot.hg, parent_pot.hy, parent_pot.hb });
        Assert.Equal(seats, player_status.num_of_player);
    }
}
