namespace Kavro.Engine;

/// <summary>A failed step of a headless run, with what went wrong in words.</summary>
public sealed class HostException(string message) : Exception(message);
