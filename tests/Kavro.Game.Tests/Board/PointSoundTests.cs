using Kavro.Game.Board;

namespace Kavro.Game.Tests.Board;

public class PointSoundTests
{
    /// <summary>A six shows its +10 marker for every seat; only the person's own plays the six sound.</summary>
    [Theory]
    [InlineData(0, 2, false)]   // the computer's seat 2 starts and rolls a six
    [InlineData(1, 4, true)]    // the player's seat 4 starts and rolls a six
    public void Only_the_players_own_markers_play_the_six_sound(int firstIndex, int seat, bool sounds)
    {
        var f = new BoardFixture("vspc2", random: new ScriptedDie(firstIndex, 6));
        Assert.Equal(seat, f.SeatToMove);
        if (seat == 4) f.Roll();
        f.Host.RunUntil(() => f.Host.Visible("point10"), 6, "the +10 marker");
        Assert.Equal(sounds, f.Sound.Played.Contains("six"));
    }
}
