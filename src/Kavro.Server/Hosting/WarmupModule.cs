/*
 * Registers one shared HotPathWarmup as both the hosted service and the "warm-up" health check, so
 * the check reports on the very instance the host started; no routes are mapped.
 */
using Kavro.Server.Infrastructure;

namespace Kavro.Server;

/// <summary>The start's warm-up and its part of /readyz.</summary>
public sealed class WarmupModule : IApiModule
{
    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton<HotPathWarmup>();
        services.AddHostedService(sp => sp.GetRequiredService<HotPathWarmup>());
        services.AddHealthChecks().AddCheck<HotPathWarmup>("warm-up", tags: [Operations.OperationsModule.Ready]);
    }

    public void Map(IEndpointRouteBuilder app) { }
}
