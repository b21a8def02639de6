namespace Kavro.Server.Tournaments;

/// <summary>A tournament with how full it is.</summary>
public sealed record TournamentView(Tournament T, int Entries)
{
    /// <summary>Percent of the size limit taken, 0 to 100.</summary>
    public int TotalEntry => T.SizeLimit <= 0 ? 100 : (int)Math.Min(100, Entries * 100L / T.SizeLimit);
}
