using Microsoft.AspNetCore.Components;

namespace Kavro.Server.Pages;

/// <summary>
/// The one stylesheet of the server's pages, inlined into each page: the pages' policy allows inline
/// styles and nothing else, so no page loads a file.
/// </summary>
public static class Stylesheet
{
    public static readonly MarkupString Css = new(Load());

    static string Load()
    {
        using var stream = typeof(Stylesheet).Assembly.GetManifestResourceStream("pages/site.css")
            ?? throw new InvalidOperationException("The pages' stylesheet is not embedded.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
