/*
 * Gives the database context its query sets for stored match logs, dice tallies and single online
 * rolls.
 */
using Kavro.Server.Replays;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public sealed partial class KavroDb
{
    public DbSet<MatchLogRow> MatchLogs => Set<MatchLogRow>();
    public DbSet<DiceTallyRow> DiceTallies => Set<DiceTallyRow>();
    public DbSet<OnlineRollRow> OnlineRolls => Set<OnlineRollRow>();
}
