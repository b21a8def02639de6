using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Protocol;

namespace Kavro.Game.Tests.Board;

/// <summary>What the board says in words and numbers besides colour: whose turn, the die, which key moves which token.</summary>
public sealed class BoardWordsTests
{
    // Seeds whose person rolls no six at the first turn, so the turn passes on.
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_tokens_a_person_may_move_carry_their_key_and_the_line_says_the_roll_until_the_next_one(int seed)
    {
        var f = new BoardFixture("vspc", seed: seed);
        f.RunToHumanOrEnd();
        Assert.Equal(4, f.SeatToMove);
        // The line is written in the frame after the turn changes hands.
        f.Host.Frame();
        Assert.Equal("Your turn — roll the die", f.Host.Text("turn_line").Split(" · ")[0]);
        f.Place("b1=5 b3=9");
        f.Host.Key(Key.Space);
        f.Host.Advance(Kavro.Game.Turns.DiceRoller.RollSeconds + 0.05);
        var n = f.Get<Kavro.Game.Turns.DiceRoller>().Rolled.Die;
        Assert.InRange(n, 1, 6);
        Assert.Equal($"You rolled a {n} — choose a token (1–4)", f.Host.Text("turn_line"));
        var colour = SeatMarks.ColourShown(f.App, 4);
        string[] shown = [.. "1234".Select(k => f.Token("b" + k).Image)];
        // Tokens in the base may move out only on a six.
        string Base(int k) => n == 6 ? Pictures.MarkedToken(colour, k) : Pictures.Token;
        Assert.Equal([Pictures.MarkedToken(colour, 1), Base(2), Pictures.MarkedToken(colour, 3), Base(4)], shown);
        // The computer's tokens never carry a key.
        Assert.All("rgy", seat => Assert.All("1234", k => Assert.Equal(Pictures.Token, f.Token($"{seat}{k}").Image)));

        f.Host.Key(Key.D3);
        f.Host.RunUntil(() => f.SeatToMove != 4 || f.Host.CanTap("p4/d4"), 30, "the move to end");
        f.Host.Frame();
        Assert.Equal(Pictures.Token, f.Token("b3").Image);
        Assert.NotEqual(4, f.SeatToMove);
        Assert.EndsWith($" · You rolled a {n}", f.Host.Text("turn_line"));
        Assert.Contains("Computer", f.Host.Text("turn_line").Split(" · ")[0]);
    }
}
