namespace Kavro.Server.Infrastructure;

public sealed class RateLimitOptions
{
    /// <summary>Wrong passwords per number (or e-mail address) in each window; a client address gets <see cref="AddressMultiplier"/> times as many. Right ones never count.</summary>
    public int SignInPerWindow { get; set; } = 10;
    /// <summary>Registrations per client address in each window.</summary>
    public int RegisterPerWindow { get; set; } = 5;
    /// <summary>Codes sent per number and per client address in each window.</summary>
    public int CodesPerWindow { get; set; } = 3;
    /// <summary>Code checks per client address in each window (each code also has its own try limit).</summary>
    public int CodeChecksPerWindow { get; set; } = 20;
    /// <summary>Help messages per client address in each window.</summary>
    public int FeedbackPerWindow { get; set; } = 10;
    /// <summary>A client address (a household, a carrier's NAT) gets this many times a number's allowance.</summary>
    public int AddressMultiplier { get; set; } = 5;
    public int WindowSeconds { get; set; } = 600;
}
