using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Accounts;

/// <summary>A player's account. Balances are whole coins and never below zero.</summary>
public sealed class User
{
    public long Id { get; set; }
    /// <summary>"USER" followed by the mobile number.</summary>
    public string PlayerId { get; set; } = "";
    public string Name { get; set; } = "";
    public string Mobile { get; set; } = "";
    /// <summary>The address as the player saved it ("Email (None)" included); may be empty.</summary>
    public string Email { get; set; } = "";
    /// <summary>Lower-cased address used for e-mail sign-in; null when <see cref="Email"/> is not an address.</summary>
    public string? EmailKey { get; set; }
    /// <summary>The player's own referral code, "RF" followed by the mobile number.</summary>
    public string ReferralId { get; set; } = "";
    public long BonusCoin { get; set; }
    public long SpecialCoin { get; set; }
    public long WinCoin { get; set; }
    /// <summary>Salted slow hash; the password itself is never stored.</summary>
    public string PasswordHash { get; set; } = "";
    public bool Blocked { get; set; }
    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}

sealed class UserMap : IEntityTypeConfiguration<User>
{
    public void Configure(EntityTypeBuilder<User> e)
    {
        e.ToTable("users");
        e.HasKey(u => u.Id);
        e.Property(u => u.Id).HasColumnName("id").ValueGeneratedOnAdd();
        e.Property(u => u.PlayerId).HasColumnName("player_id");
        e.Property(u => u.Name).HasColumnName("name");
        e.Property(u => u.Mobile).HasColumnName("mobile");
        e.Property(u => u.Email).HasColumnName("email");
        e.Property(u => u.EmailKey).HasColumnName("email_key");
        e.Property(u => u.ReferralId).HasColumnName("referral_id");
        e.Property(u => u.BonusCoin).HasColumnName("bonus_coin");
        e.Property(u => u.SpecialCoin).HasColumnName("special_coin");
        e.Property(u => u.WinCoin).HasColumnName("win_coin");
        e.Property(u => u.PasswordHash).HasColumnName("password_hash");
        e.Property(u => u.Blocked).HasColumnName("blocked");
        e.Property(u => u.CreatedAt).HasColumnName("created_at");
    }
}
