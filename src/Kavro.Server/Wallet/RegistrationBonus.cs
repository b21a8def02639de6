namespace Kavro.Server.Wallet;

/// <summary>The sign-up bonus of a new account, called by registration once the account exists.</summary>
public static class RegistrationBonus
{
    public static async Task CreditAsync(IServiceProvider services, string mobile, CancellationToken ct = default)
    {
        var bonus = (await services.GetRequiredService<WalletSettings>().GetAsync(ct)).RegistrationBonus;
        if (bonus <= 0) return;
        var user = await services.GetRequiredService<Accounts.AccountService>().FindByMobileAsync(mobile, ct);
        if (user is not null) await services.GetRequiredService<Ledger>().CreditRegistrationAsync(user.Id, bonus, ct);
    }
}
