/*
 * Drives the recipe's script through bash against a fresh temporary folder. StartAsync picks the
 * ports, hands them over as environment variables and returns once the script has exited with code
 * 0. From then on the folder is the link to the running programs: process ids, logs and the
 * proxy's record of sockets are read from its files, and DisposeAsync stops the programs by naming
 * it before deleting it. Tests carrying the fact attribute are skipped where a needed program is
 * missing.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The deployment recipe (deploy/kavro-local.sh) brought up in a folder of its own: PostgreSQL, a redis-server
/// with persistence, game servers and nginx in front, each on a free loopback port of this suite's range.
/// </summary>
public sealed class Deployment : IAsyncDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kavro-deploy-" + Guid.NewGuid().ToString("N")[..10]);

    public required string ProxyUrl { get; init; }
    public required int[] ServerPorts { get; init; }
    public required string Postgres { get; init; }
    public required string Redis { get; init; }
    public string Folder => dir;
    public string AccessLog => Path.Combine(dir, "logs", "nginx-access.log");

    /// <summary>Why the recipe cannot run here, or null: each of its programs must be installed.</summary>
    public static string? Missing()
    {
        // The full path is tried first because /usr/sbin is often not on an ordinary user's PATH.
        if (!File.Exists("/usr/sbin/nginx") && !OnPath("nginx")) return "nginx is not installed (apt-get install nginx; .ci/run installs it)";
        if (!OnPath("redis-server")) return "redis-server is not installed";
        if (PostgresProcess.FindBin() is null) return "PostgreSQL's server is not installed";
        return null;
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>The recipe's script in the checkout these tests were built from.</summary>
    static string Script()
    {
        // Climbs from the build output folder towards the root and takes the first parent that
        // holds the script; Parent is null at the root, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var s = Path.Combine(d.FullName, "deploy", "kavro-local.sh");
            if (File.Exists(s)) return s;
        }
        throw new FileNotFoundException("deploy/kavro-local.sh not found above " + AppContext.BaseDirectory);
    }

    public static async Task<Deployment> StartAsync(int servers = 2, string? serverArgs = null)
    {
        // The proxy and the game servers draw from +20 upwards, Redis and PostgreSQL from below
        // it, so the two groups cannot collide. Within a group a port can be drawn twice, as
        // nothing listens on it yet: the set drops repeats until it holds servers + 1 ports (three
        // for two servers), and PostgreSQL's is drawn again while it equals Redis's.
        int Port() => ServerProcess.FreePort(ServerProcess.PortBase + 20, ServerProcess.PortBase + 99);
        var ports = new HashSet<int>();
        while (ports.Count < servers + 1) ports.Add(Port());
        var (proxy, serverPorts) = (ports.First(), ports.Skip(1).ToArray());
        var redis = ServerProcess.FreePort(ServerProcess.PortBase, ServerProcess.PortBase + 19);
        int pg;
        do pg = ServerProcess.FreePort(ServerProcess.PortBase, ServerProcess.PortBase + 19); while (pg == redis);
        string N(int p) => p.ToString(CultureInfo.InvariantCulture);
        var d = new Deployment
        {
            ProxyUrl = "http://127.0.0.1:" + N(proxy), ServerPorts = serverPorts,
            Postgres = $"Host=127.0.0.1;Port={N(pg)};Database=kavro;Username=kavro", Redis = "127.0.0.1:" + N(redis),
        };
        var (code, output) = await d.RunAsync("start", new()
        {
            ["KAVRO_PROXY_PORT"] = N(proxy), ["KAVRO_SERVER_PORTS"] = string.Join(' ', serverPorts.Select(N)),
            ["KAVRO_REDIS_PORT"] = N(redis), ["KAVRO_PG_PORT"] = N(pg),
            ["KAVRO_SERVER"] = Path.Combine(AppContext.BaseDirectory, "Kavro.Server"),
            ["KAVRO_SERVER_ARGS"] = serverArgs ?? "",
        }, servers);
        if (code != 0)
        {
            // Disposing stops whatever did come up and deletes the folder with its logs; their
            // last lines are already in the output, so the exception can still show them.
            await d.DisposeAsync();
            throw new InvalidOperationException("the deployment did not start: " + output);
        }
        return d;
    }

    async Task<(int Code, string Output)> RunAsync(string verb, Dictionary<string, string> env, int? servers = null)
    {
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Script(), verb, dir }) psi.ArgumentList.Add(a);
        // Only the start passes a server count; the stop gives the verb and the folder alone.
        if (servers is { } n) psi.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the script runs, since a full one would block it and the wait
        // would not end. The reads finish only when every holder of a pipe has closed it, so a
        // program the script leaves running must not keep its output.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        return (p.ExitCode, await output + await error + ReadLogs());
    }

    string ReadLogs()
    {
        var logs = Path.Combine(dir, "logs");
        if (!Directory.Exists(logs)) return "";
        // The last 15 lines of each log, under its file name, keep a failure message readable.
        return string.Concat(Directory.GetFiles(logs).Select(f => $"\n--- {Path.GetFileName(f)}\n" + string.Join('\n', File.ReadLines(f).TakeLast(15))));
    }

    /// <summary>The process id of game server <paramref name="index"/> (1-based).</summary>
    public int ServerPid(int index) => int.Parse(File.ReadAllText(Path.Combine(dir, "run", $"server-{index.ToString(CultureInfo.InvariantCulture)}.pid")).Trim(), CultureInfo.InvariantCulture);

    /// <summary>SIGKILL to game server <paramref name="index"/>: a crash, nothing flushed.</summary>
    public void Kill(int index)
    {
        using var p = Process.GetProcessById(ServerPid(index));
        p.Kill();
        p.WaitForExit();
    }

    /// <summary>The proxy's access log lines of WebSocket connections (status 101) and the server each reached.</summary>
    public IReadOnlyList<string> SocketUpstreams() =>
        File.Exists(AccessLog)
            ? File.ReadLines(AccessLog).Select(l => l.Split(' ')).Where(f => f.Length > 5 && f[4] == "101")
                .Select(f => f[Array.FindIndex(f, x => x.StartsWith("rt=", StringComparison.Ordinal)) - 1]).ToList()
            : [];

    public async ValueTask DisposeAsync()
    {
        await RunAsync("stop", []);
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // already run.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Runs only where nginx, redis-server and PostgreSQL's server are installed.</summary>
public sealed class DeploymentFactAttribute : FactAttribute
{
    public DeploymentFactAttribute()
    {
        // The first reason found becomes xunit's skip message; with null, Skip stays unset and the
        // test runs.
        if (Deployment.Missing() is { } why) Skip = why;
    }
}
