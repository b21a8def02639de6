namespace Kavro.Game.Replays;

/// <summary>What the replay screen is opened with: the match to show and where it goes back to.</summary>
public sealed record ReplayRequest(ArchivedMatch Match, ReturnPoint Back);
