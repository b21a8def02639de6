using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Help;

/// <summary>A message sent from the app's help form.</summary>
public sealed class HelpMessage
{
    public long Id { get; set; }
    public string Phone { get; set; } = "";
    public string Email { get; set; } = "";
    public string Message { get; set; } = "";
    /// <summary>"login" when sent before sign-in, "help" from inside the app.</summary>
    public string Origin { get; set; } = "";
    public bool Handled { get; set; }
    public long CreatedAt { get; set; }
}

sealed class HelpMessageMap : IEntityTypeConfiguration<HelpMessage>
{
    public void Configure(EntityTypeBuilder<HelpMessage> e)
    {
        e.ToTable("help_messages");
        e.HasKey(m => m.Id);
        e.Property(m => m.Id).ValueGeneratedOnAdd();
    }
}
