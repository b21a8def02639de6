using Kavro.Server.Infrastructure;

namespace Kavro.Server.Settings;

/// <summary>The app settings, wallet settings and terms flag answers.</summary>
public sealed class SettingsEndpoints : IApiModule
{
    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton<SettingsStore>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapApi("bot_df2", Answer.Refused, async req => (await req.Get<SettingsStore>().GetAsync(req.Aborted)).AppRecord);
        app.MapApi("game_setting", Answer.Refused, async req => (await req.Get<SettingsStore>().GetAsync(req.Aborted)).WalletRecord);
        app.MapApi("tc", Answer.Refused, async req => (await req.Get<SettingsStore>().GetAsync(req.Aborted)).TermsAnswer);
    }
}
