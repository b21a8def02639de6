namespace Kavro.Protocol.Rules;

/// <summary>One accepted input of a replay and the match after it.</summary>
public readonly record struct ReplayStep(MatchInput Input, MatchOutcome Outcome, LudoMatch After);
