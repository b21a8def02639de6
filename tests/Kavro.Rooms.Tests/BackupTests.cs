/*
 * Runs the server executable's backup and restore commands as child processes against real data
 * folders and judges them by exit code, printed text and the resulting SQLite file. Both tests
 * begin by having an in-process server create a data folder with funded players, then start a
 * separate server process on that folder. The first test times bookings against the backup's start
 * and end, so it can tell which ones the copy must hold. The second walks restore through a
 * running server, a stopped one and a file that is no database.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Kavro.Server.Wallet;
using Microsoft.Data.Sqlite;

namespace Kavro.Rooms.Tests;

/// <summary>
/// <c>Kavro.Server backup PATH</c> during a soak of wallet writes, and <c>restore</c> on a stopped server:
/// every operation acknowledged before the backup began is in the restored database.
/// </summary>
public sealed class BackupTests
{
    /// <summary>
    /// Starts the executable found beside the test binaries and returns its exit code with standard
    /// output followed by standard error, so an assertion can search both or print them on failure.
    /// </summary>
    static async Task<(int Code, string Output)> CommandAsync(params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Kavro.Server")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["ASPNETCORE_ENVIRONMENT"] = "Development";
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait for exit: a child that fills a redirected pipe nobody
        // reads would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        return (p.ExitCode, await output + await error);
    }

    /// <summary>
    /// Gives a fresh path only; nothing is created on disk here.
    /// </summary>
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "kavro-backup-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// The in-process server is disposed as this returns, so callers can start another server on
    /// the same folder. KeepFolder is set because the data has to outlive that server.
    /// </summary>
    static async Task<(string Folder, List<Account> Players)> FolderWithPlayersAsync(int count)
    {
        await using var setup = await RoomServer.StartAsync(folder: NewFolder());
        setup.KeepFolder = true;
        var players = new List<Account>();
        for (var i = 0; i < count; i++)
        {
            var a = await setup.RegisterAsync("P" + i);
            await a.GiveAsync(0, 1_000_000, 0);
            players.Add(a);
        }
        return (setup.Folder, players);
    }

    [Fact]
    public async Task A_backup_taken_mid_soak_restores_every_operation_acknowledged_before_it()
    {
        var (folder, players) = await FolderWithPlayersAsync(6);
        var backup = Path.Combine(NewFolder(), "kavro-copy.db");
        var restored = NewFolder();
        await using var server = await ServerProcess.StartAsync(folder);

        // Each player pays entry fees one after another through the API; each "1" is an acknowledged booking.
        var acked = new ConcurrentBag<(string Key, long At)>();
        // Bounds the soak at 30 seconds, beside the limit of 400 bookings per player, so a failed
        // assertion cannot leave the tasks paying without end.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var soak = players.Select(p => Task.Run(async () =>
        {
            for (var i = 0; i < 400 && !stop.IsCancellationRequested; i++)
            {
                var key = $"{p.Mobile}-{i}";
                // The time is taken after the answer arrives, so a stamp earlier than the backup's
                // start proves the booking was acknowledged by then.
                if (await p.PayFeeAsync(100, key, server.Url)) acked.Add((key, Stopwatch.GetTimestamp()));
            }
        })).ToArray();
        // Waits for 60 acknowledged bookings so that the copy has something to prove. It gives up
        // after 1000 waits of 20 ms, about 20 seconds, or as soon as a payer fails, and shows the
        // end of the server's log.
        for (var wait = 0; acked.Count < 60; wait++)
        {
            Assert.True(wait < 1000 && !soak.Any(t => t.IsFaulted), $"{acked.Count} bookings acknowledged; " + string.Join("\n", server.Log.TakeLast(10)));
            await Task.Delay(20);
        }

        // The two stamps enclose the whole life of the backup process. A booking acknowledged
        // between them may or may not be in the copy, so it goes into neither list below.
        var began = Stopwatch.GetTimestamp();
        var (code, output) = await CommandAsync("backup", backup, "--Kavro:DataFolder", folder);
        var ended = Stopwatch.GetTimestamp();
        Assert.True(code == 0, output);
        Assert.Contains("Backed up", output);
        await stop.CancelAsync();
        await Task.WhenAll(soak);
        // Killed only once the payers have finished, so no payment is cut off halfway.
        server.Kill();

        var before = acked.Where(x => x.At < began).Select(x => x.Key).ToList();
        var after = acked.Where(x => x.At > ended).ToList();
        Assert.NotEmpty(after);   // the soak went on past the copy: writes ran while it was taken

        (code, output) = await CommandAsync("restore", backup, "--Kavro:DataFolder", restored);
        Assert.True(code == 0, output);
        // Without pooling the file is closed when the block ends, before a server opens the same
        // database below.
        await using (var c = new SqliteConnection($"Data Source={Path.Combine(restored, "kavro.db")};Pooling=false;Mode=ReadOnly"))
        {
            await c.OpenAsync();
            var found = new HashSet<string>();
            await using var cmd = c.CreateCommand();
            // A key is found only when the match row and its fee entry were both restored: a match
            // with id 7 needs a ledger entry with reference 'match:7'.
            cmd.CommandText = """
                SELECT m.match_key FROM coin_matches m JOIN ledger_entries l ON l.reference = 'match:' || m.id AND l.reason = 'entry_fee'
                """;
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) found.Add(r.GetString(0));
            Assert.DoesNotContain(before, k => !found.Contains(k));
        }
        // A server starts on the restored folder and every balance is its ledger's sum.
        await using var check = await RoomServer.StartAsync(folder: restored);
        await using var scope = check.Server.Services.CreateAsyncScope();
        Assert.Empty(await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync());
        try { Directory.Delete(folder, true); Directory.Delete(Path.GetDirectoryName(backup)!, true); } catch (IOException) { }
    }

    [Fact]
    public async Task Restore_waits_for_the_server_to_stop_and_refuses_what_is_no_kavro_database()
    {
        var (folder, _) = await FolderWithPlayersAsync(1);
        var backup = Path.Combine(NewFolder(), "kavro-copy.db");
        Assert.Equal(0, (await CommandAsync("backup", backup, "--Kavro:DataFolder", folder)).Code);

        // The block disposes the server at its end, so the same restore command that is refused
        // inside it can succeed right after it.
        await using (var server = await ServerProcess.StartAsync(folder))
        {
            var (code, output) = await CommandAsync("restore", backup, "--Kavro:DataFolder", folder);
            Assert.Equal(1, code);
            Assert.Contains("a server is running", output);
        }
        Assert.Equal(0, (await CommandAsync("restore", backup, "--Kavro:DataFolder", folder)).Code);

        var junk = Path.Combine(Path.GetDirectoryName(backup)!, "not-a-database.db");
        await File.WriteAllTextAsync(junk, "hello");
        var bad = await CommandAsync("restore", junk, "--Kavro:DataFolder", folder);
        Assert.Equal(1, bad.Code);
        Assert.Contains("restore not done", bad.Output);
        // A missing path is a usage error with code 2, distinct from the code 1 of a restore that
        // was refused.
        Assert.Equal(2, (await CommandAsync("backup")).Code);
    }
}
