using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>
/// The computer seats' token choice: the normal computer player's preference levels for "bot"
/// seats, the expert's lookahead over the real dice odds for "sbot" seats.
/// </summary>
public sealed class ComputerChoice : ITokenChooser
{
    public static readonly ComputerChoice Instance = new();

    public (string Id, int Level) Choose(string kind, in MatchState state, int die, Random random)
    {
        var (token, level) = SeatPlayers.Choose(kind, in state, die, new SystemRandom(random));
        return (token == LudoRules.NoToken ? "none" : LudoRules.TokenId(token), level);
    }

    /// <summary>The app's random source, for the one random pick among equal tokens.</summary>
    public sealed class SystemRandom(Random random) : IRandomSource
    {
        public int Next(int maxExclusive) => random.Next(maxExclusive);
    }
}
