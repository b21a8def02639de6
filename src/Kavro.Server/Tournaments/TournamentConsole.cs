/*
 * Serves the operator pages that list, create and edit tournaments. The list and form pages read
 * through TournamentAdmin; both forms post to tournaments/save, which parses the fields, hands a
 * Tournament to SaveAsync and either redirects to the list or shows the form again with the
 * errors. Times are stored as Unix milliseconds but typed and shown in the clock's local zone,
 * with Time and Local converting between the two.
 */
using System.Globalization;
using Kavro.Server.Console;
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Tournaments;

/// <summary>Creating and editing tournaments on the operator console.</summary>
public sealed class TournamentConsole : IApiModule
{
    const string P = OperatorAuth.Path;
    /// <summary>
    /// Used both to parse and to print, so a time shown in the form parses back; it carries no
    /// seconds and no zone.
    /// </summary>
    const string LocalFormat = "yyyy-MM-dd'T'HH:mm";

    public int Order => 220;

    public void Map(IEndpointRouteBuilder app)
    {
        // The policy sits on the group, so a route added to ops requires it too, while one mapped
        // on app directly would not.
        var ops = app.MapGroup(P).RequireAuthorization(OperatorAuth.Policy);

        ops.MapGet("tournaments", async (HttpContext ctx, TournamentAdmin admin, TimeProvider clock) =>
        {
            var list = await admin.ListAsync(ctx.RequestAborted);
            return ConsoleModule.View<TournamentsPage>(ctx, new { List = list, Clock = clock });
        });

        ops.MapGet("tournaments/new", (HttpContext ctx, TimeProvider clock) =>
        {
            var now = clock.GetUtcNow();
            // Only suggested values for the form; nothing is stored until it is posted. Joining
            // ends at the start, one day from now, and the tournament closes seven days later.
            var t = new Tournament
            {
                Matches = 5, TeamSize = 1, Fee = 50, SizeLimit = 100, Type = Tournament.TwoPlayers,
                StartAt = now.AddDays(1).ToUnixTimeMilliseconds(), LastJoinAt = now.AddDays(1).ToUnixTimeMilliseconds(),
                CloseAt = now.AddDays(8).ToUnixTimeMilliseconds(),
            };
            return ConsoleModule.View<TournamentFormPage>(ctx, new { T = t, Clock = clock });
        });

        ops.MapGet("tournaments/{id:long}", async (HttpContext ctx, long id, TournamentAdmin admin, TimeProvider clock) =>
            await admin.FindAsync(id, ctx.RequestAborted) is { } t
                ? ConsoleModule.View<TournamentFormPage>(ctx, new { Id = (long?)id, T = t, Clock = clock })
                : ConsoleModule.NotFound(ctx, "No such tournament"));

        ops.MapPost("tournaments/save", async (HttpContext ctx, TournamentAdmin admin, TimeProvider clock) =>
        {
            // Runs before any field is read; a result from BadForm ends the request.
            if (await ConsoleModule.BadForm(ctx) is { } bad) return bad;
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            var errors = new List<string>();
            // A missing id gives null, which SaveAsync takes as a new tournament.
            long? id = long.TryParse(form["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : null;
            // On bad input it records an error and returns 0, so the remaining fields are still
            // read and their errors reported in the same answer.
            int Int(string key, string label)
            {
                if (int.TryParse(form[key].ToString().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
                errors.Add($"{label}: enter a whole number.");
                return 0;
            }
            long Time(string key, string label)
            {
                // The typed time is read in the clock's zone with the offset valid at that moment:
                // at +05:30, 18:30 is stored as 13:00 UTC.
                if (DateTime.TryParseExact(form[key].ToString().Trim(), LocalFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var local))
                    return new DateTimeOffset(local, clock.LocalTimeZone.GetUtcOffset(local)).ToUnixTimeMilliseconds();
                errors.Add($"{label}: choose a date and time.");
                return 0;
            }
            var input = new Tournament
            {
                Name = form["name"].ToString(), Matches = Int("matches", "Number of matches"), TeamSize = Int("team_size", "Team size"),
                Fee = Int("fee", "Entry fee"), LastJoinAt = Time("last_join", "Last date to join"), PrizeText = form["prize"].ToString(),
                StartAt = Time("start", "Start"), CloseAt = Time("close", "Close"), Details = form["details"].ToString(),
                Type = form["type"].ToString(), SizeLimit = Int("size_limit", "Size limit"),
            };
            // Skipped after a parse error, since the 0 put in for an unreadable field would add a
            // misleading range error: "abc" for matches would also report "1 to 10".
            if (errors.Count == 0)
            {
                var (saved, saveErrors) = await admin.SaveAsync(id, input, ctx.RequestAborted);
                // Redirecting after the post keeps a page reload from sending the form again.
                if (saved is not null) return Results.Redirect(P + "tournaments");
                errors.AddRange(saveErrors);
            }
            // Passes the typed input back with the errors, so the operator need not start over;
            // fields that failed to parse come back as 0.
            return ConsoleModule.View<TournamentFormPage>(ctx, new { Id = id, T = input, Clock = clock, Errors = errors }, status: 400);
        });
    }

    /// <summary>
    /// The reverse of Time in the save handler, cut to whole minutes.
    /// </summary>
    internal static string Local(TimeProvider clock, long ms) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(ms), clock.LocalTimeZone).ToString(LocalFormat, CultureInfo.InvariantCulture);
}
