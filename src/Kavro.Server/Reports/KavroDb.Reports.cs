/*
 * Gives the database context its query sets for chat lines, player reports, operators' actions and
 * tables whose players share a connection.
 */
using Kavro.Server.Reports;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public sealed partial class KavroDb
{
    public DbSet<ChatLine> ChatLines => Set<ChatLine>();
    public DbSet<PlayerReport> PlayerReports => Set<PlayerReport>();
    public DbSet<ModerationAction> ModerationActions => Set<ModerationAction>();
    public DbSet<SharedTable> SharedTables => Set<SharedTable>();
}
