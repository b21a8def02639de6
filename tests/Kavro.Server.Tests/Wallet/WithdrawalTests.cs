/*
 * Exercises withdrawals through the app's endpoints and the Withdrawals service on each backend.
 * An accepted request takes the coins out of the win balance at once; the operator's decision then
 * either leaves them out or returns them. Every request goes through WithdrawAsync, where "1"
 * means accepted and "2" refused.
 */
using System.Globalization;
using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests.Wallet;

public class WithdrawalTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Signs the request correctly unless a token is given, so a refusal can be traced to the one
    /// value a test changes.
    /// </summary>
    static async Task<string> WithdrawAsync(Player p, long previous, string amount, string? token = null, string upi = "asha@upi")
    {
        var prev = previous.ToString(CultureInfo.InvariantCulture);
        token ??= RequestSignature.Sign(Player.Key, p.Id, prev, amount);
        return KavroTestServer.Element1(await p.PostAsync("with2", ("wx_name", ""), ("user_id", p.Id), ("previous_wx_value", prev),
            ("wx_value", amount), ("wx_no", ""), ("wx_b_name", ""), ("wx_ic_code", ""), ("wx_tm_no", upi), ("token", token)));
    }

    /// <summary>
    /// Each row breaks one rule against a win balance of 600. A null token asks for a valid
    /// signature, and "5e2" equals 500 as a number but is still refused for its notation.
    /// </summary>
    public static IEnumerable<object[]> Refusals =>
    [
        [600L, "601", null!, "asha@upi"],   // above the win balance
        [600L, "499", null!, "asha@upi"],   // below the minimum of 500
        [599L, "500", null!, "asha@upi"],   // not the current win balance
        [600L, "5e2", null!, "asha@upi"],
        [600L, "500", "forged", "asha@upi"],
        [600L, "500", null!, ""],           // no payout details
    ];

    [Theory, Backends(nameof(Refusals))]
    public async Task A_refused_withdrawal_holds_nothing(string backend, long previous, string amount, string? token, string upi)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 0, 600);
        Assert.Equal("2", await WithdrawAsync(p, previous, amount, token, upi));
        Assert.Equal((0L, 0L, 600L), await p.BalancesAsync());
        Assert.Equal("0", KavroTestServer.Element1(await p.PostAsync("coin_out_his", ("user_id", p.Id))));
    }

    [Theory, Backends]
    public async Task A_withdrawal_holds_the_coins_until_an_operator_decides(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 0, 1200);
        Assert.Equal("1", await WithdrawAsync(p, 1200, "500"));
        // It still states 1200 although 700 is left, and is answered as a success without taking
        // another 500.
        Assert.Equal("1", await WithdrawAsync(p, 1200, "500"));             // the app repeating it: held once
        Assert.Equal((0L, 0L, 700L), await p.BalancesAsync());
        Assert.Equal("1", await WithdrawAsync(p, 700, "600"));
        Assert.Equal((0L, 0L, 100L), await p.BalancesAsync());

        // The query isn't limited to this player, so only the two highest ids are used: 500 first,
        // then 600.
        var ids = await s.InScopeAsync(async sp => await sp.GetRequiredService<KavroDb>().Withdrawals
            .Where(w => w.Amount == 500 || w.Amount == 600).OrderBy(w => w.Id).Select(w => w.Id).ToListAsync());
        var withdrawals = (Func<IServiceProvider, Withdrawals>)(sp => sp.GetRequiredService<Withdrawals>());
        Assert.True(await s.InScopeAsync(sp => withdrawals(sp).SetStatusAsync(ids[^2], WithdrawalStatus.Successful)));
        Assert.True(await s.InScopeAsync(sp => withdrawals(sp).SetStatusAsync(ids[^1], WithdrawalStatus.Failed)));
        Assert.False(await s.InScopeAsync(sp => withdrawals(sp).SetStatusAsync(ids[^1], WithdrawalStatus.Cancelled))); // decided once
        // The failed 600 came back once, 100 + 600 = 700, while the successful 500 stays out.
        Assert.Equal((0L, 0L, 700L), await p.BalancesAsync());

        var rows = (await p.PostAsync("coin_out_his", ("user_id", p.Id))).Split('*')[1..].Select(r => r.Split('|')).ToList();
        // Newest first, as status and amount: 2 is failed, 3 is successful.
        Assert.Equal([["2", "600"], ["3", "500"]], rows.Select(r => new[] { r[1], r[2] }));
        await s.AssertLedgerBalancesAsync();
    }
}
