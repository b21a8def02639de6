/*
 * Adds the account side to the context: users and their devices' key hashes.
 */
using Kavro.Server.Accounts;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public sealed partial class KavroDb
{
    public DbSet<User> Users => Set<User>();
    public DbSet<KnownDevice> DeviceKeys => Set<KnownDevice>();
}
