using Kavro.Game.Board;

namespace Kavro.Game.Tests.Board;

/// <summary>A board's frame in which nothing new happens makes no garbage: the ring drains, the hand
/// bounces, the tokens' rings pulse and the line under the board stays as it is, all in place.</summary>
public class FrameAllocationTests
{
    [Theory]
    [InlineData("vspc", 3)]
    [InlineData("vsplayer", 5)]
    public void A_frame_of_a_board_waiting_for_the_player_allocates_nothing(string button, int seed)
    {
        var f = new BoardFixture(button, seed);
        for (var turn = 0; turn < 3; turn++)
        {
            f.RunToHumanOrEnd();
            Assert.Equal("game_play", f.Host.ScreenName);
            f.Host.Frames(3);
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Frames(30);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            var seat = f.SeatToMove;
            if (f.Host.CanTap($"p{seat}/d{seat}")) f.Host.Tap($"p{seat}/d{seat}");
            else if (f.TappableToken(seat) is { } id) f.Host.Tap(GamePlayScreen.BoardFrame + "/" + id);
        }
    }
}
