// Computer players over the pure rules (Kavro.Protocol.Rules):
//   ComputerPlayers.ChooseId(kind, state, die, random)  the token a "bot" or "sbot" seat moves
//   BotChoice.Choose / LevelOf                            the normal player's seven levels
//   ExpertPlayer                                          the expert's expectimax choice
//   name_list, BotSchedule                                computer names and the ten-match schedule
//   Simulator, Statistics, Xoshiro256                     whole matches without animation, figures, seeded draws
// Build the state from the board's records with MatchState.From(positions, points, homes, seat, seats, chance).
using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns.Ai;

/// <summary>
/// The token choice of a computer seat, by player kind: "bot" (the normal computer player) or
/// "sbot" (the expert). Both roll the same fair die; only the choice differs.
/// </summary>
public static class ComputerPlayers
{
    /// <summary>The game's expert: immutable, safe to share.</summary>
    public static readonly ExpertPlayer Expert = new();

    /// <summary>The token id to move ("r1".."b4"), or "none" when nothing can move.</summary>
    public static string ChooseId(string kind, in MatchState state, int die, IRandomSource random) => kind switch
    {
        "sbot" => Expert.ChooseId(in state, die),
        "bot" => BotChoice.ChooseId(state.Positions, state.Seat, die, random),
        _ => throw new ArgumentException($"Not a computer player kind: {kind}.", nameof(kind)),
    };

    /// <summary>The words shown with a computer seat's name, beside the computer badge.</summary>
    public static string Label(string kind) => kind switch
    {
        "sbot" => "Expert computer",
        "bot" => "Computer",
        _ => throw new ArgumentException($"Not a computer player kind: {kind}.", nameof(kind)),
    };
}
