namespace Kavro.Server.Accounts;

/// <summary>Who is signing in: the number (or e-mail address), the client address and the device key sent, if any.</summary>
public readonly record struct SignInAttempt(string Login, string Address, string? DeviceKey);
