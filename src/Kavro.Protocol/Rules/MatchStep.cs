namespace Kavro.Protocol.Rules;

/// <summary>The state after an input and what the input did.</summary>
public readonly record struct MatchStep(LudoMatch State, MatchOutcome Outcome);
