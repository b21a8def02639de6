/*
 * Checks that a match log, written as text, loads into a replay that ends where the match ended,
 * and that damaged text is refused. SeededMatches plays a finished match, Write turns its log into
 * text, and MatchReplay.Load rebuilds it beside a MatchSummary of the expected end. Load answers
 * null when text and summary do not agree, so the damage cases alter one of the two and expect
 * null.
 */
using Kavro.Protocol.Rules;

namespace Kavro.Protocol.Tests.Replays;

public class MatchReplayTests
{
    [Theory]
    [MemberData(nameof(SeededMatches.Modes), MemberType = typeof(SeededMatches))]
    public void A_replay_of_a_written_log_steps_through_to_the_match_that_wrote_it(string mode, string kinds)
    {
        for (ulong seed = 1; seed <= 6; seed++)
        {
            // The multiplier spreads the seeds, from 7919 to 47514, and they stay fixed so a
            // failure can be played again.
            var log = SeededMatches.Play(kinds, seed * 7919);
            var summary = MatchSummary.Of(log.Current);
            var replay = MatchReplay.Load(log.Write(), summary);
            Assert.True(replay is not null, $"{mode} seed {seed}: the log did not replay");
            Assert.Equal(log.Current, replay.Final);
            Assert.Equal(log.Inputs.Count, replay.Steps.Count);
            Assert.Equal(log.Start, replay.At(0));
            // Stepping back is the same as rebuilding up to that step.
            var half = replay.Steps.Count / 2;
            Assert.Equal(MatchReplay.Of(Prefix(log, half)).Final, replay.At(half));
            Assert.Equal(summary, MatchSummary.Parse(summary.ToString()));
        }
    }

    private static MatchLog Prefix(MatchLog log, int count)
    {
        var copy = new MatchLog(log.Start, log.Kinds, log.Seed);
        foreach (var input in log.Inputs.Take(count)) copy.Play(input);
        return copy;
    }

    public static TheoryData<string> Damage => new()
    {
        "drop a line",
        "change a roll",
        "cut the end",
        "not a log",
        "wrong result",
        "too long",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_log_is_refused_rather_than_shown_as_another_match(string damage)
    {
        var log = SeededMatches.Play("bot,bot,bot,human", 42);
        var summary = MatchSummary.Of(log.Current);
        var lines = log.Write().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        switch (damage)
        {
            case "drop a line": lines.RemoveAt(lines.Count / 2); break;
            // k runs from 1, past the header line, to Count - 2, so lines[k + 1] exists.
            case "change a roll":
                // A die that moved a token, changed to another that may still replay: a different match, and the result check catches it.
                var i = Enumerable.Range(1, lines.Count - 2).First(k => lines[k].StartsWith("roll ", StringComparison.Ordinal)
                    && lines[k + 1].StartsWith("move ", StringComparison.Ordinal) && !lines[k].EndsWith(" 6", StringComparison.Ordinal));
                // Just the last digit changes: "roll 2 3" becomes "roll 2 1", and "roll 2 1"
                // becomes "roll 2 2", so the die stays in range.
                lines[i] = lines[i][..^1] + (lines[i][^1] == '1' ? "2" : "1");
                break;
            case "cut the end": lines.RemoveRange(lines.Count - 3, 3); break;
            case "not a log": lines[0] = "hello there"; break;
            case "wrong result": summary = summary with { P4 = summary.P4 + 1 }; break;
            // Each added line has 8 characters, and the newlines from Join help carry the text
            // past MaxLogChars.
            case "too long": lines.AddRange(Enumerable.Repeat("roll 4 6", MatchReplay.MaxLogChars / 8)); break;
        }
        Assert.Null(MatchReplay.Load(string.Join('\n', lines), summary));
    }

    [Fact]
    public void Each_step_is_told_in_words()
    {
        // Two seats are 2 and 4, green and blue, so no line may name red.
        var replay = MatchReplay.Of(SeededMatches.Play("bot,human", 3));
        var lines = replay.Steps.Select(MatchReplay.Describe).ToList();
        Assert.Contains(lines, l => l.StartsWith("Blue rolled ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Green moved g", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.DoesNotContain("Red", l));
    }
}
