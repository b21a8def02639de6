using System.Text;
using Kavro.Server.Console;
using Kavro.Server.Infrastructure;
using static Kavro.Server.Infrastructure.Html;

namespace Kavro.Server.Notifications;

/// <summary>Posting notifications on the operator console.</summary>
public sealed class NotificationConsole : IApiModule
{
    const string P = OperatorAuth.Path;

    public int Order => 210;

    public void Map(IEndpointRouteBuilder app)
    {
        var ops = app.MapGroup(P).RequireAuthorization(OperatorAuth.Policy);

        ops.MapGet("notifications", async (HttpContext ctx, NotificationService service, TimeProvider clock) =>
            ConsoleModule.View(ctx, "Notifications", await PageAsync(ctx, service, clock, null)));

        ops.MapPost("notifications", async (HttpContext ctx, NotificationService service, TimeProvider clock) =>
        {
            if (await ConsoleModule.BadForm(ctx) is { } bad) return bad;
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            var posted = await service.PostAsync(form["text"].ToString(), ctx.RequestAborted);
            if (posted is null)
                return ConsoleModule.View(ctx, "Notifications", await PageAsync(ctx, service, clock, $"Write 1 to {Notification.MaxLength} characters."), status: 400);
            return Results.Redirect(P + "notifications");
        });

        ops.MapPost("notifications/{id:long}/delete", async (HttpContext ctx, long id, NotificationService service) =>
        {
            if (await ConsoleModule.BadForm(ctx) is { } bad) return bad;
            await service.DeleteAsync(id, ctx.RequestAborted);
            return Results.Redirect(P + "notifications");
        });
    }

    static async Task<string> PageAsync(HttpContext ctx, NotificationService service, TimeProvider clock, string? error)
    {
        var sb = new StringBuilder("<div class=\"card\"><h1>Post a notification</h1>");
        if (error is not null) sb.Append($"<p class=\"error\">{E(error)}</p>");
        sb.Append($"<form method=\"post\" action=\"{P}notifications\">{ConsoleModule.Token(ctx)}<label for=\"text\">Text (every player sees it in the notification list)</label>");
        sb.Append($"<textarea id=\"text\" name=\"text\" maxlength=\"{Notification.MaxLength}\" style=\"min-height:80px\"></textarea><button type=\"submit\" id=\"post\">Post</button></form></div>");
        var list = await service.NewestAsync(100, ctx.RequestAborted);
        sb.Append("<div class=\"card\"><h2>Posted</h2>");
        if (list.Count == 0) sb.Append("<p class=\"muted\" id=\"no-notifications\">None yet.</p>");
        else
        {
            sb.Append("<table id=\"notifications\"><tr><th>Posted</th><th>Text</th><th></th></tr>");
            foreach (var n in list)
                sb.Append($"<tr><td>{E(ConsoleLinks.When(clock, n.CreatedAt))}</td><td class=\"msg\">{E(n.Text)}</td><td><form method=\"post\" action=\"{P}notifications/{n.Id}/delete\">{ConsoleModule.Token(ctx)}<button class=\"secondary\" style=\"margin:0\">Delete</button></form></td></tr>");
            sb.Append("</table>");
        }
        return sb.Append("</div>").ToString();
    }
}
