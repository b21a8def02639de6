using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;
using static Kavro.Protocol.Rules.LudoRules;

namespace Kavro.Protocol.Tests.Replays;

/// <summary>Whole matches played from a seed, with every kind of input a board writes.</summary>
public static class SeededMatches
{
    // What is replayed matters here, not the expert's strength: one roll of lookahead keeps it quick.
    private static readonly ExpertPlayer Shallow = new(new ExpertSettings { Depth = 1 });

    /// <summary>Seat kinds for each way a match is played, by the seats in play (two seats: 2 and 4).</summary>
    public static readonly TheoryData<string, string> Modes = new()
    {
        { "vspc", "bot,bot,bot,human" },
        { "vspc", "bot,human" },
        { "vsmp", "sbot,human" },
        { "vsmp", "bot,bot,sbot,human" },
        { "pvt", "human,human" },
        { "tournament", "bot,human" },
        { "vsplayer", "human,human,human,human" },
    };

    /// <summary>How often the "human" seat acts by itself: one time in N it leaves, lets the time run
    /// out before its roll, and lets it run out after rolling.</summary>
    public readonly record struct HumanOdds(int Leave, int TimeoutBeforeRoll, int TimeoutAfterRoll)
    {
        /// <summary>Long matches that mostly play out.</summary>
        public static readonly HumanOdds Rarely = new(400, 12, 6);
        /// <summary>Short matches with many leaves and timeouts.</summary>
        public static readonly HumanOdds Often = new(50, 8, 4);
    }

    public static MatchLog Play(string kindList, ulong seed) => Play(kindList.Split(','), new Xoshiro256(seed), seed, HumanOdds.Rarely);

    /// <summary>A seeded match with every kind of input: the "human" seat rolls by itself now and
    /// then, lets the time run out now and then, and leaves once in a while; the others choose as
    /// their kind does.</summary>
    public static MatchLog Play(string[] kinds, Xoshiro256 dice, ulong seed, HumanOdds odds, MatchVariant variant = MatchVariant.Full)
    {
        var seats = SeatsInPlay(kinds.Length).ToArray();
        var bySeat = new string[4];
        for (var i = 0; i < kinds.Length; i++) bySeat[seats[i] - 1] = kinds[i];
        var log = MatchLog.New(kinds.Length, seats[dice.Next(seats.Length)], bySeat, seed, variant);
        while (!log.Current.IsOver)
        {
            var seat = log.Current.Seat;
            var kind = bySeat[seat - 1];
            var human = kind == SeatKind.Human;
            if (human && dice.Next(odds.Leave) == 0) { log.Play(MatchInput.Leave(seat)); break; }
            if (human && dice.Next(odds.TimeoutBeforeRoll) == 0) log.Play(MatchInput.Timeout(seat));
            if (log.Current.IsOver) break;
            var o = log.Play(MatchInput.Roll(seat, dice.RollDie()));
            if (o.Kind != OutcomeKind.Rolled) continue;
            if (human)
            {
                if (dice.Next(odds.TimeoutAfterRoll) == 0) log.Play(MatchInput.Timeout(seat));
                else log.Play(MatchInput.Move(seat, FirstToken(seat) + System.Numerics.BitOperations.TrailingZeroCount(o.Movable)));
            }
            else if (kind == SeatKind.ExpertComputer) log.Play(MatchInput.Move(seat, Shallow.Choose(log.Current.Board, log.Current.Die)));
            else log.Play(MatchInput.Move(seat, SeatPlayers.Choose(kind, log.Current, dice).Token));
        }
        return log;
    }
}
