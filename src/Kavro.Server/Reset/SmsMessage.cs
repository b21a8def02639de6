namespace Kavro.Server.Reset;

/// <summary>A text message as the phone would show it.</summary>
public sealed record SmsMessage(long Sequence, DateTimeOffset At, string Mobile, string Text);
