namespace Kavro.Server.Infrastructure;

/// <summary>One bucket: its key and how many tries it holds before it is full.</summary>
public readonly record struct Bucket(string Key, int Limit);
