/*
 * Adds the notifications table to the shared database context as a typed set.
 */
using Kavro.Server.Notifications;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public sealed partial class KavroDb
{
    public DbSet<Notification> Notifications => Set<Notification>();
}
