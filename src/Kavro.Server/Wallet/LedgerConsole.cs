using System.Globalization;
using System.Text;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using static Kavro.Server.Infrastructure.Html;

namespace Kavro.Server.Console
{
    /// <summary>Console pages of other features, linked from the console's header.</summary>
    public static class ConsoleLinks
    {
        public static readonly IReadOnlyList<(string Href, string Title)> Extra =
        [
            ("withdrawals", "Withdrawals"), ("ledger", "Ledger"), ("tournaments", "Tournaments"), ("notifications", "Notifications"),
        ];

        /// <summary>A time shown to operators, in the server's time zone.</summary>
        public static string When(TimeProvider clock, long unixMs) =>
            TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMs), clock.LocalTimeZone)
                .ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
    }
}

namespace Kavro.Server.Wallet
{
    using Kavro.Server.Console;

    /// <summary>Withdrawal decisions and the ledger's own check, on the operator console.</summary>
    public sealed class LedgerConsole : IApiModule
    {
        const string P = OperatorAuth.Path;

        public int Order => 200;

        static readonly (WithdrawalStatus Status, string Label, string Css)[] Decisions =
        [
            (WithdrawalStatus.Successful, "Mark paid", ""), (WithdrawalStatus.Failed, "Failed: return coins", "secondary"),
            (WithdrawalStatus.Cancelled, "Cancel: return coins", "danger"),
        ];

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
                WithdrawalStatus? filter = status is >= 0 and <= 3 ? (WithdrawalStatus)status.Value : status == -1 ? null : WithdrawalStatus.Processing;
                var rows = await withdrawals.ListAsync(filter, 200, ctx.RequestAborted);
                var ids = rows.Select(r => r.UserId).Distinct().ToList();
                var users = await db.Users.AsNoTracking().Where(u => ids.Contains(u.Id)).ToDictionaryAsync(u => u.Id, ctx.RequestAborted);
                var sb = new StringBuilder("<div class=\"card\"><h1>Withdrawals</h1><p>");
                foreach (var (v, label) in new[] { (0, "Processing"), (3, "Successful"), (2, "Failed"), (1, "Cancel"), (-1, "All") })
                    sb.Append($"<a class=\"button secondary\" href=\"{P}withdrawals?status={v}\">{label}</a> ");
                sb.Append("</p><p class=\"muted\">Pay the player outside the game first, then mark the request paid. Failed and Cancel return the held coins to the player's win balance.</p>");
                if (rows.Count == 0) sb.Append("<p class=\"muted\" id=\"no-withdrawals\">No requests.</p>");
                else
                {
                    sb.Append("<table id=\"withdrawals\"><tr><th>Requested</th><th>Player</th><th>Coins</th><th>Pay to</th><th>Status</th><th></th></tr>");
                    foreach (var w in rows)
                    {
                        var u = users.GetValueOrDefault(w.UserId);
                        var payTo = w.WxTmNo.Length > 0 ? $"Method 1: {E(w.WxTmNo)}"
                            : $"Method 2: {E(w.WxName)}, account {E(w.WxNo)}, {E(w.WxBankName)}, {E(w.WxIfscCode)}";
                        sb.Append($"<tr id=\"w-{w.Id}\"><td>{E(ConsoleLinks.When(clock, w.CreatedAt))}</td><td>{E(u?.Name)}<br><span class=\"muted\">{E(u?.Mobile)}</span></td>");
                        sb.Append($"<td>{E(w.Amount)}</td><td>{payTo}</td><td class=\"status\">{E(StatusText(w.Status))}</td><td>");
                        if (w.Status == WithdrawalStatus.Processing)
                            foreach (var (st, label, css) in Decisions)
                                sb.Append($"<form method=\"post\" action=\"{P}withdrawals/{w.Id}/status\">{ConsoleModule.Token(ctx)}<input type=\"hidden\" name=\"status\" value=\"{(int)st}\"><button class=\"{css}\" style=\"margin:2px 0\" name=\"decide\">{E(label)}</button></form>");
                        sb.Append("</td></tr>");
                    }
                    sb.Append("</table>");
                }
                return ConsoleModule.View(ctx, "Withdrawals", sb.Append("</div>").ToString());
            });

            ops.MapPost("withdrawals/{id:long}/status", async (HttpContext ctx, long id, Withdrawals withdrawals) =>
            {
                if (await ConsoleModule.BadForm(ctx) is { } bad) return bad;
                var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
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
                var sb = new StringBuilder("<div class=\"card\"><h1>Ledger</h1>");
                sb.Append(audit.Count == 0
                    ? "<p class=\"ok\" id=\"audit-ok\">Every balance equals the sum of its ledger rows.</p>"
                    : $"<p class=\"error\" id=\"audit-bad\">{E(audit.Count)} accounts differ from their ledger rows: {E(string.Join(", ", audit.Take(20).Select(a => a.UserId)))}</p>");
                sb.Append("<table id=\"totals\"><tr><th>Reason</th><th>Rows</th><th>Bonus</th><th>Special</th><th>Win</th></tr>");
                foreach (var t in totals)
                    sb.Append($"<tr><td>{E(t.Reason)}</td><td>{E(t.Count)}</td><td>{E(t.Bonus)}</td><td>{E(t.Special)}</td><td>{E(t.Win)}</td></tr>");
                sb.Append("</table></div>");
                var owed = await ctx.RequestServices.GetRequiredService<BalanceUpdates>().OwedAsync(TimeSpan.FromMinutes(30), ctx.RequestAborted);
                sb.Append("<div class=\"card\"><h2>Won, never settled</h2><p class=\"muted\">Won games whose settlement never reached the server (older than 30 minutes). Paying credits the prize exactly as the app's settlement would, once.</p>");
                if (owed.Count == 0) sb.Append("<p class=\"muted\" id=\"no-owed\">None.</p>");
                else
                {
                    sb.Append("<table id=\"owed\"><tr><th>Recorded</th><th>Player</th><th>Game</th><th>Prize</th><th></th></tr>");
                    foreach (var r in owed)
                        sb.Append($"<tr><td>{E(ConsoleLinks.When(clock, r.CreatedAt))}</td><td>{E(r.UserId)}</td><td>{(r.FreeGame ? "free game" : $"fee {E(r.Fee)}, {E(r.Seats)} seats")}</td><td>{E(r.Prize)}</td>")
                          .Append($"<td><form method=\"post\" action=\"{P}ledger/settle/{r.Id}\">{ConsoleModule.Token(ctx)}<button style=\"margin:0\">Pay prize</button></form></td></tr>");
                    sb.Append("</table>");
                }
                sb.Append("</div>");
                sb.Append($"<div class=\"card\"><h2>A player's rows</h2><form method=\"get\" action=\"{P}ledger\"><label for=\"mobile\">Mobile number</label>");
                sb.Append($"<input type=\"search\" id=\"mobile\" name=\"mobile\" value=\"{E(mobile)}\" maxlength=\"20\"><button type=\"submit\" id=\"find\">Show</button></form>");
                if (!string.IsNullOrWhiteSpace(mobile))
                {
                    var user = AccountRules.IsMobile(mobile.Trim()) ? await accounts.FindByMobileAsync(mobile.Trim(), ctx.RequestAborted) : null;
                    if (user is null) sb.Append("<p class=\"muted\" id=\"note\">No account has this number.</p>");
                    else
                    {
                        var rows = await ledger.Db.LedgerEntries.AsNoTracking().Where(e => e.UserId == user.Id)
                            .OrderByDescending(e => e.Id).Take(100).ToListAsync(ctx.RequestAborted);
                        sb.Append($"<p>{E(user.Name)}: bonus {E(user.BonusCoin)}, special {E(user.SpecialCoin)}, win {E(user.WinCoin)}</p>");
                        sb.Append("<table id=\"rows\"><tr><th>When</th><th>Reason</th><th>Change (bonus/special/win)</th><th>After</th><th>For</th></tr>");
                        foreach (var e in rows)
                            sb.Append($"<tr><td>{E(ConsoleLinks.When(clock, e.CreatedAt))}</td><td>{E(e.Reason)}</td><td>{E(e.BonusChange)} / {E(e.SpecialChange)} / {E(e.WinChange)}</td><td>{E(e.BonusAfter)} / {E(e.SpecialAfter)} / {E(e.WinAfter)}</td><td>{E(e.Reference)}</td></tr>");
                        sb.Append("</table>");
                    }
                }
                return ConsoleModule.View(ctx, "Ledger", sb.Append("</div>").ToString());
            });
        }
    }
}
