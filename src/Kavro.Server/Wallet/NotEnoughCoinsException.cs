namespace Kavro.Server.Wallet;

/// <summary>Thrown inside a wallet operation when a change would take a balance below zero.</summary>
public sealed class NotEnoughCoinsException() : Exception("The balance does not cover the change.");
