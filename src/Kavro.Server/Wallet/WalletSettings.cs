using Microsoft.Extensions.Options;

namespace Kavro.Server.Wallet;

/// <summary>The app settings the money rules depend on, read fresh for each operation.</summary>
public sealed record MoneySettings(long FreeBonus, long MinWithdrawal, long MinPurchase, int FreeGamesPerDay);

public sealed class WalletSettings(IServiceProvider services, IOptions<WalletOptions> options)
{
    public Task<MoneySettings> GetAsync(CancellationToken ct = default)
    {
        _ = services;
        return Task.FromResult(new MoneySettings(0, 500, 100, options.Value.FreeGamesPerDay));
    }
}
