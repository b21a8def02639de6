/*
 * Maps a block between two players to a row of player_blocks, keyed by its own number rather than
 * by the pair.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Friends;

/// <summary>One player blocked another.</summary>
public sealed class PlayerBlock
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public long BlockedId { get; set; }
    public long CreatedAt { get; set; }
}

sealed class PlayerBlockMap : IEntityTypeConfiguration<PlayerBlock>
{
    public void Configure(EntityTypeBuilder<PlayerBlock> e)
    {
        e.ToTable("player_blocks");
        e.HasKey(x => x.Id);
        // The number is generated on insert, so new rows leave Id unset.
        e.Property(x => x.Id).ValueGeneratedOnAdd();
    }
}
