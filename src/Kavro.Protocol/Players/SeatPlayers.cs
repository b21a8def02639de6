using Kavro.Protocol.Rules;

namespace Kavro.Protocol.Players;

/// <summary>
/// The token choice of a computer seat by its kind: "bot" (the normal computer player's levels) or
/// "sbot" (the expert's lookahead). Both roll the same fair die; only the choice differs.
/// </summary>
public static class SeatPlayers
{
    /// <summary>The expert: immutable, safe to share.</summary>
    public static readonly ExpertPlayer Expert = new();

    /// <summary>The token index to move and the level that chose it (0 for the expert, whose search
    /// has no levels), or (-1, 0) when nothing can move. <paramref name="botSeats"/>: bit s for each
    /// seat s that the normal computer player plays, which the expert expects to follow its preferences.</summary>
    public static (int Token, int Level) Choose(string kind, in MatchState state, int die, IRandomSource random, int botSeats = 0) => kind switch
    {
        SeatKind.ExpertComputer => (Expert.Choose(in state, die, botSeats), 0),
        SeatKind.Computer => BotChoice.Choose(state.Positions, state.Seat, die, random),
        _ => throw new ArgumentException($"Not a computer player kind: {kind}.", nameof(kind)),
    };

    /// <summary>The token id to move ("r1".."b4"), or "none" when nothing can move.</summary>
    public static string ChooseId(string kind, in MatchState state, int die, IRandomSource random, int botSeats = 0)
    {
        var token = Choose(kind, in state, die, random, botSeats).Token;
        return token == LudoRules.NoToken ? "none" : LudoRules.TokenId(token);
    }

    /// <summary>The choice for the seat to move of a match waiting for one.</summary>
    public static (int Token, int Level) Choose(string kind, in LudoMatch match, IRandomSource random, int botSeats = 0) =>
        Choose(kind, in match.Board, match.Die, random, botSeats);

    /// <summary>The seats played by the normal computer player among seat kinds by seat - 1, bit s for seat s.</summary>
    public static int BotSeats(IReadOnlyList<string> kinds)
    {
        int mask = 0;
        for (int s = 1; s <= Math.Min(4, kinds.Count); s++)
            if (kinds[s - 1] == SeatKind.Computer) mask |= 1 << s;
        return mask;
    }
}
