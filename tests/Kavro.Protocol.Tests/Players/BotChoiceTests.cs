using Kavro.Protocol.Rules;
using Kavro.Protocol.Tests.Rules;
using Kavro.Protocol.Players;

namespace Kavro.Protocol.Tests.Players;

public class BotChoiceTests
{
    [Theory]
    // layout, seat, die, chosen id, level
    [InlineData("r1=20 r2=27 g1=30", 1, 3, "r2", BotChoice.Capture)]
    [InlineData("r1=54 r2=27 g1=30", 1, 3, "r2", BotChoice.Capture)]          // a capture beats bringing r1 home
    [InlineData("r1=5 r2=27 g1=8", 1, 3, "r1", BotChoice.LandsSafe)]           // no capture on a safe square
    [InlineData("r1=27 r2=40 g1=30 g2=30", 1, 3, "r1", BotChoice.LeavesUnsafe)] // a pair is no capture
    [InlineData("r1=51 r2=20 g1=2", 1, 3, "r1", BotChoice.Capture)]            // across the wrap
    [InlineData("r1=53 r2=22 g1=54", 1, 1, "r1", BotChoice.LeavesUnsafe)]      // another column's number is no capture
    [InlineData("r1=9 r2=20", 1, 4, "r1", BotChoice.EntersColumn)]
    [InlineData("r1=20 r2=11", 1, 1, "r2", BotChoice.EntersColumn)]            // from the last track square
    [InlineData("b1=20 b2=50", 4, 2, "b2", BotChoice.EntersColumn)]
    [InlineData("r1=51 r2=20 r3=26 r4=57", 1, 6, "r2", BotChoice.LandsSafe)]         // red on 51 with a six is not home
    [InlineData("g1=20 g2=55", 2, 2, "g2", BotChoice.ReachesHome)]
    [InlineData("g1=20 g2=55", 2, 3, "g1", BotChoice.LeavesUnsafe)]            // the column token cannot use a 3
    [InlineData("y1=45 y2=-1", 3, 6, "y2", BotChoice.LeavesBase)]
    [InlineData("y1=39 y2=50", 3, 5, "y2", BotChoice.LeavesUnsafe)]            // y1 already stands safe
    [InlineData("b1=9 b2=16 b3=30", 4, 5, "b2", BotChoice.LandsSafe)]          // 16 + 5 = 21
    [InlineData("b1=8 b2=13 b3=30", 4, 1, "b3", BotChoice.LeavesUnsafe)]       // b1, b2 stand on safe squares
    public void Choice_by_level_then_token_number(string layout, int seat, int die, string chosen, int level)
    {
        var pos = Layouts.Board(layout);
        var (token, got) = BotChoice.Choose(pos, seat, die, new Xoshiro256(1));
        Assert.Equal((chosen, level), (LudoRules.TokenId(token), got));
        Assert.Equal(chosen, BotChoice.ChooseId(pos, seat, die, new Xoshiro256(1)));
    }

    [Fact]
    public void Level_seven_draws_among_the_movable_tokens_only()
    {
        // b1 and b2 both on safe squares with no better move; b3 in base cannot use a 2.
        var pos = Layouts.Board("b1=8 b2=13 b4=57");
        var rng = new Xoshiro256(7);
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var (token, level) = BotChoice.Choose(pos, 4, 2, rng);
            Assert.Equal(BotChoice.Random, level);
            seen.Add(LudoRules.TokenId(token));
        }
        Assert.Equal(["b1", "b2"], seen.Order());
    }

    [Fact]
    public void Nothing_movable_is_none()
    {
        var pos = Layouts.Board("b1=57 b2=56");
        Assert.Equal((LudoRules.NoToken, 0), BotChoice.Choose(pos, 4, 3, new Xoshiro256(1)));
        Assert.Equal("none", BotChoice.ChooseId(pos, 4, 3, new Xoshiro256(1)));
    }
}
