using Kavro.Protocol;
using Kavro.Protocol.Rules;
using Kavro.Game.Turns.Ai;
using Kavro.Protocol.Players;

namespace Kavro.Game.Turns;

/// <summary>
/// The computer seats' token choice: the normal computer player's preference levels for "bot"
/// seats, the expert's lookahead over the real dice odds for "sbot" seats.
/// </summary>
public sealed class ComputerChoice : ITokenChooser
{
    public static readonly ComputerChoice Instance = new();
    private readonly ExpertPlayer _expert = new();

    public (string Id, int Level) Choose(string kind, in MatchState state, int die, Random random)
    {
        if (kind == SeatKind.sbot) return (_expert.ChooseId(in state, die), 0);
        TokenPositions p = state.Positions;
        var (token, level) = BotChoice.Choose(p, state.Seat, die, new SystemRandom(random));
        return (token == LudoRules.NoToken ? "none" : LudoRules.TokenId(token), level);
    }

    /// <summary>The app's random source, for the one random pick among equal tokens.</summary>
    private sealed class SystemRandom(Random random) : IRandomSource
    {
        public int Next(int maxExclusive) => random.Next(maxExclusive);
    }
}
