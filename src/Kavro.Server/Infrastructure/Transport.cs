using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Infrastructure;

/// <summary>
/// Plain HTTP only on loopback. A reverse proxy on this machine terminates TLS and says so with
/// X-Forwarded-Proto; its X-Forwarded-For gives the address that rate limits and the key check use.
/// </summary>
static class Transport
{
    public static void UseKavroTransport(this WebApplication app)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        // Only proxies on loopback are believed (the defaults).
        app.UseForwardedHeaders(forwarded);
        var allowPlain = app.Services.GetRequiredService<IOptions<KavroOptions>>().Value.AllowPlainHttp;
        if (allowPlain) return;
        app.Use(async (context, next) =>
        {
            var remote = context.Connection.RemoteIpAddress;
            if (context.Request.IsHttps || (remote is not null && IPAddress.IsLoopback(remote)))
            {
                await next(context);
                return;
            }
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("Kavro Ludo answers other machines over HTTPS only.");
        });
    }
}
