
namespace Kavro.Server.Wallet;

/// <summary>The change an entry fee makes to the balances (all parts negative or zero).</summary>
public static class FeeSplitChange
{
    extension(FeeSplit split)
    {
        public Coins Change => new(-split.BonusUsed, -split.SpecialUsed, -split.WinUsed);
    }
}
