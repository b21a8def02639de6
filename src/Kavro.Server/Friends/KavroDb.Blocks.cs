/*
 * Exposes the block rows that Blocks queries on the shared context.
 */
using Kavro.Server.Friends;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public sealed partial class KavroDb
{
    public DbSet<Block> Blocks => Set<Block>();
}
