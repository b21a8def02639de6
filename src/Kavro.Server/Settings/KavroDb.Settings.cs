/*
 * Gives the database context its set of stored settings rows.
 */
using Kavro.Server.Settings;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public sealed partial class KavroDb
{
    public DbSet<Setting> Settings => Set<Setting>();
}
