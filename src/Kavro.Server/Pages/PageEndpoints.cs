using Kavro.Server.Infrastructure;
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
        app.MapGet(DownloadPage.Path, DownloadPage.Render);
    }

    static async Task<IResult> Page(SettingsStore store, SettingDef text, CancellationToken ct)
    {
        var settings = await store.GetAsync(ct);
        var body = $"<article class=\"card\"><h1>{Html.E(text.Label)}</h1>{Html.Paragraphs(settings[text.Key])}</article>";
        return Html.Result(Html.Document("Kavro Ludo - " + text.Label, body));
    }
}
