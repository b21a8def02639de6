namespace Kavro.Game.Platform;

/// <summary>A push notification as the banner shows it.</summary>
public sealed record PushMessage(string Title, string Text);
