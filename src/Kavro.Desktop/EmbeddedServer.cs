using Microsoft.Extensions.Logging;
using System.Net.Sockets;
using System.Security.Cryptography;
using Kavro.Game.Platform;
using Kavro.Server;
using Kavro.Server.Infrastructure;

namespace Kavro.Desktop;

/// <summary>
/// Which server the game talks to. In order: --server URL; a ServerUrl in the data folder's
/// config.json; else the game's own server for the data folder. One process at a time hosts that
/// one: it holds an exclusive lock on <see cref="LockFileName"/> in the data folder and writes its
/// address to <see cref="AddressFileName"/>, and every other window on the folder uses it. When it
/// stops answering (its window closed), a window that is left takes the lock and starts its own on
/// the same database and port, so two servers never share one database. A server on the port is
/// used only when it proves it is this folder's (<see cref="InstanceProof"/>): a server of the folder
/// run by hand is joined as it is; anybody else's is left alone and this window starts its own on a
/// free port. Started lazily, this window's own server comes up only when first needed (a request, or
/// the player about to type into a form): the first screen and a match against the computer need none.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    public const int DefaultPort = 5080;
    public const string OperatorPasswordFile = "operator-password";
    public const string LockFileName = "server.lock";
    public const string AddressFileName = "server-address";
    /// <summary>Made by a window that waits for the folder's server, so a window that starts it lazily starts it now.</summary>
    public const string WantedFileName = "server-wanted";
    /// <summary>How long a window waits for the window that holds the lock to answer.</summary>
    public static readonly TimeSpan HostWait = TimeSpan.FromSeconds(20);

    private readonly string? _folder;
    private readonly int _port;
    private readonly Action<string> _log;
    private readonly SemaphoreSlim _finding = new(1, 1);
    private RunningServer? _running;
    private int? _pendingPort;
    private Task? _hosting;
    private readonly object _hostingGate = new();
    private Timer? _wantedWatch;
    private FileStream? _lock;
    private bool _disposed;

    private EmbeddedServer(string url, string how, string? folder, int port, Action<string> log)
    {
        Url = url;
        How = how;
        _folder = folder;
        _port = port;
        _log = log;
    }

    /// <summary>The server's address, like http://127.0.0.1:5080; it changes when this window takes over.</summary>
    public string Url { get; private set; }
    /// <summary>True when this process runs the server, or starts it when first needed.</summary>
    public bool InProcess => _running != null || _pendingPort != null;
    /// <summary>True when this is the game's own server for the data folder, which a window can take over.</summary>
    public bool Local => _folder != null;
    public string How { get; private set; }
    /// <summary>Raised with the new address after this window moved to another server.</summary>
    public event Action<string>? Moved;

    /// <param name="lazy">Host this window's own server only when <see cref="EnsureStartedAsync"/> is first called.</param>
    public static async Task<EmbeddedServer> StartAsync(string? commandLineUrl, string dataFolder, Action<string> log, int port = DefaultPort, bool lazy = false)
    {
        if (!string.IsNullOrWhiteSpace(commandLineUrl))
            return Use(commandLineUrl, "from the command line", log);
        if (AppSettings.NamesServer(dataFolder))
            return Use(AppSettings.Load(dataFolder, log).ServerUrl, "from " + Path.Combine(dataFolder, AppSettings.FileName), log);

        // A read-only or unusable folder stops here, with the folder's name, before any lock or file is made in it.
        DataFolderCheck.EnsureWritable(dataFolder);
        var server = new EmbeddedServer($"http://127.0.0.1:{port}", "", dataFolder, port, log);
        if (!await server.FindOrStart(port, HostWait, lazy).ConfigureAwait(false))
            throw new TimeoutException($"the window that holds {Path.Combine(dataFolder, LockFileName)} runs no server that answers");
        return server;
    }

    private static EmbeddedServer Use(string url, string how, Action<string> log)
    {
        var u = new Uri(url.Trim(), UriKind.Absolute);
        var clean = u.GetLeftPart(UriPartial.Authority);
        log($"server: {clean} ({how})");
        return new EmbeddedServer(clean, how, null, 0, log);
    }

    /// <summary>
    /// Called when a request to <paramref name="failedUrl"/> found no server. Returns the address
    /// to retry at: the same one when it answers again, another window's, or this window's own
    /// server started on the same database and port. Null when there is none to be had.
    /// </summary>
    public async Task<string?> RecoverAsync(string failedUrl, CancellationToken ct = default)
    {
        if (!Local || _disposed) return null;
        await EnsureStartedAsync().ConfigureAwait(false);
        await _finding.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (_disposed) return null;
            // Another request already found the new server.
            if (Url != failedUrl) return Url;
            if (await IsOwn(Url).ConfigureAwait(false)) return Url;
            // This window's own server cannot be taken over from itself.
            if (InProcess) return null;
            _log($"server: {Url} stopped answering; looking for the server of {_folder}");
            var before = Url;
            if (!await FindOrStart(new Uri(Url).Port, HostWait).ConfigureAwait(false)) return null;
            if (Url != before) Moved?.Invoke(Url);
            return Url;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SocketException)
        {
            _log($"server: could not start one here ({e.GetBaseException().Message})");
            return null;
        }
        finally { _finding.Release(); }
    }

    /// <summary>Hosts the server when the lock is free, else waits for the holder's server to answer.</summary>
    private async Task<bool> FindOrStart(int port, TimeSpan wait, bool lazy = false)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            if (TryLock())
            {
                var onPort = $"http://127.0.0.1:{port}";
                // Nothing listens on a free port: no web client (and its cryptography) is loaded to ask it.
                var listened = !PortFree(port);
                if (listened && await IsOwn(onPort).ConfigureAwait(false))
                {
                    // Nobody's window holds it: this folder's server run by hand. Use it, and let the lock go.
                    ReleaseLock();
                    Url = onPort;
                    How = "this data folder's, already running on this machine";
                    _log($"server: {Url} ({How})");
                    return true;
                }
                if (listened && await AnswersAsKavro(onPort).ConfigureAwait(false))
                    _log($"server: {onPort} is another Kavro server, not the one of {_folder}: this window starts its own");
                if (lazy)
                {
                    // The lock is held from here, so no other window starts one on this folder meanwhile.
                    // The address is fixed now (a taken port swapped for a free one), as the game builds on it.
                    if (!PortFree(port)) port = FreePort();
                    Url = $"http://127.0.0.1:{port}";
                    How = "in this process, once first needed";
                    _pendingPort = port;
                    WatchWanted();
                    return true;
                }
                await Host(port).ConfigureAwait(false);
                return true;
            }
            var address = ReadAddress();
            if (address != null && await IsOwn(address).ConfigureAwait(false))
            {
                Url = address;
                How = "in another window on this machine";
                _log($"server: {Url} ({How})");
                return true;
            }
            // The holder may start its server only when asked: ask, until it answers.
            AskForServer();
            if (DateTime.UtcNow >= deadline) return false;
            await Task.Delay(150).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Hosts this window's own server if it waits to be started (once; later calls wait for the same
    /// start). Its address may change when the port was taken meanwhile; <see cref="Url"/> then says so.
    /// A failed start is logged; requests then find no server and say so.
    /// </summary>
    public Task EnsureStartedAsync()
    {
        if (_pendingPort is not { } port) return Task.CompletedTask;
        lock (_hostingGate) return _hosting ??= Task.Run(() => HostPending(port));
    }

    /// <summary>Another window waiting for this folder's server starts this window's, a few times a second checked.</summary>
    private void WatchWanted()
    {
        var wanted = Path.Combine(_folder!, WantedFileName);
        _wantedWatch = new Timer(_ =>
        {
            if (File.Exists(wanted)) _ = EnsureStartedAsync();
        }, null, 250, 250);
    }

    private void AskForServer()
    {
        try { File.WriteAllText(Path.Combine(_folder!, WantedFileName), ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private async Task HostPending(int port)
    {
        _wantedWatch?.Dispose();
        _wantedWatch = null;
        try { File.Delete(Path.Combine(_folder!, WantedFileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var before = Url;
        try { await Host(port).ConfigureAwait(false); }
        catch (Exception e)
        {
            _log($"server: could not start one here ({e.GetBaseException().Message}); online play is unavailable");
            return;
        }
        finally { _pendingPort = null; }
        if (Url != before) Moved?.Invoke(Url);
    }

    private async Task Host(int port)
    {
        var folder = _folder!;
        try
        {
            var url = PortFree(port) ? $"http://127.0.0.1:{port}" : "http://127.0.0.1:0";
            _running = await ServerHost.StartAsync(new ServerStartOptions
            {
                Url = url,
                DataFolder = folder,
                Configuration = new Dictionary<string, string?>
                {
                    ["Kavro:OperatorPassword"] = OperatorPassword(folder),
                    ["Logging:LogLevel:Default"] = "Warning",
                    ["Logging:LogLevel:Kavro"] = "Information",
                },
                // Its lines go to the window's log, not the terminal.
                ConfigureBuilder = b =>
                {
                    b.Logging.ClearProviders();
                    b.Logging.AddProvider(new Services.LogLineProvider(_log));
                },
            }).ConfigureAwait(false);
        }
        catch
        {
            ReleaseLock();
            throw;
        }
        Url = _running.BaseAddress.GetLeftPart(UriPartial.Authority);
        How = "in this process";
        AtomicFile.Write(Path.Combine(folder, AddressFileName), Url + "\n", ownerOnly: false);
        var taken = new Uri(Url).Port != _port ? $" (port {_port} is taken, so a free one)" : "";
        _log($"server: started in this window at {Url}{taken} with its database in {folder}");
        _log($"server: operator console {Url}/ops/ (password in {Path.Combine(folder, OperatorPasswordFile)}); reset codes show under SMS sink");
    }

    /// <summary>Takes the data folder's server lock when no other process holds it.</summary>
    private bool TryLock()
    {
        if (_lock != null) return true;
        try
        {
            _lock = new FileStream(Path.Combine(_folder!, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) { return false; }
    }

    private void ReleaseLock()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private string? ReadAddress()
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(_folder!, AddressFileName)).Trim();
            return Uri.TryCreate(text, UriKind.Absolute, out var u) && u.IsLoopback && u.Scheme == Uri.UriSchemeHttp ? u.GetLeftPart(UriPartial.Authority) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Whether a Kavro server answers its API base at the address.</summary>
    public static async Task<bool> AnswersAsKavro(string url)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            var body = await http.GetStringAsync(url.TrimEnd('/') + "/" + AppSettings.ApiPath).ConfigureAwait(false);
            return body.StartsWith("Kavro Ludo", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return false; }
    }

    /// <summary>Whether the server at the address is this data folder's own: it answers a fresh nonce with the folder's token.</summary>
    private async Task<bool> IsOwn(string url)
    {
        var nonce = InstanceProof.NewNonce();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            var answer = await http.GetStringAsync($"{url.TrimEnd('/')}{InstanceProof.Route}?{InstanceProof.NonceField}={nonce}").ConfigureAwait(false);
            return InstanceProof.Matches(InstanceProof.TokenOf(_folder!), nonce, answer);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return false; }
    }

    private static int FreePort()
    {
        using var l = new TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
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
        Task? hosting;
        lock (_hostingGate)
        {
            // A start asked for from now on is not made; one under way is finished and stopped.
            hosting = _hosting ??= Task.CompletedTask;
            _wantedWatch?.Dispose();
            _wantedWatch = null;
        }
        await hosting.ConfigureAwait(false);
        await _finding.WaitAsync().ConfigureAwait(false);
        try
        {
            _disposed = true;
            if (_running != null)
            {
                await _running.DisposeAsync().ConfigureAwait(false);
                _running = null;
                // The address goes while the lock is still held, so it never names a successor's server.
                try { File.Delete(Path.Combine(_folder!, AddressFileName)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            ReleaseLock();
        }
        finally { _finding.Release(); }
    }
}
