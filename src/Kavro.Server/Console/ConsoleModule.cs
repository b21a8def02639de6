/*
 * Maps the operator pages under OperatorAuth.Path and renders them as Razor components through
 * View. The login pair is mapped on the app itself, since it must be reachable before signing in;
 * the other routes hang on one group that demands the operator policy. Post handlers call BadForm
 * before they read the form or change anything, and return its page if it gives one. A post that
 * succeeds redirects to a GET page, except the settings save, which renders its page again in
 * place.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Reset;
using Kavro.Server.Settings;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Components;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Console;

/// <summary>The operator console under /ops/: settings, help messages, accounts and the SMS sink.</summary>
public sealed class ConsoleModule : IApiModule
{
    const string P = OperatorAuth.Path;
    const int PageSize = 50;

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(P + "login", (HttpContext ctx, IOptions<KavroOptions> o) =>
            Closed(ctx, o) ?? View<LoginPage>(ctx));

        app.MapPost(P + "login", async (HttpContext ctx, IOptions<KavroOptions> o) =>
        {
            if (Closed(ctx, o) is { } closed) return closed;
            if (await BadForm(ctx) is { } bad) return bad;
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            // Closed has already returned for a null or empty configured password, so the value is
            // present here. A missing field reads as an empty string and fails like any wrong
            // password.
            if (!PasswordIs(o.Value.OperatorPassword!, form["password"].ToString()))
                return View<LoginPage>(ctx, new { Error = "Wrong password." }, status: 401);
            // The scheme name passed last becomes the authentication type; without one the
            // identity would not count as authenticated.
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
            // A blank gateway URL means sink mode; the sms page derives its Gateway flag from the
            // same test, so change both together.
            var sink = string.IsNullOrWhiteSpace(o.Value.Sms.Url);
            return View<OverviewPage>(ctx, new { Users = users, OpenHelp = open, Sink = sink, SinkMessages = sms.Messages.Count });
        });

        ops.MapGet("settings/{group}", async (HttpContext ctx, string group, SettingsStore store) =>
        {
            var g = SettingsStore.Groups.FirstOrDefault(x => x.Id == group);
            if (g is null) return NotFound(ctx, "No such settings page");
            var values = await store.GetAsync(ctx.RequestAborted);
            // The page takes a lookup rather than the values, so this handler can feed it stored
            // settings and a failed save can feed it the typed ones.
            return Settings(ctx, g, k => values[k]);
        });

        ops.MapPost("settings/{group}", async (HttpContext ctx, string group, SettingsStore store) =>
        {
            if (await BadForm(ctx) is { } bad) return bad;
            var g = SettingsStore.Groups.FirstOrDefault(x => x.Id == group);
            if (g is null) return NotFound(ctx, "No such settings page");
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            // An unticked box sends nothing: a flag missing from the form is off.
            var input = g.Fields.ToDictionary(f => f.Key, f => (string?)(form.TryGetValue(f.Key, out var v) ? v.ToString() : ""));
            var errors = await store.SaveAsync(input, ctx.RequestAborted);
            // A rejected save shows the operator's own input beside the errors, so nothing has to
            // be typed again.
            if (errors.Count > 0) return Settings(ctx, g, k => input[k] ?? "", errors: errors, status: 400);
            // Read again after the save, so the page shows what the store now holds rather than
            // what was posted.
            var values = await store.GetAsync(ctx.RequestAborted);
            return Settings(ctx, g, k => values[k], saved: "Saved.");
        });

        ops.MapGet("help", async (HttpContext ctx, KavroDb db, int? page, bool? all) =>
        {
            // A missing, zero or negative page becomes page 1, which keeps the Skip below from
            // going negative.
            var p = Math.Max(1, page ?? 1);
            var q = db.HelpMessages.AsNoTracking();
            // Without the all parameter the value is null, which also differs from true, so
            // handled messages are hidden by default.
            if (all != true) q = q.Where(m => !m.Handled);
            // One row beyond the page is fetched to learn whether a next page exists without a
            // count query. With 51 matches, page 1 gets 51 rows, shows 50 and sets More; page 2
            // skips 50 and gets the last one.
            var rows = await q.OrderByDescending(m => m.Id).Skip((p - 1) * PageSize).Take(PageSize + 1).ToListAsync(ctx.RequestAborted);
            return View<HelpPage>(ctx, new { Rows = rows.Take(PageSize).ToList(), Page = p, More = rows.Count > PageSize, All = all == true });
        });

        ops.MapPost("help/{id:long}/handled", async (HttpContext ctx, long id, KavroDb db) =>
        {
            if (await BadForm(ctx) is { } bad) return bad;
            // An unknown id updates no row and still redirects, and repeating the post changes
            // nothing further.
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
                // The format is checked first, so malformed input costs no query and gets its own
                // note below.
                user = AccountRules.IsMobile(m) ? await accounts.FindByMobileAsync(m, ctx.RequestAborted) : null;
                if (user is null) note = AccountRules.IsMobile(m) ? "No account has this number." : "A mobile number is 10 to 15 digits.";
            }
            return View<AccountsPage>(ctx, new { Mobile = mobile, User = user, Note = note });
        });

        ops.MapPost("accounts/block", async (HttpContext ctx, AccountService accounts) =>
        {
            if (await BadForm(ctx) is { } bad) return bad;
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            var mobile = form["mobile"].ToString();
            // Only "1" blocks; another value or a missing field unblocks. The result is not used:
            // for a malformed or unknown number the accounts page reached by the redirect shows
            // the note.
            if (AccountRules.IsMobile(mobile))
                await accounts.SetBlockedAsync(mobile, form["blocked"] == "1", ctx.RequestAborted);
            // The number is raw form text here, so it is escaped: an unescaped "+" would come back
            // from the query string as a space.
            return Results.Redirect(P + "accounts?mobile=" + Uri.EscapeDataString(mobile));
        });

        ops.MapGet("sms", (HttpContext ctx, ISmsOutbox sms, IOptions<KavroOptions> o) =>
            View<SmsPage>(ctx, new { Messages = sms.Messages, Gateway = !string.IsNullOrWhiteSpace(o.Value.Sms.Url) }));
    }

    /// <summary>With no operator password configured the console stays closed.</summary>
    static IResult? Closed(HttpContext ctx, IOptions<KavroOptions> o) =>
        string.IsNullOrEmpty(o.Value.OperatorPassword) ? View<ClosedPage>(ctx, status: 404) : null;

    /// <summary>
    /// Hashing brings both sides to 32 bytes, because FixedTimeEquals returns at once when lengths
    /// differ and would give away the length of the password.
    /// </summary>
    static bool PasswordIs(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(expected)), SHA256.HashData(Encoding.UTF8.GetBytes(given)));

    /// <summary>A post that is no form or whose anti-forgery token does not check gets a page saying so, and nothing happens.</summary>
    internal static async Task<IResult?> BadForm(HttpContext ctx)
    {
        // Tested first because reading a form from a request of another content type throws.
        if (!ctx.Request.HasFormContentType) return View<Notice>(ctx, new { Title = "Refused", Heading = "Refused" }, status: 400);
        try
        {
            await ctx.RequestServices.GetRequiredService<IAntiforgery>().ValidateRequestAsync(ctx);
            return null;
        }
        catch (AntiforgeryValidationException)
        {
            return View<ExpiredPage>(ctx, status: 400);
        }
    }

    /// <summary>A console page, with the headers that keep it out of frames, caches and other sites' scripts.</summary>
    internal static IResult View<TPage>(HttpContext ctx, object? parameters = null, int status = StatusCodes.Status200OK) where TPage : IComponent
    {
        ctx.Response.Headers["X-Frame-Options"] = "DENY";
        // Pages must do without scripts, images and external style sheets: everything but inline
        // styles falls back to 'none', and forms may post only to this origin.
        ctx.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        // What the anti-forgery tokens set anyway; set first, they override nothing and log nothing.
        ctx.Response.Headers.CacheControl = "no-cache, no-store";
        ctx.Response.Headers.Pragma = "no-cache";
        // Property names of the anonymous object become component parameters, so each must match a
        // parameter of the page, or rendering throws.
        return new RazorComponentResult<TPage>(parameters ?? new { }) { StatusCode = status };
    }

    internal static IResult NotFound(HttpContext ctx, string heading) =>
        View<Notice>(ctx, new { Title = "Not found", Heading = heading, InConsole = true }, status: StatusCodes.Status404NotFound);

    static IResult Settings(HttpContext ctx, SettingGroup g, Func<string, string> value, string? saved = null, IReadOnlyList<string>? errors = null, int status = 200) =>
        View<SettingsPage>(ctx, new { Group = g, Value = value, Saved = saved, Errors = errors ?? [] }, status);
}
