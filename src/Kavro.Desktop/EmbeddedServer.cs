using System.Net.Sockets;
using System.Security.Cryptography;
using Kavro.Game.Platform;
using Kavro.Server;

namespace Kavro.Desktop;

/// <summary>
/// Which server the game talks to. In order: --server URL; a ServerUrl in the data folder's
/// config.json; a Kavro server already answering on loopback port 5080 or --port (a second window
/// plays against the first); else Kavro.Server started in this process on that port (a free port
/// when it is taken by something else), with its SQLite database in the user's data folder.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    public const int DefaultPort = 5080;
    public const string OperatorPasswordFile = "operator-password";
    private readonly RunningServer? _running;

    private EmbeddedServer(string url, RunningServer? running, string how)
    {
        Url = url;
        _running = running;
        How = how;
    }

    /// <summary>The server's address, like http://127.0.0.1:5080.</summary>
    public string Url { get; }
    /// <summary>True when this process runs the server.</summary>
    public bool InProcess => _running != null;
    public string How { get; }

    public static async Task<EmbeddedServer> StartAsync(string? commandLineUrl, string dataFolder, Action<string> log, int port = DefaultPort)
    {
        if (!string.IsNullOrWhiteSpace(commandLineUrl))
            return Use(commandLineUrl, "from the command line", log);
        if (AppSettings.NamesServer(dataFolder))
            return Use(AppSettings.Load(dataFolder, log).ServerUrl, "from " + Path.Combine(dataFolder, AppSettings.FileName), log);

        var local = $"http://127.0.0.1:{port}";
        if (await AnswersAsKavro(local)) return Use(local, "already running on this machine", log);

        var url = PortFree(port) ? local : "http://127.0.0.1:0";
        var running = await ServerHost.StartAsync(new ServerStartOptions
        {
            Url = url,
            DataFolder = dataFolder,
            Configuration = new Dictionary<string, string?>
            {
                ["Kavro:OperatorPassword"] = OperatorPassword(dataFolder),
                ["Logging:LogLevel:Default"] = "Warning",
                ["Logging:LogLevel:Kavro"] = "Information",
            },
        });
        var bound = running.BaseAddress.GetLeftPart(UriPartial.Authority);
        log($"server: started in this window at {bound} with its database in {dataFolder}");
        log($"server: operator console {bound}/ops/ (password in {Path.Combine(dataFolder, OperatorPasswordFile)}); reset codes show under SMS sink");
        return new EmbeddedServer(bound, running, "in this process");
    }

    private static EmbeddedServer Use(string url, string how, Action<string> log)
    {
        var u = new Uri(url.Trim(), UriKind.Absolute);
        var clean = u.GetLeftPart(UriPartial.Authority);
        log($"server: {clean} ({how})");
        return new EmbeddedServer(clean, null, how);
    }

    /// <summary>Whether a Kavro server answers its API base at the address.</summary>
    public static async Task<bool> AnswersAsKavro(string url)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            var body = await http.GetStringAsync(url.TrimEnd('/') + "/" + AppSettings.ApiPath);
            return body.StartsWith("Kavro Ludo", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return false; }
    }

    private static bool PortFree(int port)
    {
        try
        {
            using var l = new TcpListener(System.Net.IPAddress.Loopback, port);
            l.Start();
            l.Stop();
            return true;
        }
        catch (SocketException) { return false; }
    }

    /// <summary>The console's password: made once per data folder, kept in an owner-only file, never logged.</summary>
    public static string OperatorPassword(string dataFolder)
    {
        var path = Path.Combine(dataFolder, OperatorPasswordFile);
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (kept.Length >= 12) return kept;
        }
        var made = Convert.ToBase64String(RandomNumberGenerator.GetBytes(18)).Replace('+', 'k').Replace('/', 'v');
        AtomicFile.Write(path, made + "\n", ownerOnly: true);
        return made;
    }

    public async ValueTask DisposeAsync()
    {
        if (_running != null) await _running.DisposeAsync();
    }
}
