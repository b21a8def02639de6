namespace Kavro.Server.Infrastructure;

/// <summary>
/// A feature of the server. Every non-abstract class implementing this (with a public parameterless
/// constructor) is found at start-up, so a feature joins the server without editing shared files.
/// </summary>
public interface IApiModule
{
    /// <summary>Orders modules when their routes or services depend on each other; lower first.</summary>
    int Order => 0;

    void AddServices(IServiceCollection services, IConfiguration configuration) { }

    void Map(IEndpointRouteBuilder app);
}
