/*
 * Exposes the password-reset codes as a set that ResetCodes queries.
 */
using Kavro.Server.Reset;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public sealed partial class KavroDb
{
    public DbSet<ResetCode> ResetCodes => Set<ResetCode>();
}
