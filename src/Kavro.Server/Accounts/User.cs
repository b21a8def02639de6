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
        e.Property(u => u.Id).ValueGeneratedOnAdd();
    }
}
