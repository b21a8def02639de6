using Kavro.Server.Infrastructure;
using Microsoft.AspNetCore.Http.HttpResults;
using Kavro.Server.Settings;

namespace Kavro.Server.Pages;

/// <summary>The privacy policy and terms pages, under the API base and at the host root, and the download page.</summary>
public sealed class PageEndpoints : IApiModule
{
    public void Map(IEndpointRouteBuilder app)
    {
        foreach (var prefix in new[] { "/", ApiRoutes.Base })
        {
            app.MapGet(prefix + "policy.php", (SettingsStore s, CancellationToken ct) => Page(s, CoreSettings.PolicyText, ct));
            app.MapGet(prefix + "termsandconditions.php", (SettingsStore s, CancellationToken ct) => Page(s, CoreSettings.TermsText, ct));
        }
        app.MapGet(DownloadPageEndpoint.Path, DownloadPageEndpoint.Render);
    }

    static async Task<IResult> Page(SettingsStore store, SettingDef text, CancellationToken ct)
    {
        var settings = await store.GetAsync(ct);
        return new RazorComponentResult<TextPage>(new { text.Label, Text = settings[text.Key] });
    }
}
