using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Kavro.Server.Accounts;
using Kavro.Server.Help;
using Kavro.Server.Infrastructure;
using Kavro.Server.Reset;
using Kavro.Server.Settings;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using static Kavro.Server.Infrastructure.Html;

namespace Kavro.Server.Console;

/// <summary>The operator console under /ops/: settings, help messages, accounts and the SMS sink.</summary>
public sealed class ConsoleModule : IApiModule
{
    const string P = OperatorAuth.Path;
    const int PageSize = 50;

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(P + "login", (HttpContext ctx, IOptions<KavroOptions> o) =>
            Closed(o) ?? View(ctx, "Sign in", LoginForm(ctx, null), signedIn: false));

        app.MapPost(P + "login", async (HttpContext ctx, IOptions<KavroOptions> o) =>
        {
            if (Closed(o) is { } closed) return closed;
            if (await BadForm(ctx) is { } bad) return bad;
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            if (!PasswordIs(o.Value.OperatorPassword!, form["password"].ToString()))
                return View(ctx, "Sign in", LoginForm(ctx, "Wrong password."), signedIn: false, status: 401);
            var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, "operator"), new Claim(ClaimTypes.Role, OperatorAuth.Role)], OperatorAuth.Scheme);
            await ctx.SignInAsync(OperatorAuth.Scheme, new ClaimsPrincipal(identity));
            return Results.Redirect(P);
        }).RequireRateLimiting(RateLimits.Operator);

        var ops = app.MapGroup(P).RequireAuthorization(OperatorAuth.Policy);

        ops.MapPost("logout", async (HttpContext ctx) =>
        {
            if (await BadForm(ctx) is { } bad) return bad;
            await ctx.SignOutAsync(OperatorAuth.Scheme);
            return Results.Redirect(P + "login");
        });

        ops.MapGet("", async (HttpContext ctx, KavroDb db, ISmsOutbox sms, IOptions<KavroOptions> o) =>
        {
            var users = await db.Users.CountAsync(ctx.RequestAborted);
            var open = await db.HelpMessages.CountAsync(m => !m.Handled, ctx.RequestAborted);
            var sink = string.IsNullOrWhiteSpace(o.Value.Sms.Url);
            var body = $"""
                <div class="card"><h1>Overview</h1>
                <table><tr><th>Accounts</th><td id="count-users">{E(users)}</td></tr>
                <tr><th>Open help messages</th><td id="count-help">{E(open)}</td></tr>
                <tr><th>SMS</th><td>{(sink ? $"server's own sink ({E(sms.Messages.Count)} messages)" : "gateway")}</td></tr></table></div>
                """;
            return View(ctx, "Overview", body);
        });

        ops.MapGet("settings/{group}", async (HttpContext ctx, string group, SettingsStore store) =>
        {
            var g = SettingsStore.Groups.FirstOrDefault(x => x.Id == group);
            if (g is null) return View(ctx, "Not found", "<div class=\"card\"><h1>No such settings page</h1></div>", status: 404);
            var values = await store.GetAsync(ctx.RequestAborted);
            return View(ctx, g.Title, SettingsForm(ctx, g, k => values[k], null, []));
        });

        ops.MapPost("settings/{group}", async (HttpContext ctx, string group, SettingsStore store) =>
        {
            if (await BadForm(ctx) is { } bad) return bad;
            var g = SettingsStore.Groups.FirstOrDefault(x => x.Id == group);
            if (g is null) return View(ctx, "Not found", "<div class=\"card\"><h1>No such settings page</h1></div>", status: 404);
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            // An unticked box sends nothing: a flag missing from the form is off.
            var input = g.Fields.ToDictionary(f => f.Key, f => (string?)(form.TryGetValue(f.Key, out var v) ? v.ToString() : ""));
            var errors = await store.SaveAsync(input, ctx.RequestAborted);
            if (errors.Count > 0) return View(ctx, g.Title, SettingsForm(ctx, g, k => input[k] ?? "", null, errors), status: 400);
            var values = await store.GetAsync(ctx.RequestAborted);
            return View(ctx, g.Title, SettingsForm(ctx, g, k => values[k], "Saved.", []));
        });

        ops.MapGet("help", async (HttpContext ctx, KavroDb db, int? page, bool? all) =>
        {
            var p = Math.Max(1, page ?? 1);
            var q = db.HelpMessages.AsNoTracking();
            if (all != true) q = q.Where(m => !m.Handled);
            var rows = await q.OrderByDescending(m => m.Id).Skip((p - 1) * PageSize).Take(PageSize + 1).ToListAsync(ctx.RequestAborted);
            return View(ctx, "Help messages", HelpList(ctx, rows.Take(PageSize).ToList(), p, rows.Count > PageSize, all == true));
        });

        ops.MapPost("help/{id:long}/handled", async (HttpContext ctx, long id, KavroDb db) =>
        {
            if (await BadForm(ctx) is { } bad) return bad;
            await db.HelpMessages.Where(m => m.Id == id).ExecuteUpdateAsync(s => s.SetProperty(m => m.Handled, true), ctx.RequestAborted);
            return Results.Redirect(P + "help");
        });

        ops.MapGet("accounts", async (HttpContext ctx, AccountService accounts, string? mobile) =>
        {
            User? user = null;
            string? note = null;
            if (!string.IsNullOrWhiteSpace(mobile))
            {
                var m = mobile.Trim();
                user = AccountRules.IsMobile(m) ? await accounts.FindByMobileAsync(m, ctx.RequestAborted) : null;
                if (user is null) note = AccountRules.IsMobile(m) ? "No account has this number." : "A mobile number is 10 to 15 digits.";
            }
            return View(ctx, "Accounts", AccountPage(ctx, mobile, user, note));
        });

        ops.MapPost("accounts/block", async (HttpContext ctx, AccountService accounts) =>
        {
            if (await BadForm(ctx) is { } bad) return bad;
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            var mobile = form["mobile"].ToString();
            if (AccountRules.IsMobile(mobile))
                await accounts.SetBlockedAsync(mobile, form["blocked"] == "1", ctx.RequestAborted);
            return Results.Redirect(P + "accounts?mobile=" + Uri.EscapeDataString(mobile));
        });

        ops.MapGet("sms", (HttpContext ctx, ISmsOutbox sms, IOptions<KavroOptions> o) =>
            View(ctx, "SMS sink", SmsList(sms.Messages, !string.IsNullOrWhiteSpace(o.Value.Sms.Url))));
    }

    /// <summary>With no operator password configured the console stays closed.</summary>
    static IResult? Closed(IOptions<KavroOptions> o) => string.IsNullOrEmpty(o.Value.OperatorPassword)
        ? Html.Result(Document("Console closed", "<div class=\"card\"><h1>The console is closed</h1><p>Set <code>Kavro:OperatorPassword</code> to open it.</p></div>"), 404)
        : null;

    static bool PasswordIs(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(expected)), SHA256.HashData(Encoding.UTF8.GetBytes(given)));

    internal static async Task<IResult?> BadForm(HttpContext ctx)
    {
        if (!ctx.Request.HasFormContentType) return Html.Result(Document("Refused", "<div class=\"card\"><h1>Refused</h1></div>"), 400);
        try
        {
            await ctx.RequestServices.GetRequiredService<IAntiforgery>().ValidateRequestAsync(ctx);
            return null;
        }
        catch (AntiforgeryValidationException)
        {
            return Html.Result(Document("Expired", "<div class=\"card\"><h1>This form has expired</h1><p><a href=\"" + P + "\">Open the console again</a>.</p></div>"), 400);
        }
    }

    internal static string Token(HttpContext ctx)
    {
        var t = ctx.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(ctx);
        return $"<input type=\"hidden\" name=\"{E(t.FormFieldName)}\" value=\"{E(t.RequestToken)}\">";
    }

    internal static IResult View(HttpContext ctx, string title, string body, bool signedIn = true, int status = 200)
    {
        var nav = new StringBuilder("<header><strong>Kavro Ludo console</strong>");
        if (signedIn)
        {
            nav.Append($"<a href=\"{P}\">Overview</a>");
            foreach (var g in SettingsStore.Groups) nav.Append($"<a href=\"{P}settings/{E(g.Id)}\">{E(g.Title)}</a>");
            nav.Append($"<a href=\"{P}help\">Help messages</a><a href=\"{P}accounts\">Accounts</a><a href=\"{P}sms\">SMS sink</a>");
            foreach (var (href, label) in ConsoleLinks.Extra) nav.Append($"<a href=\"{P}{E(href)}\">{E(label)}</a>");
            nav.Append($"<form method=\"post\" action=\"{P}logout\" style=\"margin-left:auto\">{Token(ctx)}<button class=\"secondary\" style=\"margin:0\">Sign out</button></form>");
        }
        nav.Append("</header>");
        ctx.Response.Headers["X-Frame-Options"] = "DENY";
        ctx.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        ctx.Response.Headers.CacheControl = "no-store";
        return Html.Result(Document(title + " - Kavro Ludo console", body, nav.ToString()), status);
    }

    static string LoginForm(HttpContext ctx, string? error) => $"""
        <div class="card" style="max-width:420px"><h1>Operator sign-in</h1>
        {(error is null ? "" : $"<p class=\"error\" id=\"error\">{E(error)}</p>")}
        <form method="post" action="{P}login">{Token(ctx)}
        <label for="password">Password</label><input type="password" id="password" name="password" autocomplete="current-password" autofocus>
        <button type="submit" id="sign-in">Sign in</button></form></div>
        """;

    static string SettingsForm(HttpContext ctx, SettingGroup g, Func<string, string> value, string? saved, IReadOnlyList<string> errors)
    {
        var sb = new StringBuilder($"<div class=\"card\"><h1>{E(g.Title)}</h1>");
        if (saved is not null) sb.Append($"<p class=\"ok\" id=\"saved\">{E(saved)}</p>");
        foreach (var e in errors) sb.Append($"<p class=\"error\">{E(e)}</p>");
        sb.Append($"<form method=\"post\" action=\"{P}settings/{E(g.Id)}\">{Token(ctx)}");
        foreach (var f in g.Fields)
        {
            var id = E(f.Key);
            var v = value(f.Key);
            sb.Append(f.Kind switch
            {
                SettingKind.Flag => $"<div class=\"check\"><input type=\"checkbox\" id=\"{id}\" name=\"{id}\" value=\"1\"{(v == "1" ? " checked" : "")}><label for=\"{id}\">{E(f.Label)}</label></div>",
                SettingKind.LongText => $"<label for=\"{id}\">{E(f.Label)}</label><textarea id=\"{id}\" name=\"{id}\" maxlength=\"{f.MaxLength}\">{E(v)}</textarea>",
                _ => $"<label for=\"{id}\">{E(f.Label)}</label><input type=\"text\" id=\"{id}\" name=\"{id}\" value=\"{E(v)}\" maxlength=\"{f.MaxLength}\">",
            });
        }
        sb.Append("<button type=\"submit\" id=\"save\">Save</button></form></div>");
        return sb.ToString();
    }

    static string HelpList(HttpContext ctx, List<HelpMessage> rows, int page, bool more, bool all)
    {
        var sb = new StringBuilder($"<div class=\"card\"><h1>Help messages</h1><p>{(all ? $"All messages. <a href=\"{P}help\">Open only</a>" : $"Open messages. <a href=\"{P}help?all=true\">All</a>")}</p>");
        if (rows.Count == 0) sb.Append("<p class=\"muted\" id=\"no-help\">No messages.</p>");
        else
        {
            sb.Append("<table id=\"help\"><tr><th>Received</th><th>From</th><th>Mobile</th><th>E-mail</th><th>Message</th><th></th></tr>");
            foreach (var m in rows)
            {
                var when = DateTimeOffset.FromUnixTimeMilliseconds(m.CreatedAt).ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
                var action = m.Handled ? "<span class=\"tag\">handled</span>"
                    : $"<form method=\"post\" action=\"{P}help/{E(m.Id)}/handled\">{Token(ctx)}<button class=\"secondary\" style=\"margin:0\">Mark handled</button></form>";
                sb.Append($"<tr><td>{E(when)}</td><td>{(m.Origin == "login" ? "sign-in screen" : "in the app")}</td><td>{E(m.Phone)}</td><td>{E(m.Email)}</td><td class=\"msg\">{E(m.Message)}</td><td>{action}</td></tr>");
            }
            sb.Append("</table>");
        }
        var query = all ? "&all=true" : "";
        if (page > 1) sb.Append($"<a class=\"button secondary\" href=\"{P}help?page={page - 1}{query}\">Newer</a> ");
        if (more) sb.Append($"<a class=\"button secondary\" href=\"{P}help?page={page + 1}{query}\">Older</a>");
        return sb.Append("</div>").ToString();
    }

    static string AccountPage(HttpContext ctx, string? mobile, User? u, string? note)
    {
        var sb = new StringBuilder($"""
            <div class="card"><h1>Find an account</h1><form method="get" action="{P}accounts">
            <label for="mobile">Mobile number</label><input type="search" id="mobile" name="mobile" value="{E(mobile)}" maxlength="20">
            <button type="submit" id="find">Find</button></form></div>
            """);
        if (note is not null) sb.Append($"<div class=\"card\"><p class=\"muted\" id=\"note\">{E(note)}</p></div>");
        if (u is not null)
        {
            var created = DateTimeOffset.FromUnixTimeMilliseconds(u.CreatedAt).ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
            sb.Append($"""
                <div class="card" id="account"><h2>{E(u.Name)} {(u.Blocked ? "<span class=\"tag bad\" id=\"blocked\">blocked</span>" : "")}</h2>
                <table><tr><th>Player id</th><td>{E(u.PlayerId)}</td></tr><tr><th>Mobile</th><td>{E(u.Mobile)}</td></tr>
                <tr><th>E-mail</th><td>{E(u.Email)}</td></tr><tr><th>Referral code</th><td>{E(u.ReferralId)}</td></tr>
                <tr><th>Bonus coins</th><td>{E(u.BonusCoin)}</td></tr><tr><th>Special coins</th><td>{E(u.SpecialCoin)}</td></tr>
                <tr><th>Win coins</th><td>{E(u.WinCoin)}</td></tr><tr><th>Registered</th><td>{E(created)}</td></tr></table>
                <form method="post" action="{P}accounts/block">{Token(ctx)}<input type="hidden" name="mobile" value="{E(u.Mobile)}">
                <input type="hidden" name="blocked" value="{(u.Blocked ? "0" : "1")}">
                <button type="submit" id="toggle-block" class="{(u.Blocked ? "secondary" : "danger")}">{(u.Blocked ? "Unblock" : "Block")}</button></form></div>
                """);
        }
        return sb.ToString();
    }

    static string SmsList(IReadOnlyList<SmsMessage> messages, bool gateway)
    {
        var sb = new StringBuilder("<div class=\"card\"><h1>SMS sink</h1>");
        if (gateway) return sb.Append("<p class=\"muted\">Messages go to the SMS gateway; the server keeps no copy.</p></div>").ToString();
        sb.Append("<p class=\"muted\">With no gateway configured, the messages the server would send stay here (newest first, kept in memory).</p>");
        if (messages.Count == 0) return sb.Append("<p class=\"muted\" id=\"no-sms\">No messages yet.</p></div>").ToString();
        sb.Append("<table id=\"sms\"><tr><th>Sent</th><th>To</th><th>Message</th></tr>");
        foreach (var m in messages.Reverse())
            sb.Append($"<tr><td>{E(m.At.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", System.Globalization.CultureInfo.InvariantCulture))}</td><td>{E(m.Mobile)}</td><td>{E(m.Text)}</td></tr>");
        return sb.Append("</table></div>").ToString();
    }
}
