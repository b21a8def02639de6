using Kavro.Server.Infrastructure;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Kavro.Server.Operations;

/// <summary>
/// What an operator's proxy or supervisor asks: /healthz answers while the process runs, /readyz only
/// while the database (schema current) and Redis, when set, answer. Neither needs a sign-in nor says more than a word per check.
/// </summary>
public sealed class OperationsModule : IApiModule
{
    public const string LivePath = "/healthz";
    public const string ReadyPath = "/readyz";
    const string Ready = "ready";

    public int Order => -100;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.TryAddSingleton<RedisLink>();
        var checks = services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: [Ready]);
        if (!string.IsNullOrWhiteSpace(configuration[Rooms.RoomsModule.RedisKey])) checks.AddCheck<RedisHealthCheck>("redis", tags: [Ready]);
    }

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapHealthChecks(LivePath, new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks(ReadyPath, new HealthCheckOptions
        {
            Predicate = c => c.Tags.Contains(Ready),
            ResponseWriter = WriteAsync,
        });
    }

    /// <summary>"Healthy", or "Unhealthy" and one line per failing check, so an operator sees which part is away.</summary>
    static Task WriteAsync(HttpContext context, Microsoft.Extensions.Diagnostics.HealthChecks.HealthReport report)
    {
        context.Response.ContentType = "text/plain; charset=utf-8";
        var lines = new List<string> { report.Status.ToString() };
        foreach (var (name, entry) in report.Entries)
            if (entry.Status != Microsoft.Extensions.Diagnostics.HealthChecks.HealthStatus.Healthy)
                lines.Add($"{name}: {entry.Description}");
        return context.Response.WriteAsync(string.Join("\n", lines) + "\n");
    }
}
