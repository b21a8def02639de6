/*
 * Gives the database context its wallet-related entity sets, so a ledger operation can query and
 * save them inside its own transaction.
 */
using Kavro.Server.Matches;
using Kavro.Server.Referral;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public sealed partial class KavroDb
{
    /// <summary>
    /// WalletScope.PostAsync inserts these rows with raw SQL, so a renamed column must change there
    /// too.
    /// </summary>
    public DbSet<LedgerEntry> LedgerEntries => Set<LedgerEntry>();
    public DbSet<CoinMatch> CoinMatches => Set<CoinMatch>();
    public DbSet<GameRecord> GameRecords => Set<GameRecord>();
    public DbSet<PurchaseOrder> PurchaseOrders => Set<PurchaseOrder>();
    public DbSet<Withdrawal> Withdrawals => Set<Withdrawal>();
    public DbSet<AdCredit> AdCredits => Set<AdCredit>();
    public DbSet<ReferralLink> Referrals => Set<ReferralLink>();
}
