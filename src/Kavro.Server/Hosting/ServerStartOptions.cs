namespace Kavro.Server;

/// <summary>How to start the server in-process (the desktop app, tests, benchmarks).</summary>
public sealed class ServerStartOptions
{
    /// <summary>Listen address; port 0 picks a free port (see <see cref="RunningServer.BaseAddress"/>).</summary>
    public string Url { get; init; } = "http://127.0.0.1:5080";

    /// <summary>Folder of the SQLite file (and nothing else); default the user's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Environment name; for <see cref="ServerHost.StartAsync"/> the environment variables' or else Development.</summary>
    public string? EnvironmentName { get; init; }

    /// <summary>Extra configuration, with the usual names ("ConnectionStrings:Kavro", "Kavro:SigningKey", ...).</summary>
    public IDictionary<string, string?> Configuration { get; init; } = new Dictionary<string, string?>();

    /// <summary>A last say over the builder (extra logging providers, services) before the app is built.</summary>
    public Action<WebApplicationBuilder>? ConfigureBuilder { get; init; }

    /// <summary>Command-line style arguments, applied last.</summary>
    public string[] Args { get; init; } = [];
}
