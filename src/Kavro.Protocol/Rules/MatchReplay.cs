using System.Globalization;

namespace Kavro.Protocol.Rules;

/// <summary>How a match ended, as its result screen recorded it: the end, who was out, the winner
/// and every seat's points. A replay has to reach exactly this to be shown as that match.</summary>
public readonly record struct MatchSummary(MatchEnd End, int Out, int Winner, int P1, int P2, int P3, int P4)
{
    public static MatchSummary Of(in LudoMatch m) =>
        new(m.End, m.Out, m.Winner, m.Board.PointsOf(1), m.Board.PointsOf(2), m.Board.PointsOf(3), m.Board.PointsOf(4));

    public int PointsOf(int seat) => seat switch { 1 => P1, 2 => P2, 3 => P3, _ => P4 };

    /// <summary>"Finished 0 4 10,0,0,520".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{End} {Out} {Winner} {P1},{P2},{P3},{P4}");

    public static MatchSummary? Parse(string? text)
    {
        var parts = (text ?? "").Split(' ');
        if (parts.Length != 4 || !Enum.TryParse<MatchEnd>(parts[0], out var end) || !Enum.IsDefined(end)) return null;
        var inv = CultureInfo.InvariantCulture;
        var points = parts[3].Split(',');
        if (points.Length != 4 || !int.TryParse(parts[1], NumberStyles.None, inv, out var @out) || !int.TryParse(parts[2], NumberStyles.None, inv, out var winner)) return null;
        var p = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(points[i], NumberStyles.None, inv, out p[i])) return null;
        return new MatchSummary(end, @out, winner, p[0], p[1], p[2], p[3]);
    }
}

/// <summary>One accepted input of a replay and the match after it.</summary>
public readonly record struct ReplayStep(MatchInput Input, MatchOutcome Outcome, LudoMatch After);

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

/// <summary>
/// A log between the app and the server: one line, its inputs split by '.' (answers carry no line
/// breaks and a form does not escape a dot), posted in parts that each fit a form field.
/// </summary>
public static class MatchLogWire
{
    /// <summary>The endpoints: the app sends a finished match's log, and reads one of its own back.</summary>
    public const string Insert = "match_log_insert", Fetch = "match_log";
    public const int PartChars = 7000, MaxParts = 4;
    public const int MaxChars = PartChars * MaxParts;
    /// <summary>The form fields of the parts: "log1".."log4".</summary>
    public static string PartName(int i) => "log" + (i + 1).ToString(CultureInfo.InvariantCulture);

    public static string Encode(string log) => string.Join('.', log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    public static string Decode(string wire) => string.Join('\n', wire.Split('.', StringSplitOptions.RemoveEmptyEntries)) + "\n";

    /// <summary>The parts of a log's wire form; null when it is longer than <see cref="MaxChars"/>.</summary>
    public static string[]? Parts(string log)
    {
        var wire = Encode(log);
        if (wire.Length > MaxChars) return null;
        return Enumerable.Range(0, Math.Max(1, (wire.Length + PartChars - 1) / PartChars))
            .Select(i => wire.Substring(i * PartChars, Math.Min(PartChars, wire.Length - i * PartChars))).ToArray();
    }
}
