/*
 * Gives the shared KavroDb context its table of help messages.
 */
using Kavro.Server.Help;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public sealed partial class KavroDb
{
    public DbSet<HelpMessage> HelpMessages => Set<HelpMessage>();
}
