namespace Kavro.Game.Tournament;

/// <summary>Who sends a match's score: the result screen, the leave dialog or the turn timer.</summary>
public enum ScoreSender { Result, Leave, Timer }
