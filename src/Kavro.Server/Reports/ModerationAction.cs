using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Reports;

/// <summary>What an operator did about a player, and when, recorded with the operator's name.</summary>
public sealed class ModerationAction
{
    public const string Warn = "warn", Mute = "mute", BlockOnline = "block_online", Lift = "lift";

    public long Id { get; set; }
    public long UserId { get; set; }
    public string Kind { get; set; } = "";
    /// <summary>Unix ms a mute or a block from online play ends; null for a block until lifted.</summary>
    public long? EndsAt { get; set; }
    public string Note { get; set; } = "";
    public string Operator { get; set; } = "";
    public long? ReportId { get; set; }
    /// <summary>When the player was shown a warning.</summary>
    public long? SeenAt { get; set; }
    public long CreatedAt { get; set; }
}

sealed class ModerationActionMap : IEntityTypeConfiguration<ModerationAction>
{
    public void Configure(EntityTypeBuilder<ModerationAction> e)
    {
        e.ToTable("moderation_actions");
        e.HasKey(a => a.Id);
        e.Property(a => a.Id).ValueGeneratedOnAdd();
    }
}
