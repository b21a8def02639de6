/*
 * Serves the operator console's notification page: listing, posting and deleting. Each handler
 * goes through NotificationService, and PageAsync draws the page both for a plain visit and for a
 * rejected post. Successful changes end in a redirect to the list, so reloading the browser
 * doesn't send the form again.
 */
using Kavro.Server.Console;
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Notifications;

/// <summary>Posting notifications on the operator console.</summary>
public sealed class NotificationConsole : IApiModule
{
    /// <summary>
    /// The redirects append "notifications" straight to this prefix, so it has to end in a slash.
    /// </summary>
    const string P = OperatorAuth.Path;

    public int Order => 210;

    public void Map(IEndpointRouteBuilder app)
    {
        // Routes added to this group inherit the operator policy; one mapped on app directly would
        // not.
        var ops = app.MapGroup(P).RequireAuthorization(OperatorAuth.Policy);

        ops.MapGet("notifications", async (HttpContext ctx, NotificationService service, TimeProvider clock) =>
            await PageAsync(ctx, service, clock, null));

        ops.MapPost("notifications", async (HttpContext ctx, NotificationService service, TimeProvider clock) =>
        {
            // A non-null result is the refusal to send back, so this check precedes any use of the
            // form.
            if (await ConsoleModule.BadForm(ctx) is { } bad) return bad;
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            var posted = await service.PostAsync(form["text"].ToString(), ctx.RequestAborted);
            if (posted is null)
                return await PageAsync(ctx, service, clock, $"Write 1 to {Notification.MaxLength} characters.", status: 400);
            return Results.Redirect(P + "notifications");
        });

        ops.MapPost("notifications/{id:long}/delete", async (HttpContext ctx, long id, NotificationService service) =>
        {
            if (await ConsoleModule.BadForm(ctx) is { } bad) return bad;
            // The result is ignored: deleting a row that is already gone also leads back to the
            // list.
            await service.DeleteAsync(id, ctx.RequestAborted);
            return Results.Redirect(P + "notifications");
        });
    }

    static async Task<IResult> PageAsync(HttpContext ctx, NotificationService service, TimeProvider clock, string? error, int status = StatusCodes.Status200OK)
    {
        var list = await service.NewestAsync(100, ctx.RequestAborted);
        return ConsoleModule.View<NotificationsPage>(ctx, new { List = list, Clock = clock, Error = error }, status);
    }
}
