using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>Picks the token a computer seat moves with the number it rolled. The die is never its business.</summary>
public interface ITokenChooser
{
    /// <summary>The token id to move ("none" when nothing can move) and the preference level that chose it
    /// (0 for a search that has no levels).</summary>
    (string Id, int Level) Choose(string kind, in MatchState state, int die, Random random);
}
