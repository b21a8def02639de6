using System.Net;
using Kavro.Server.Infrastructure;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using OpenTelemetry.Metrics;

namespace Kavro.Server.Operations;

/// <summary>
/// What an operator's proxy, supervisor and dashboards ask: /healthz answers while the process runs, /readyz
/// only while the database (schema current) and Redis, when set, answer; with "Kavro:Operations:Metrics" the
/// Prometheus endpoint; with "Kavro:Operations:JsonLogs" JSON log lines. Neither health path needs a sign-in nor says more than a word per check.
/// </summary>
public sealed class OperationsModule : IApiModule
{
    public const string LivePath = "/healthz";
    public const string ReadyPath = "/readyz";
    internal const string Ready = "ready";

    public int Order => -100;

    static OperationsOptions OptionsOf(IConfiguration configuration) =>
        configuration.GetSection(OperationsOptions.Section).Get<OperationsOptions>() ?? new OperationsOptions();

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        var o = OptionsOf(configuration);
        services.TryAddSingleton<RedisLink>();
        var checks = services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: [Ready]);
        if (!string.IsNullOrWhiteSpace(configuration[Rooms.RoomsModule.RedisKey])) checks.AddCheck<RedisHealthCheck>("redis", tags: [Ready]);
        services.AddHostedService<DataFolderLock>();
        services.Configure<HubOptions>(h => h.AddFilter<RoomCallTracking>());
        services.AddSingleton<RoomCallTracking>();

        // The request line of RequestTracking replaces the host's own, which would carry query strings.
        services.AddLogging(l => l.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning));
        if (o.JsonLogs)
            services.AddLogging(l =>
            {
                l.ClearProviders();
                l.AddJsonConsole(j =>
                {
                    j.IncludeScopes = true;
                    j.UseUtcTimestamp = true;
                    j.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                });
            });

        if (o.Metrics)
        {
            services.AddHostedService<OperationsGauges>();
            services.AddOpenTelemetry().WithMetrics(m => m
                .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Microsoft.AspNetCore.Http.Connections")
                .AddPrometheusExporter());
        }
    }

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapHealthChecks(LivePath, new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks(ReadyPath, new HealthCheckOptions
        {
            Predicate = c => c.Tags.Contains(Ready),
            ResponseWriter = WriteAsync,
        });
        var o = OptionsOf(app.ServiceProvider.GetRequiredService<IConfiguration>());
        if (!o.Metrics) return;
        if (app is IApplicationBuilder pipeline)
            pipeline.UseWhen(c => c.Request.Path.Equals(o.MetricsPath, StringComparison.OrdinalIgnoreCase), b => b.Use(async (c, next) =>
            {
                // The figures are the operator's: a scraper on this machine, never a player through the proxy.
                var remote = c.Connection.RemoteIpAddress;
                if (remote is not null && IPAddress.IsLoopback(remote)) await next(c);
                else c.Response.StatusCode = StatusCodes.Status403Forbidden;
            }));
        app.MapPrometheusScrapingEndpoint(o.MetricsPath);
    }

    /// <summary>"Healthy", or "Unhealthy" and one line per failing check, so an operator sees which part is away.</summary>
    static Task WriteAsync(HttpContext context, HealthReport report)
    {
        context.Response.ContentType = "text/plain; charset=utf-8";
        var lines = new List<string> { report.Status.ToString() };
        foreach (var (name, entry) in report.Entries)
            if (entry.Status != HealthStatus.Healthy)
                lines.Add($"{name}: {entry.Description}");
        return context.Response.WriteAsync(string.Join("\n", lines) + "\n");
    }
}
