/*
 * Serves the operators' pages about player reports. The list leads to one report's page, whose
 * form posts an action; Problem checks that form, and Moderation carries out the action.
 * ReportAsync builds the page both for a plain visit and for a refused form, so the two show the
 * same history. RowsAsync puts the players' names on reports wherever they are listed. The routes
 * work straight on the database and keep no state between requests. AddServices also registers the
 * check that runs before a table's match begins.
 */
using System.Globalization;
using System.Security.Claims;
using System.Text.Json;
using Kavro.Server.Console;
using Kavro.Server.Infrastructure;
using Kavro.Server.Matches;
using Kavro.Server.Rooms;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Reports;

/// <summary>The console's Reports page (a report, its lines, the player's history and the actions) and the same-address tables.</summary>
public sealed class ReportsConsole : IApiModule
{
    /// <summary>
    /// Redirects append "reports" straight to this prefix, so it has to end in a slash.
    /// </summary>
    const string P = OperatorAuth.Path;
    const int PageSize = 50;
    /// <summary>
    /// Applies to matches, other reports and actions separately, so a page carries up to 60 history
    /// entries.
    /// </summary>
    public const int HistorySize = 20;
    /// <summary>The longest mute or block an operator sets in minutes (a year); a block may also run until lifted.</summary>
    public const long MaxMinutes = 525_600;

    public int Order => 220;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        // A single SharedTableCheck keeps its RoomService for the life of the application, so
        // RoomService must not be a scoped service.
        services.AddSingleton<Moderation>();
        services.AddSingleton<ITableStartCheck, SharedTableCheck>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        // Routes mapped on this group inherit the operator policy; one mapped on app directly
        // would not.
        var ops = app.MapGroup(P).RequireAuthorization(OperatorAuth.Policy);

        ops.MapGet("reports", async (HttpContext ctx, KavroDb db, TimeProvider clock, bool? all) =>
        {
            var q = db.PlayerReports.AsNoTracking();
            // Without the query value, or with all=false, the list holds only unhandled reports.
            if (all != true) q = q.Where(r => !r.Handled);
            // The limit is applied before the names are joined, so it picks the newest 50 reports
            // and not 50 joined rows.
            var rows = await RowsAsync(db, q.OrderByDescending(r => r.Id).Take(PageSize), ctx.RequestAborted);
            return ConsoleModule.View<ReportsPage>(ctx, new { Rows = rows, All = all == true, Clock = clock });
        });

        ops.MapGet("reports/{id:long}", (HttpContext ctx, long id, KavroDb db, TimeProvider clock) => ReportAsync(ctx, id, db, clock, null));

        ops.MapPost("reports/{id:long}/act", async (HttpContext ctx, long id, KavroDb db, Moderation moderation, TimeProvider clock) =>
        {
            // A non-null result is the refusal itself and ends the request before the form is
            // used.
            if (await ConsoleModule.BadForm(ctx) is { } bad) return bad;
            var report = await db.PlayerReports.AsNoTracking().FirstOrDefaultAsync(r => r.Id == id, ctx.RequestAborted);
            if (report is null) return ConsoleModule.NotFound(ctx, "No such report");
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            var kind = form["kind"].ToString();
            var note = form["note"].ToString();
            var operatorName = form["operator"].ToString().Trim();
            // NumberStyles.None takes digits only: "90" gives 90, while "", "-5" and " 5" give
            // null. Problem refuses null for a mute or a block and ignores it for a warning or a
            // lift.
            long? minutes = long.TryParse(form["minutes"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var m) ? m : null;
            var error = Problem(kind, minutes, note, operatorName);
            if (error is not null) return await ReportAsync(ctx, id, db, clock, error, status: 400);
            // A warning and a lift run for no time; a block of 0 minutes runs until lifted.
            var runs = kind is ModerationAction.Mute or ModerationAction.BlockOnline && minutes > 0 ? minutes : null;
            await moderation.ActAsync(report.ReportedId, kind, runs, note, operatorName, report.Id);
            // Redirecting after the post means that reloading the page does not send the action
            // again.
            return Results.Redirect(P + "reports/" + id.ToString(CultureInfo.InvariantCulture));
        });

        ops.MapPost("reports/{id:long}/handled", async (HttpContext ctx, long id, KavroDb db) =>
        {
            if (await ConsoleModule.BadForm(ctx) is { } bad) return bad;
            // Runs as one update without loading the report. An unknown id changes no row and
            // still returns to the list, and repeating the post does no harm.
            await db.PlayerReports.Where(r => r.Id == id).ExecuteUpdateAsync(s => s.SetProperty(r => r.Handled, true), ctx.RequestAborted);
            return Results.Redirect(P + "reports");
        });

        ops.MapGet("shared-tables", async (HttpContext ctx, KavroDb db, TimeProvider clock) =>
        {
            var rows = await db.SharedTables.AsNoTracking().OrderByDescending(t => t.Id).Take(100).ToListAsync(ctx.RequestAborted);
            return ConsoleModule.View<SharedTablesPage>(ctx, new { Rows = rows, Clock = clock });
        });
    }

