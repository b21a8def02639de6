using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Reports;

/// <summary>A chat message or emoji the room service passed on at a table, kept so a report carries the service's own lines.</summary>
public sealed class ChatLine
{
    public long Id { get; set; }
    public string TableKey { get; set; } = "";
    public long UserId { get; set; }
    public string PlayerId { get; set; } = "";
    public string Name { get; set; } = "";
    public string Text { get; set; } = "";
    public long SentAt { get; set; }
}

sealed class ChatLineMap : IEntityTypeConfiguration<ChatLine>
{
    public void Configure(EntityTypeBuilder<ChatLine> e)
    {
        e.ToTable("chat_lines");
        e.HasKey(l => l.Id);
        e.Property(l => l.Id).ValueGeneratedOnAdd();
    }
}
