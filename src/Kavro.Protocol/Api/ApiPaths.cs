namespace Kavro.Protocol.Api;

/// <summary>Where the form-post API lives on the server: the base under the site root and each endpoint under it.</summary>
public static class ApiPaths
{
    /// <summary>The API base below the site root, with its trailing slash.</summary>
    public const string Base = "new_ludo_kavro/";

    /// <summary>An endpoint's path relative to the base: "application/{name}.php".</summary>
    public static string Of(string name) => "application/" + name + ".php";
}
