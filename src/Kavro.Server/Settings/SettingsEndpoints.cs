/*
 * Serves three read-only answers that SettingsSnapshot has already built, so a request only
 * fetches the current snapshot, and the database is read when that has expired.
 */
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Settings;

/// <summary>The app settings, wallet settings and terms flag answers.</summary>
public sealed class SettingsEndpoints : IApiModule
{
    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        // One instance for all requests, because the cached snapshot and the lock around its
        // reading live in it.
        services.AddSingleton<SettingsStore>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapApiGroup("Settings");
        api.MapApi(ApiEndpoints.AppSettings, Answer.Refused, async (ApiRequest req, SettingsStore store) => (await store.GetAsync(req.Aborted)).AppRecord);
        api.MapApi(ApiEndpoints.WalletSettings, Answer.Refused, async (ApiRequest req, SettingsStore store) => (await store.GetAsync(req.Aborted)).WalletRecord);
        api.MapApi(ApiEndpoints.Terms, Answer.Refused, async (ApiRequest req, SettingsStore store) => (await store.GetAsync(req.Aborted)).TermsAnswer);
    }
}