    /// <summary>Why an action's form is refused, in the console's words; null when it is whole.</summary>
    static string? Problem(string kind, long? minutes, string note, string operatorName) =>
        operatorName.Length is 0 or > 40 ? "Write your name (up to 40 characters): every action is recorded with it."
        : kind == ModerationAction.Warn && string.IsNullOrWhiteSpace(note) ? "Write the warning the player will see."
        : note.Length > 300 ? "The note is at most 300 characters."
        : kind == ModerationAction.Mute && minutes is not (> 0 and <= MaxMinutes) ? $"A mute lasts 1 to {MaxMinutes} minutes."
        : kind == ModerationAction.BlockOnline && minutes is not (>= 0 and <= MaxMinutes) ? $"A block lasts 0 (until lifted) to {MaxMinutes} minutes."
        : kind is not (ModerationAction.Warn or ModerationAction.Mute or ModerationAction.BlockOnline or ModerationAction.Lift) ? "Choose an action."
        : null;

    /// <summary>
    /// A refused form comes here with its error and status 400; the page is read afresh from the
    /// database.
    /// </summary>
    static async Task<IResult> ReportAsync(HttpContext ctx, long id, KavroDb db, TimeProvider clock, string? error, int status = 200)
    {
        var ct = ctx.RequestAborted;
        var rows = await RowsAsync(db, db.PlayerReports.AsNoTracking().Where(r => r.Id == id), ct);
        if (rows.Count == 0) return ConsoleModule.NotFound(ctx, "No such report");
        var row = rows[0];
        var userId = row.Report.ReportedId;
        // The inner join in RowsAsync has already found this user, so FirstAsync fails only if the
        // user is removed between the two reads.
        var user = await db.Users.AsNoTracking().FirstAsync(u => u.Id == userId, ct);
        var matches = await db.Set<CoinMatch>().AsNoTracking().Where(c => c.UserId == userId).OrderByDescending(c => c.Id).Take(HistorySize).ToListAsync(ct);
        // Takes in newer reports about the player as well as older ones; only the open report is
        // left out.
        var earlier = await RowsAsync(db, db.PlayerReports.AsNoTracking().Where(r => r.ReportedId == userId && r.Id != id).OrderByDescending(r => r.Id).Take(HistorySize), ct);
        var actions = await db.ModerationActions.AsNoTracking().Where(a => a.UserId == userId).OrderByDescending(a => a.Id).Take(HistorySize).ToListAsync(ct);
        // A stored "[]" gives an empty list, and a JSON null is turned into one.
        var lines = JsonSerializer.Deserialize<List<ReportLine>>(row.Report.Lines) ?? [];
        return ConsoleModule.View<ReportPage>(ctx, new
        {
            Row = row, Lines = lines, History = new PlayerHistory(user, matches, earlier, actions), Clock = clock, Error = error,
            Operator = ctx.User.FindFirstValue(ClaimTypes.Name),
        }, status);
    }

    /// <summary>
    /// Both joins are inner, so a report is dropped if either of its players has no user row. The
    /// order is stated again here because a join need not keep the order of the limited query
    /// passed in.
    /// </summary>
    static async Task<List<ReportRow>> RowsAsync(KavroDb db, IQueryable<PlayerReport> reports, CancellationToken ct) =>
        await (from r in reports
               join a in db.Users on r.ReporterId equals a.Id
               join b in db.Users on r.ReportedId equals b.Id
               orderby r.Id descending
               select new ReportRow(r, a.PlayerId, a.Name, b.PlayerId, b.Name)).ToListAsync(ct);
}
