/*
 * Answers the app's three settings requests from the current snapshot. Each handler awaits
 * SettingsStore.GetAsync and returns an Answer that the snapshot built when it was read, so a
 * request formats nothing itself.
 */
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Settings;

/// <summary>The app settings, wallet settings and terms flag answers.</summary>
public sealed class SettingsEndpoints : IApiModule
{
    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        // A singleton, so that requests share one cached snapshot.
        services.AddSingleton<SettingsStore>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapApiGroup("Settings");
        api.MapApi("bot_df2", Answer.Refused, async (ApiRequest req, SettingsStore store) => (await store.GetAsync(req.Aborted)).AppRecord);
        api.MapApi("game_setting", Answer.Refused, async (ApiRequest req, SettingsStore store) => (await store.GetAsync(req.Aborted)).WalletRecord);
        api.MapApi("tc", Answer.Refused, async (ApiRequest req, SettingsStore store) => (await store.GetAsync(req.Aborted)).TermsAnswer);
    }
}
