using System.Globalization;

namespace Kavro.Protocol.Rules;

/// <summary>
/// A finished match rebuilt from its log by the match function, input by input, so it can be stepped
/// through. A log that is not a log, does not replay, does not end, or ends other than recorded is
/// damaged: <see cref="Load"/> gives null, never a different match.
/// </summary>
public sealed class MatchReplay
{
    /// <summary>The longest log text accepted anywhere (a long four-seat match is well under 20 KB).</summary>
    public const int MaxLogChars = 64 * 1024;

    private MatchReplay(MatchLog log, ReplayStep[] steps)
    {
        Log = log;
        Steps = steps;
    }

    public MatchLog Log { get; }
    public IReadOnlyList<ReplayStep> Steps { get; }
    public LudoMatch Start => Log.Start;
    public LudoMatch Final => Steps.Count == 0 ? Log.Start : Steps[^1].After;

    /// <summary>The match after the first <paramref name="count"/> inputs (0: the start).</summary>
    public LudoMatch At(int count) => count <= 0 ? Log.Start : Steps[Math.Min(count, Steps.Count) - 1].After;

    /// <summary>The log read and played; null when it is damaged or does not reach <paramref name="recorded"/>
    /// (null: only a finished match is asked for).</summary>
    public static MatchReplay? Load(string? text, MatchSummary? recorded)
    {
        if (text is null || text.Length > MaxLogChars) return null;
        var read = MatchLog.Read(text);
        if (read is null || !read.Current.IsOver) return null;
        if (recorded is { } r && MatchSummary.Of(read.Current) != r) return null;
        return Of(read);
    }

    /// <summary>The steps of a log, played again from its start.</summary>
    public static MatchReplay Of(MatchLog log)
    {
        var steps = new ReplayStep[log.Inputs.Count];
        var state = log.Start;
        for (var i = 0; i < steps.Length; i++)
        {
            var (next, outcome) = LudoMatch.Play(state, log.Inputs[i]);
            if (!outcome.Accepted) throw new InvalidOperationException("A log's inputs were all accepted once.");
            steps[i] = new ReplayStep(log.Inputs[i], outcome, next);
            state = next;
        }
        return new MatchReplay(log, steps);
    }

    /// <summary>The dice of one seat in the log, in order.</summary>
    public static IEnumerable<int> RollsOf(MatchLog log, int seat) =>
        log.Inputs.Where(i => i.Kind == InputKind.Roll && i.Seat == seat).Select(i => i.Value);

    /// <summary>One line for the list beside the board: "Blue rolled 6, moved b1 (+16)".</summary>
    public static string Describe(ReplayStep step)
    {
        var who = SeatName(step.Input.Seat);
        var o = step.Outcome;
        var inv = CultureInfo.InvariantCulture;
        return o.Kind switch
        {
            OutcomeKind.Rolled => string.Create(inv, $"{who} rolled {o.Die}"),
            OutcomeKind.NoMove => string.Create(inv, $"{who} rolled {o.Die}: no move"),
            OutcomeKind.Moved => string.Create(inv, $"{who} moved {LudoRules.TokenId(o.Move.Token)} {o.Die} (+{o.Points})")
                                 + (o.Move.Captured != LudoRules.NoToken ? ", captured " + LudoRules.TokenId(o.Move.Captured) : "")
                                 + (o.Move.ReachesHome ? ", home" : "")
                                 + (o.GameOver ? ", finished" : ""),
            OutcomeKind.Skipped => $"{who}'s time ran out",
            OutcomeKind.Out => $"{who}'s time ran out: out",
            OutcomeKind.Left => $"{who} left the match",
            _ => who,
        };
    }

    public static string SeatName(int seat) => seat switch { 1 => "Red", 2 => "Green", 3 => "Yellow", 4 => "Blue", _ => "Seat " + seat };
}
