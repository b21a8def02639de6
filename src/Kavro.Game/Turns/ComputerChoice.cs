using Kavro.Protocol;
using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>
/// The computer seats' token choice: the normal computer player's preference levels for "bot"
/// seats, the expert's lookahead over the real dice odds for "sbot" seats.
/// </summary>
public sealed class ComputerChoice : ITokenChooser
{
    private readonly MatchRecord.SetUp _seats;

    /// <summary>The chooser of one game's computer seats, which reads that game's seat kinds.</summary>
    public ComputerChoice(MatchRecord.SetUp seats) => _seats = seats;

    public (string Id, int Level) Choose(string kind, in MatchState state, int die, Random random)
    {
        var (token, level) = SeatPlayers.Choose(kind, in state, die, new SystemRandom(random), BotSeats(state.SeatCount));
        return (token == LudoRules.NoToken ? "none" : LudoRules.TokenId(token), level);
    }

    /// <summary>The seats at this table that the normal computer player plays, bit s for seat s. At a
    /// private table the other player's seat is marked "bot" but a person plays it.</summary>
    private int BotSeats(int seatCount)
    {
        if (_seats.GamePlayType == GameType.Online || _seats.Kinds is not { } types) return 0;
        int mask = 0;
        foreach (int s in LudoRules.SeatsInPlay(seatCount)) mask |= 1 << s;
        return SeatPlayers.BotSeats(types) & mask;
    }

    /// <summary>The app's random source, for the one random pick among equal tokens.</summary>
    public sealed class SystemRandom(Random random) : IRandomSource
    {
        public int Next(int maxExclusive) => random.Next(maxExclusive);
    }
}
