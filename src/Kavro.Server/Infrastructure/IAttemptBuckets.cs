namespace Kavro.Server.Infrastructure;

/// <summary>
/// Buckets of tries that drain at their limit per window. In this process's memory, or in Redis when the
/// server is told one ("Kavro:Redis"), so every server behind a proxy counts the same tries and adding
/// servers adds no guesses. The clock is the caller's, so each server's tries meet on one time line.
/// </summary>
public interface IAttemptBuckets
{
    /// <summary>For each bucket, whether it has room for one more try.</summary>
    Task<bool[]> RoomAsync(Bucket[] buckets, TimeSpan window, DateTimeOffset now);

    /// <summary>One more try in each bucket when all have room (or <paramref name="always"/>); false counts nothing.</summary>
    Task<bool> TryCountAsync(Bucket[] buckets, TimeSpan window, DateTimeOffset now, bool always = false);

    /// <summary>Takes back one try from each bucket.</summary>
    Task UncountAsync(Bucket[] buckets, TimeSpan window, DateTimeOffset now);
}
