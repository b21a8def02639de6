namespace Kavro.Protocol.Rules;

/// <summary>A move for the seat to play: a token index with the die value, or
/// <see cref="LudoRules.NoToken"/> when the roll moves nothing.</summary>
public readonly record struct Move(int Token, int Die)
{
    public static Move None(int die) => new(LudoRules.NoToken, die);
}
