namespace Kavro.Protocol.Players;

/// <summary>Uniform random integers for the computer players' own choices (never for a die's
/// number beyond a fair draw).</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in 0..<paramref name="maxExclusive"/> - 1.</summary>
    int Next(int maxExclusive);
}
