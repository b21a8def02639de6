namespace Kavro.Server.Infrastructure;

public sealed class ResetOptions
{
    /// <summary>How long a one-time code stays good.</summary>
    public int CodeLifetimeSeconds { get; set; } = 600;
    /// <summary>Wrong entries a code survives, counting the check and the update together.</summary>
    public int MaxTries { get; set; } = 5;
}
