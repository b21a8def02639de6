/*
 * Lets an operator decide withdrawals and inspect the ledger through four routes under
 * OperatorAuth.Path, which share one group and so one authorization policy. The two GET routes
 * gather data and render it as a page; the two POST routes run BadForm first, make one change
 * through Withdrawals or BalanceUpdates, then redirect to the matching GET page, so reloading that
 * page repeats no change. The changes themselves live in those services, and nothing is written
 * here directly.
 */
using System.Globalization;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Console;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Wallet;

/// <summary>Withdrawal decisions and the ledger's own check, on the operator console.</summary>
public sealed class LedgerConsole : IApiModule
{
    const string P = OperatorAuth.Path;

    public int Order => 200;

    internal static readonly (WithdrawalStatus Status, string Label, string Css)[] Decisions =
    [
        (WithdrawalStatus.Successful, "Mark paid", ""), (WithdrawalStatus.Failed, "Failed: return coins", "secondary"),
        (WithdrawalStatus.Cancelled, "Cancel: return coins", "danger"),
    ];

    /// <summary>
    /// Processing, Cancelled and Failed are matched by name and the rest falls to "Successful", so
    /// a status added to the enum would read as paid until it gets its own arm.
    /// </summary>
    public static string StatusText(WithdrawalStatus s) => s switch
    {
        WithdrawalStatus.Processing => "Processing",
        WithdrawalStatus.Cancelled => "Cancel",
        WithdrawalStatus.Failed => "Failed",
        _ => "Successful",
    };

    public void Map(IEndpointRouteBuilder app)
    {
        var ops = app.MapGroup(P).RequireAuthorization(OperatorAuth.Policy);

        ops.MapGet("withdrawals", async (HttpContext ctx, Withdrawals withdrawals, KavroDb db, TimeProvider clock, int? status) =>
        {
            // A status of 0 to 3 filters by that value, -1 passes a null filter, and a missing or
            // other number falls back to Processing: ?status=7 shows the same rows as no status.
            WithdrawalStatus? filter = status is >= 0 and <= 3 ? (WithdrawalStatus)status.Value : status == -1 ? null : WithdrawalStatus.Processing;
            var rows = await withdrawals.ListAsync(filter, 200, ctx.RequestAborted);
            var ids = rows.Select(r => r.UserId).Distinct().ToList();
            // One query loads the users of all rows instead of one query per row. An id with no
            // user is simply absent from the dictionary.
            var users = await db.Users.AsNoTracking().Where(u => ids.Contains(u.Id)).ToDictionaryAsync(u => u.Id, ctx.RequestAborted);
            var shown = filter is { } f ? (int)f : -1;
            return ConsoleModule.View<WithdrawalsPage>(ctx, new { Rows = rows, Users = users, Clock = clock, Shown = shown });
        });

        ops.MapPost("withdrawals/{id:long}/status", async (HttpContext ctx, long id, Withdrawals withdrawals) =>
        {
            if (await ConsoleModule.BadForm(ctx) is { } bad) return bad;
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            // NumberStyles.None takes digits only, so "2" passes while "+2", " 2" and a missing
            // field do not. 0 is outside the range, so this route can't ask for it. A rejected
            // value changes nothing, and the operator is still sent back to the list.
            if (int.TryParse(form["status"], NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s is >= 1 and <= 3)
                await withdrawals.SetStatusAsync(id, (WithdrawalStatus)s, ctx.RequestAborted);
            return Results.Redirect(P + "withdrawals");
        });

        ops.MapPost("ledger/settle/{id:long}", async (HttpContext ctx, long id, BalanceUpdates updates) =>
        {
            if (await ConsoleModule.BadForm(ctx) is { } bad) return bad;
            await updates.SettleOwedAsync(id, ctx.RequestAborted);
            return Results.Redirect(P + "ledger");
        });

        ops.MapGet("ledger", async (HttpContext ctx, Ledger ledger, AccountService accounts, TimeProvider clock, string? mobile) =>
        {
            var totals = await ledger.TotalsAsync(ctx.RequestAborted);
            var audit = await ledger.AuditAsync(ctx.RequestAborted);
            var owed = await ctx.RequestServices.GetRequiredService<BalanceUpdates>().OwedAsync(TimeSpan.FromMinutes(30), ctx.RequestAborted);
            User? user = null;
            IReadOnlyList<LedgerEntry> rows = [];
            if (!string.IsNullOrWhiteSpace(mobile))
            {
                // A malformed number skips the lookup and ends like an unknown one, with a null
                // user and no entries.
                user = AccountRules.IsMobile(mobile.Trim()) ? await accounts.FindByMobileAsync(mobile.Trim(), ctx.RequestAborted) : null;
                if (user is not null)
                    rows = await ledger.Db.LedgerEntries.AsNoTracking().Where(e => e.UserId == user.Id)
                        .OrderByDescending(e => e.Id).Take(100).ToListAsync(ctx.RequestAborted);
            }
            return ConsoleModule.View<LedgerPage>(ctx, new { Totals = totals, Audit = audit, Owed = owed, Clock = clock, Mobile = mobile, User = user, Rows = rows });
        });
    }
}
