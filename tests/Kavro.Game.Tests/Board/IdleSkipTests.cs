using Kavro.Engine;

namespace Kavro.Game.Tests.Board;

/// <summary>
/// A headless board that skips idle virtual time plays the very same match as one that steps every
/// frame: the same moves at the same frame times, to the same result, in fewer frames.
/// </summary>
public class IdleSkipTests
{
    private static (List<string> Lines, long Frames) Play(string button, int seed, bool skip)
    {
        var f = new BoardFixture(button, seed);
        var lines = new List<string>();
        var step = f.Host.Step;
        f.App.DebugLog = line => lines.Add($"{Math.Round(f.App.Time / step)} {line}");
        f.Host.SkipIdleTime = skip;
        f.PlayToResult();
        lines.Add($"{Math.Round(f.App.Time / step)} screen {f.Host.ScreenName}");
        return (lines, f.Host.FramesRun);
    }

    [Theory]
    [InlineData("vspc", 3)]
    [InlineData("vspc", 11)]
    [InlineData("vsplayer", 5)]
    public void Skipping_idle_time_plays_the_same_match_at_the_same_times(string button, int seed)
    {
        var stepped = Play(button, seed, skip: false);
        var skipped = Play(button, seed, skip: true);
        Assert.True(stepped.Lines.Count > 40, $"only {stepped.Lines.Count} lines: {string.Join(" | ", stepped.Lines)}");
        Assert.Equal(stepped.Lines, skipped.Lines);
        Assert.True(skipped.Frames * 2 < stepped.Frames, $"{skipped.Frames} frames skipping, {stepped.Frames} step by step");
    }
}
