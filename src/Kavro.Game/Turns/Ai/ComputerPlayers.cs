// Computer players over the pure rules (Kavro.Protocol.Rules) and players (Kavro.Protocol.Players):
//   SeatPlayers.Choose(kind, state, die, random)   the token a "bot" or "sbot" seat moves
//   BotChoice, ExpertPlayer                         the normal player's seven levels, the expert's lookahead
//   Simulator, Statistics, Xoshiro256               whole matches without animation, figures, seeded draws
// Here, in the game: ComputerNames and Account/BotSchedule (computer names and the stored ten-match schedule).
using Kavro.Protocol;
using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns.Ai;

/// <summary>The computer seats as the game shows them; their choices are <see cref="SeatPlayers"/>'.</summary>
public static class ComputerPlayers
{
    public static ExpertPlayer Expert => SeatPlayers.Expert;

    /// <summary>The token id to move ("r1".."b4"), or "none" when nothing can move.</summary>
    public static string ChooseId(string kind, in MatchState state, int die, IRandomSource random) =>
        SeatPlayers.ChooseId(kind, in state, die, random);

    /// <summary>The words shown with a computer seat's name, beside the computer badge.</summary>
    public static string Label(string kind) => kind switch
    {
        SeatKind.ExpertComputer => "Expert computer",
        SeatKind.Computer => "Computer",
        _ => throw new ArgumentException($"Not a computer player kind: {kind}.", nameof(kind)),
    };
}
