using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The real server as a process of its own on a fixed loopback port over a data folder, so a test can
/// kill it (SIGKILL: nothing flushed, nothing said goodbye) and start it again where room clients find it.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    readonly string folder;
    readonly IDictionary<string, string?> settings;
    Process? process;

    ServerProcess(string folder, int port, IDictionary<string, string?> settings)
    {
        this.folder = folder;
        this.settings = settings;
        Port = port;
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}";
    public string Folder => folder;

    /// <summary>Starts the server over the folder (a setup server may have made its accounts there first).</summary>
    public static async Task<ServerProcess> StartAsync(string folder, IDictionary<string, string?>? settings = null)
    {
        for (var tries = 1; ; tries++)
        {
            var p = new ServerProcess(folder, FreePort(), settings ?? new Dictionary<string, string?>());
            try
            {
                await p.StartAsync();
                return p;
            }
            catch (PortTakenException) when (tries < 3)
            {
                p.Kill();
            }
        }
    }

    sealed class PortTakenException(string message) : Exception(message);

    /// <summary>
    /// The first of this suite's 100 loopback ports (6400 unless KAVRO_TEST_PORT_BASE names another, so
    /// suites run side by side on one machine keep apart): redis-servers take the first 20, servers the rest.
    /// </summary>
    public static int PortBase => int.TryParse(Environment.GetEnvironmentVariable("KAVRO_TEST_PORT_BASE"), NumberStyles.None, CultureInfo.InvariantCulture, out var b)
        && b is > 1024 and < 65400 ? b : 6400;

    // Ports handed out lately: tests run in parallel, and a port found free is not bound until its
    // process starts, so two tests could otherwise pick one port and the loser's health check be
    // answered by the winner's server.
    static readonly Dictionary<int, DateTime> Lent = [];
    static readonly TimeSpan Lease = TimeSpan.FromMinutes(2);

    /// <summary>Keeps <paramref name="port"/> from being handed out again for a while (a server starting on it again).</summary>
    internal static void Hold(int port)
    {
        lock (Lent) Lent[port] = DateTime.UtcNow + Lease;
    }

    /// <summary>A port from <paramref name="first"/> to <paramref name="last"/> that nothing listens on and no other test was just given.</summary>
    internal static int FreePort(int first, int last)
    {
        for (var tries = 0; tries < 200; tries++)
        {
            var port = Random.Shared.Next(first, last + 1);
            lock (Lent)
            {
                if (Lent.TryGetValue(port, out var until) && until > DateTime.UtcNow) continue;
                try
                {
                    var l = new TcpListener(IPAddress.Loopback, port);
                    l.Start();
                    l.Stop();
                }
                catch (SocketException) { continue; }
                Lent[port] = DateTime.UtcNow + Lease;
                return port;
            }
        }
        throw new InvalidOperationException($"no free port in {first}-{last}");
    }

    /// <summary>A server's port: the range after the redis-servers'.</summary>
    static int FreePort() => FreePort(PortBase + 20, PortBase + 99);

    public async Task StartAsync()
    {
        Hold(Port);
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Kavro.Server")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["ASPNETCORE_ENVIRONMENT"] = "Development";
        var config = new Dictionary<string, string?>
        {
            ["urls"] = Url,
            ["Kavro:DataFolder"] = folder,
            ["Kavro:RateLimits:SignInPerWindow"] = "100000",
            ["Kavro:RateLimits:RegisterPerWindow"] = "100000",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        foreach (var (k, v) in settings) config[k] = v;
        foreach (var (k, v) in config)
        {
            psi.ArgumentList.Add("--" + k);
            psi.ArgumentList.Add(v ?? "");
        }
        process = Process.Start(psi)!;
        var output = process;
        output.OutputDataReceived += (_, e) => { if (e.Data is { } line) lock (Log) Log.Add(line); };
        output.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (Log) Log.Add(line); };
        output.BeginOutputReadLine();
        output.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        for (var i = 0; i < 300; i++)
        {
            if (process.HasExited) throw new InvalidOperationException("the server process ended: " + string.Join("\n", Log));
            try
            {
                if (await http.GetStringAsync(Url + Kavro.Server.Infrastructure.ApiRoutes.Base) == "Kavro Ludo")
                {
                    // Another suite's server on this port (one found free a moment before) answers too: only this folder's proves itself.
                    var nonce = Kavro.Server.InstanceProof.NewNonce();
                    var proof = await http.GetStringAsync($"{Url}{Kavro.Server.InstanceProof.Route}?{Kavro.Server.InstanceProof.NonceField}={nonce}");
                    if (Kavro.Server.InstanceProof.Matches(Kavro.Server.InstanceProof.TokenOf(folder), nonce, proof)) return;
                    throw new PortTakenException($"port {Port.ToString(CultureInfo.InvariantCulture)} is another folder's server");
                }
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server process did not answer");
    }

    /// <summary>What the process wrote.</summary>
    public List<string> Log { get; } = [];

    /// <summary>SIGKILL, as a crash or a killed window would end it.</summary>
    public void Kill()
    {
        var p = process;
        process = null;
        if (p is null || p.HasExited) return;
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        p.Dispose();
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        return ValueTask.CompletedTask;
    }
}
