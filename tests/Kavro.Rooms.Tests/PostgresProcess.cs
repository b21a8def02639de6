/*
 * Builds a private PostgreSQL cluster in a temp folder by running the installed command-line tools
 * as child processes. StartNewAsync creates the folder, runs initdb in it and starts the server;
 * after that StopAsync and StartAsync can alternate on the same folder and port, so stored data
 * outlives a stop. The PostgreSQL tools go through RunPgAsync to RunAsync, which turns a non-zero
 * exit code into an InvalidOperationException. Disposal stops the server and deletes the folder.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kavro.Rooms.Tests;

/// <summary>
/// A throwaway PostgreSQL server of the test's own on a loopback port (Debian's binaries), which a test can
/// stop and start again; as root it runs as the postgres user, as initdb demands.
/// </summary>
public sealed class PostgresProcess : IAsyncDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kavro-pg-" + Guid.NewGuid().ToString("N")[..10]);

    PostgresProcess(string bin) => Bin = bin;

    public string Bin { get; }
    /// <summary>
    /// Picked once per instance, so a restarted server comes back at the same address and
    /// ConnectionString stays valid.
    /// </summary>
    public int Port { get; } = ServerProcess.FreePort(ServerProcess.PortBase, ServerProcess.PortBase + 19);
    public string ConnectionString => $"Host=127.0.0.1;Port={Port.ToString(CultureInfo.InvariantCulture)};Username=kavro;Database=postgres";

    /// <summary>The newest installed server's bin folder, or null where PostgreSQL is not installed.</summary>
    public static string? FindBin() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "postgres"))).OrderBy(b => b, StringComparer.Ordinal).LastOrDefault()
            : null;

    public static async Task<PostgresProcess> StartNewAsync()
    {
        var p = new PostgresProcess(FindBin() ?? throw new InvalidOperationException("PostgreSQL is not installed"));
        Directory.CreateDirectory(p.dir);
        // Under root, initdb runs as postgres, so that user must own the folder just created.
        if (Environment.UserName == "root") await RunAsync("chown", "postgres", p.dir);
        await p.RunPgAsync("initdb", "-D", p.dir, "-U", "kavro", "--auth=trust");
        await p.StartAsync();
        return p;
    }

    /// <summary>
    /// With -w the task ends only once the server is ready, so a caller can connect at once. The
    /// Unix socket goes into this instance's own folder through -k.
    /// </summary>
    public Task StartAsync() => RunPgAsync("pg_ctl", "-D", dir, "-w", "-l", Path.Combine(dir, "log"), "-o",
        $"-p {Port.ToString(CultureInfo.InvariantCulture)} -k {dir} -c listen_addresses=127.0.0.1 -c fsync=off", "start");

    /// <summary>
    /// Immediate mode skips the clean shutdown, so the next StartAsync goes through crash recovery.
    /// </summary>
    public Task StopAsync() => RunPgAsync("pg_ctl", "-D", dir, "-m", "immediate", "-w", "stop");

    Task RunPgAsync(string tool, params string[] args)
    {
        var path = Path.Combine(Bin, tool);
        return Environment.UserName == "root" ? RunAsync("runuser", ["-u", "postgres", "--", path, .. args]) : RunAsync(path, args);
    }

    static async Task RunAsync(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the tool runs: a full pipe would block it, and the wait for
        // its exit would not end.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)}: {await output}{await error}");
    }

    public async ValueTask DisposeAsync()
    {
        // A server the test has already stopped makes pg_ctl fail; that must not keep the folder
        // from being deleted.
        try { await StopAsync(); } catch (InvalidOperationException) { }
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Runs only where Debian's PostgreSQL server is installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresProcess.FindBin() is null) Skip = "PostgreSQL's server is not installed (/usr/lib/postgresql/*/bin/postgres)";
    }
}
