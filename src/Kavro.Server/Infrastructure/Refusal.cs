namespace Kavro.Server.Infrastructure;

/// <summary>The endpoint's refusal, kept as metadata so the rate limiter and error paths answer with it.</summary>
public sealed record Refusal(Answer Answer);
