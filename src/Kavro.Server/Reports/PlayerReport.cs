using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Reports;

/// <summary>A player's report about another at the same table, with the table's last chat lines as the service kept them.</summary>
public sealed class PlayerReport
{
    public long Id { get; set; }
    public long ReporterId { get; set; }
    public long ReportedId { get; set; }
    public string TableKey { get; set; } = "";
    /// <summary>One of <see cref="Protocol.Rooms.ReportReasons"/>.</summary>
    public string Reason { get; set; } = "";
    public string Text { get; set; } = "";
    /// <summary>The attached lines, as JSON (<see cref="ReportLine"/>).</summary>
    public string Lines { get; set; } = "[]";
    public bool Handled { get; set; }
    public long CreatedAt { get; set; }
}

sealed class PlayerReportMap : IEntityTypeConfiguration<PlayerReport>
{
    public void Configure(EntityTypeBuilder<PlayerReport> e)
    {
        e.ToTable("player_reports");
        e.HasKey(r => r.Id);
        e.Property(r => r.Id).ValueGeneratedOnAdd();
    }
}
