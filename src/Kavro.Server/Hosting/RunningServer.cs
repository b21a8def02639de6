using Kavro.Server.Reset;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kavro.Server;

/// <summary>A started server. Dispose to stop it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    readonly WebApplication _app;

    internal RunningServer(WebApplication app)
    {
        this._app = app;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server has no address.");
        // Kestrel reports "http://127.0.0.1:41234"; a wildcard host is reached on loopback.
        var uri = new UriBuilder(address.Replace("://+", "://127.0.0.1").Replace("://*", "://127.0.0.1").Replace("://[::]", "://[::1]").Replace("://0.0.0.0", "://127.0.0.1"));
        BaseAddress = new Uri(uri.Uri.GetLeftPart(UriPartial.Authority) + "/");
    }

    /// <summary>The bound address, e.g. http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The API base, e.g. http://127.0.0.1:41234/new_ludo_kavro/.</summary>
    public Uri ApiBase => new(BaseAddress, Infrastructure.ApiRoutes.Base.TrimStart('/'));

    public IServiceProvider Services => _app.Services;

    /// <summary>The messages of the server's own SMS sink (empty when a gateway is configured).</summary>
    public ISmsOutbox Sms => _app.Services.GetRequiredService<ISmsOutbox>();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
