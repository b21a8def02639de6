namespace Kavro.Protocol.Rules;

/// <summary>Which game a match is: the full one, or the quick one where each seat plays its first
/// two tokens and the first to bring both home finishes.</summary>
public enum MatchVariant
{
    Full = 0,
    Quick = 1,
}
