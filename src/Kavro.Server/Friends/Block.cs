using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Friends;

/// <summary>One player has blocked another: no chat between them, never seated together by a search.</summary>
public sealed class Block
{
    public long BlockerId { get; set; }
    public long BlockedId { get; set; }
    public long CreatedAt { get; set; }
}

sealed class BlockMap : IEntityTypeConfiguration<Block>
{
    public void Configure(EntityTypeBuilder<Block> e)
    {
        e.ToTable("blocks");
        e.HasKey(b => new { b.BlockerId, b.BlockedId });
    }
}
