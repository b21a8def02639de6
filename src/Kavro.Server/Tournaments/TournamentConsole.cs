using System.Globalization;
using System.Text;
using Kavro.Server.Console;
using Kavro.Server.Infrastructure;
using static Kavro.Server.Infrastructure.Html;

namespace Kavro.Server.Tournaments;

/// <summary>Creating and editing tournaments on the operator console.</summary>
public sealed class TournamentConsole : IApiModule
{
    const string P = OperatorAuth.Path;
    const string LocalFormat = "yyyy-MM-dd'T'HH:mm";

    public int Order => 220;

    public void Map(IEndpointRouteBuilder app)
    {
        var ops = app.MapGroup(P).RequireAuthorization(OperatorAuth.Policy);

        ops.MapGet("tournaments", async (HttpContext ctx, TournamentAdmin admin, TimeProvider clock) =>
        {
            var list = await admin.ListAsync(ctx.RequestAborted);
            var sb = new StringBuilder($"<div class=\"card\"><h1>Tournaments</h1><p><a class=\"button\" id=\"new\" href=\"{P}tournaments/new\">New tournament</a></p>");
            if (list.Count == 0) sb.Append("<p class=\"muted\" id=\"no-tournaments\">None yet.</p>");
            else
            {
                sb.Append("<table id=\"tournaments\"><tr><th>Name</th><th>Type</th><th>Fee</th><th>Joined</th><th>Start</th><th>Last join</th><th>Close</th><th></th></tr>");
                foreach (var v in list)
                    sb.Append($"<tr><td>{E(v.T.Name)}</td><td>{E(v.T.Type)}</td><td>{E(v.T.Fee)}</td><td>{E(v.Entries)} / {E(v.T.SizeLimit)}</td>")
                      .Append($"<td>{E(ConsoleLinks.When(clock, v.T.StartAt))}</td><td>{E(ConsoleLinks.When(clock, v.T.LastJoinAt))}</td><td>{E(ConsoleLinks.When(clock, v.T.CloseAt))}</td>")
                      .Append($"<td><a href=\"{P}tournaments/{v.T.Id}\" id=\"edit-{v.T.Id}\">Edit</a></td></tr>");
                sb.Append("</table>");
            }
            return ConsoleModule.View(ctx, "Tournaments", sb.Append("</div>").ToString());
        });

        ops.MapGet("tournaments/new", (HttpContext ctx, TimeProvider clock) =>
        {
            var now = clock.GetUtcNow();
            var t = new Tournament
            {
                Matches = 5, TeamSize = 1, Fee = 50, SizeLimit = 100, Type = Tournament.TwoPlayers,
                StartAt = now.AddDays(1).ToUnixTimeMilliseconds(), LastJoinAt = now.AddDays(1).ToUnixTimeMilliseconds(),
                CloseAt = now.AddDays(8).ToUnixTimeMilliseconds(),
            };
            return ConsoleModule.View(ctx, "New tournament", Form(ctx, clock, null, t, []));
        });

        ops.MapGet("tournaments/{id:long}", async (HttpContext ctx, long id, TournamentAdmin admin, TimeProvider clock) =>
            await admin.FindAsync(id, ctx.RequestAborted) is { } t
                ? ConsoleModule.View(ctx, "Edit tournament", Form(ctx, clock, id, t, []))
                : ConsoleModule.View(ctx, "Not found", "<div class=\"card\"><h1>No such tournament</h1></div>", status: 404));

        ops.MapPost("tournaments/save", async (HttpContext ctx, TournamentAdmin admin, TimeProvider clock) =>
        {
            if (await ConsoleModule.BadForm(ctx) is { } bad) return bad;
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            var errors = new List<string>();
            long? id = long.TryParse(form["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : null;
            int Int(string key, string label)
            {
                if (int.TryParse(form[key].ToString().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
                errors.Add($"{label}: enter a whole number.");
                return 0;
            }
            long Time(string key, string label)
            {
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
            if (errors.Count == 0)
            {
                var (saved, saveErrors) = await admin.SaveAsync(id, input, ctx.RequestAborted);
                if (saved is not null) return Results.Redirect(P + "tournaments");
                errors.AddRange(saveErrors);
            }
            return ConsoleModule.View(ctx, id is null ? "New tournament" : "Edit tournament", Form(ctx, clock, id, input, errors), status: 400);
        });
    }

    static string Local(TimeProvider clock, long ms) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(ms), clock.LocalTimeZone).ToString(LocalFormat, CultureInfo.InvariantCulture);

    static string Form(HttpContext ctx, TimeProvider clock, long? id, Tournament t, IReadOnlyList<string> errors)
    {
        var sb = new StringBuilder($"<div class=\"card\"><h1>{(id is null ? "New tournament" : "Edit tournament")}</h1>");
        foreach (var e in errors) sb.Append($"<p class=\"error\">{E(e)}</p>");
        sb.Append($"<form method=\"post\" action=\"{P}tournaments/save\">{ConsoleModule.Token(ctx)}");
        if (id is not null) sb.Append($"<input type=\"hidden\" name=\"id\" value=\"{E(id.Value)}\">");
        string Text(string name, string label, string value, int max) =>
            $"<label for=\"{name}\">{E(label)}</label><input type=\"text\" id=\"{name}\" name=\"{name}\" value=\"{E(value)}\" maxlength=\"{max}\">";
        string When(string name, string label, long ms) =>
            $"<label for=\"{name}\">{E(label)}</label><input type=\"datetime-local\" id=\"{name}\" name=\"{name}\" value=\"{E(Local(clock, ms))}\" style=\"padding:8px\">";
        sb.Append(Text("name", "Name", t.Name, 100));
        sb.Append($"<label for=\"type\">Type</label><select id=\"type\" name=\"type\" style=\"padding:8px\">");
        foreach (var type in new[] { Tournament.TwoPlayers, Tournament.FourPlayers })
            sb.Append($"<option value=\"{E(type)}\"{(t.Type == type ? " selected" : "")}>{E(type)}</option>");
        sb.Append("</select>");
        sb.Append(Text("matches", "Number of matches (1 to 10)", t.Matches.ToString(CultureInfo.InvariantCulture), 2));
        sb.Append(Text("team_size", "Team size", t.TeamSize.ToString(CultureInfo.InvariantCulture), 4));
        sb.Append(Text("fee", "Entry fee (coins; special coins first, then win coins)", t.Fee.ToString(CultureInfo.InvariantCulture), 7));
        sb.Append(Text("size_limit", "Size limit (players)", t.SizeLimit.ToString(CultureInfo.InvariantCulture), 7));
        sb.Append(Text("prize", "Prize (text shown to players)", t.PrizeText, 200));
        sb.Append(When("start", "Start (server time)", t.StartAt));
        sb.Append(When("last_join", "Last date to join", t.LastJoinAt));
        sb.Append(When("close", "Close", t.CloseAt));
        sb.Append($"<label for=\"details\">Details</label><textarea id=\"details\" name=\"details\" maxlength=\"2000\" style=\"min-height:80px\">{E(t.Details)}</textarea>");
        sb.Append("<button type=\"submit\" id=\"save\">Save</button></form></div>");
        return sb.ToString();
    }
}
