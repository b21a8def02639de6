/*
 * Exposes the friendship rows FriendBook works on, and the PlayerBlock rows.
 */
using Kavro.Server.Friends;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public sealed partial class KavroDb
{
    public DbSet<Friendship> Friendships => Set<Friendship>();
    public DbSet<PlayerBlock> PlayerBlocks => Set<PlayerBlock>();
}
