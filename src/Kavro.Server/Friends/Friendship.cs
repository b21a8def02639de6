using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Friends;

/// <summary>Two players as friends, or one's request to the other while <see cref="Accepted"/> is false.</summary>
public sealed class Friendship
{
    public long Id { get; set; }
    /// <summary>The one who asked.</summary>
    public long UserId { get; set; }
    public long FriendId { get; set; }
    public bool Accepted { get; set; }
    public long CreatedAt { get; set; }
}

sealed class FriendshipMap : IEntityTypeConfiguration<Friendship>
{
    public void Configure(EntityTypeBuilder<Friendship> e)
    {
        e.ToTable("friendships");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
    }
}
