using System.Globalization;
using System.Text;

namespace Kavro.Protocol.Rules;

/// <summary>
/// A match as it was played: the state it started from, who sat where (kinds by seat - 1), the seed
/// its dice came from (0 when they came from elsewhere), and every input that was accepted, in order.
/// <see cref="Current"/> is always the fold of <see cref="LudoMatch.Play"/> over the inputs, so a
/// match rebuilt from its log is the match that wrote it.
/// </summary>
public sealed class MatchLog
{
    private readonly List<MatchInput> _inputs = new();

    public MatchLog(LudoMatch start, IReadOnlyList<string>? kinds = null, ulong seed = 0)
    {
        Start = start;
        Current = start;
        Kinds = kinds is { Count: 4 } ? [.. kinds.Select(k => k ?? "")] : ["", "", "", ""];
        Seed = seed;
    }

    public static MatchLog New(int seatCount, int firstSeat, IReadOnlyList<string>? kinds = null, ulong seed = 0,
                               MatchVariant variant = MatchVariant.Full) =>
        new(LudoMatch.New(seatCount, firstSeat, variant), kinds, seed);

    public LudoMatch Start { get; }
    public LudoMatch Current { get; private set; }
    public string[] Kinds { get; }
    public ulong Seed { get; }
    public IReadOnlyList<MatchInput> Inputs => _inputs;

    /// <summary>Plays an input; an accepted one is written down and becomes the current state.</summary>
    public MatchOutcome Play(MatchInput input)
    {
        var (next, outcome) = LudoMatch.Play(Current, input);
        if (!outcome.Accepted) return outcome;
        _inputs.Add(input);
        Current = next;
        return outcome;
    }

    /// <summary>The match rebuilt from the start state and the inputs.</summary>
    public LudoMatch Replay()
    {
        var state = Start;
        foreach (var input in _inputs)
        {
            var step = LudoMatch.Play(state, input);
            if (!step.Outcome.Accepted) throw new InvalidOperationException($"The log does not replay: {input} was refused ({step.Outcome.Reason})");
            state = step.State;
        }
        return state;
    }

    /// <summary>The word after a quick match's header; a full match's header has none, as every log had before.</summary>
    public const string QuickWord = "quick";

    /// <summary>The log as text: a header line, then one input a line. Only a match that started from
    /// a new board can be written this way.</summary>
    public string Write()
    {
        var fresh = LudoMatch.New(Start.SeatCount, Start.Board.Seat, Start.Variant);
        if (!Start.Equals(fresh)) throw new InvalidOperationException("Only a match from a new board has a text form.");
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"match {Start.SeatCount} {Start.Board.Seat} {string.Join(',', Kinds.Select(k => k.Length == 0 ? "-" : k))} {Seed}");
        sb.Append(Start.Variant == MatchVariant.Quick ? " " + QuickWord + "\n" : "\n");
        foreach (var input in _inputs) sb.Append(input.ToString()).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads <see cref="Write"/>'s text and plays it; null when it is not a log or does not replay.</summary>
    public static MatchLog? Read(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0) return null;
        var head = lines[0].Split(' ');
        var inv = CultureInfo.InvariantCulture;
        // A header without the variant word is a full match: every log written before there was a quick one.
        var variant = head.Length == 6 && head[5] == QuickWord ? MatchVariant.Quick : MatchVariant.Full;
        if (head.Length is not (5 or 6) || head.Length == 6 && variant != MatchVariant.Quick || head[0] != "match"
            || !int.TryParse(head[1], NumberStyles.None, inv, out var seats) || seats is not (2 or 4)
            || !int.TryParse(head[2], NumberStyles.None, inv, out var first) || !LudoRules.SeatsInPlay(seats).Contains(first)
            || !ulong.TryParse(head[4], NumberStyles.None, inv, out var seed))
            return null;
        var kinds = head[3].Split(',').Select(k => k == "-" ? "" : k).ToArray();
        if (kinds.Length != 4) return null;
        var log = New(seats, first, kinds, seed, variant);
        foreach (var line in lines.Skip(1))
            if (MatchInput.Parse(line) is not { } input || !log.Play(input).Accepted) return null;
        return log;
    }
}
