/*
 * Breaks the server's store in several ways and checks what callers, the log and the ledger show
 * for it. The request tests start a server of their own with a Lines logger attached, and create
 * players and coins while the store still works, since registering and giving coins are writes
 * too. Then they break the store, post raw forms through SendAsync and judge the refusals with
 * AssertUnavailable. Where the store comes back, the same purpose key is sent again and the ledger
 * entries are counted to prove a single booking. Two further tests need no running server: one
 * feeds exceptions straight to StorageFaults.Is, the other launches the server as a child process
 * on a folder it cannot use.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using Kavro.Server.Infrastructure;
using Kavro.Server.Tests.Infrastructure;
using Kavro.Server.Tests.Wallet;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Logging;
using static Kavro.Server.Tests.Infrastructure.KavroTestServer;

namespace Kavro.Server.Tests;

/// <summary>
/// A store that fails (full, read-only, unusable) is the server's fault, never a refusal: every endpoint answers 503
/// with Retry-After, the log holds the exception's stack and not the form, nothing is booked half, and the same
/// request sent again once the store is back goes through once.
/// </summary>
public class StorageFaultTests
{
    /// <summary>
    /// Provider and logger in one: CreateLogger hands out this same object, so lines of different
    /// categories land in one queue. The queue is concurrent because requests served at the same
    /// time log from different threads.
    /// </summary>
    sealed class Lines : ILoggerProvider, ILogger
    {
        public readonly ConcurrentQueue<string> All = new();
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// A formatter normally leaves the exception out of its text, so it is appended here in
        /// full. The tests depend on that: they look for the exception's type name and for " at ",
        /// which marks a stack frame.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            All.Enqueue(formatter(state, exception) + (exception is null ? "" : "\n" + exception));
        public void Dispose() { }
    }

    /// <summary>
    /// Gives back the bare status, body and Retry-After without judging them, so a test can accept
    /// either a 200 or a 503. The values are taken out before the response is disposed at the end
    /// of the method.
    /// </summary>
    static async Task<(HttpStatusCode Status, string Body, RetryConditionHeaderValue? RetryAfter)> SendAsync(KavroTestServer s, string endpoint,
        params (string Key, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var response = await s.Http.PostAsync($"application/{endpoint}.php", content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.RetryAfter);
    }

    /// <summary>
    /// Builds the form of a balance upload, where b holds the balances after the change, not the
    /// amount paid. The token is signed over the same texts that are sent, coins in the order
    /// bonus, special, win; a different order or number format in one of the two places would make
    /// them disagree.
    /// </summary>
    static (string, string)[] UpdateFields(Player p, (long Bonus, long Special, long Win) b, string purpose)
    {
        string N(long v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return [("bonus_coin", N(b.Bonus)), ("special_coin", N(b.Special)), ("win_coin", N(b.Win)), ("phone", p.Mobile), ("password", p.Password),
            ("token", RequestSignature.Sign(Player.Key, p.Mobile, p.Password, N(b.Bonus), N(b.Special), N(b.Win))), ("purpose", purpose)];
    }

    /// <summary>
    /// The status is checked first, with the body in the failure message, so a wrong answer shows
    /// what the server said instead.
    /// </summary>
    static void AssertUnavailable((HttpStatusCode Status, string Body, RetryConditionHeaderValue? RetryAfter) answer)
    {
        Assert.True(answer.Status == HttpStatusCode.ServiceUnavailable, $"{(int)answer.Status}: {answer.Body}");
        // Delta is set only when Retry-After is given in seconds. A missing header or one holding
        // a date leaves it null and fails here.
        Assert.Equal(TimeSpan.FromSeconds(StorageFaults.RetryAfterSeconds), answer.RetryAfter?.Delta);
        Assert.Equal(StorageFaults.Text, answer.Body);
    }

    /// <summary>
    /// Fills the disk under a running server, sends fees and a registration, then frees the disk
    /// and sends them again. Which fees still find room is not fixed, so the test records what the
    /// server answered and holds it to that afterwards.
    /// </summary>
    [MountFact]
    public async Task A_full_disk_answers_503_and_the_same_requests_go_through_once_when_it_has_room_again()
    {
        // Declared before the server, so it is disposed after it: the database is closed before
        // the disk goes away.
        using var disk = new SmallDisk(8);
        var log = new Lines();
        await using var s = await StartAsync(Backends.Sqlite, new Dictionary<string, string?>
        {
            ["ConnectionStrings:Kavro"] = $"Data Source={Path.Combine(disk.Folder, "kavro.db")}",
        }, b => b.Logging.AddProvider(log));
        var p = await Player.NewAsync(s, "Fu11-disk-Pw");
        await p.GiveAsync(0, 400, 0);
        // Others paying at the same moment land in the writer's batches together.
        var others = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Player.NewAsync(s, "Fu11-disk-Pw")));
        foreach (var o in others) await o.GiveAsync(0, 400, 0);
        // One value serves p and the others alike, because they all start from 400 special coins
        // and pay the same fee of 100.
        var entered = Player.AfterFee((0, 400, 0), 100);
        var newcomer = NewMobile();
        (string, string)[] register = [("user_id", "USER" + newcomer), ("username", "Ravi"), ("phone", newcomer), ("password", "Fu11-disk-Pw"),
            ("referral_id", "RF" + newcomer)];

        // An empty write-ahead log first: every write after the disk fills must find new room for itself.
        await using (var wal = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(disk.Folder, "kavro.db")}"))
        {
            await wal.OpenAsync();
            await using var checkpoint = wal.CreateCommand();
            // TRUNCATE cuts the log file down to zero bytes. A checkpoint that left the file at
            // its size would let later writes reuse that space, and the full disk would go
            // unnoticed for longer.
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            await checkpoint.ExecuteNonQueryAsync();
        }
        // Has to follow the checkpoint, which moves pages into the database file and may need room
        // itself.
        disk.Fill();
        // Enough writes to need new room in the write-ahead log. One that still finds room is booked (once:
        // the same key after it is a repeat) and says so; every other answers 503.
        var unavailable = 0;
        for (var i = 0; i < 40; i++)
        {
            var fee = await SendAsync(s, "update_coin2", UpdateFields(p, entered, "entry:full-1"));
            if (fee.Status == HttpStatusCode.OK) Assert.Equal("kavro:1", fee.Body);
            else { AssertUnavailable(fee); unavailable++; }
        }
        // The loop accepts a 200 as well as a 503, so it would also pass on a disk that was never
        // full. This check rules that out.
        Assert.True(unavailable > 0, "the full disk refused no write");
        // A write that still finds room (a write-ahead log that a checkpoint let start over) is booked and says so; every other says 503.
        var together = await Task.WhenAll(others.Select(o => SendAsync(s, "update_coin2", UpdateFields(o, entered, "entry:full-2"))));
        // Task.WhenAll keeps the order of its tasks, so entry i belongs to others[i]. The Zip
        // calls here and after the disk is freed rely on that.
        var bookedOnFull = together.Select(a => a.Status == HttpStatusCode.OK).ToArray();
        foreach (var (a, booked) in together.Zip(bookedOnFull))
            if (booked) Assert.Equal("kavro:1", a.Body);
            else AssertUnavailable(a);
        AssertUnavailable(await SendAsync(s, "user_insert", register));
        // One log line must hold the endpoint, the exception type and a stack frame together;
        // finding them in separate lines would not do.
        Assert.Contains(log.All, l => l.Contains("update_coin2 failed", StringComparison.Ordinal) && l.Contains("SqliteException", StringComparison.Ordinal)
            && l.Contains(" at ", StringComparison.Ordinal));
        // The players and the registration share this password, so a form logged by any of these
        // requests would show up here.
        Assert.DoesNotContain(log.All, l => l.Contains("Fu11-disk-Pw", StringComparison.Ordinal));

        disk.Free();
        // The first call repeats what was sent to the full disk, the second repeats a request that
        // has surely been booked. Both must report success, and the count of fees below shows that
        // neither booked a second time.
        Assert.True(await p.UpdateAsync(entered, "entry:full-1"));
        Assert.True(await p.UpdateAsync(entered, "entry:full-1"));
        Assert.Equal("2", Element1(await s.PostAsync("user_insert", register), ':'));
        Assert.Equal(entered, await p.BalancesAsync());
        // Balances are read before the retry, to prove the earlier answers true: a player told 200
        // has already paid, one told 503 still has the 400 coins. After the retry both kinds must
        // end at the same balances.
        foreach (var (o, booked) in others.Zip(bookedOnFull))
        {
            Assert.Equal(booked ? entered : (0L, 400L, 0L), await o.BalancesAsync());
            Assert.True(await o.UpdateAsync(entered, "entry:full-2"));
            Assert.Equal(entered, await o.BalancesAsync());
        }
        var fees = await s.InScopeAsync(sp => sp.GetRequiredService<KavroDb>().Set<LedgerEntry>()
            .CountAsync(e => e.Reason == LedgerReason.EntryFee));
        // One fee for p and one for each of the 12 others makes 13, however many times the
        // requests were sent. The count covers the whole table, which works because this server
        // has a database to itself.
        Assert.Equal(1 + others.Length, fees);
        await s.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// Works in two phases. A first server creates the schema, a player and coins, and its database
    /// is copied; a second server then opens the copy read-only. The account is in the copy, so
    /// mobile and password still work there.
    /// </summary>
    [Fact]
    public async Task A_database_that_cannot_be_written_answers_503_on_endpoints_and_the_payment_page_not_a_refusal()
    {
        // Made once, then opened read-only: SQLite itself refuses every write, as on a read-only disk.
        string file;
        string mobile;
        await using (var first = await StartAsync(Backends.Sqlite))
        {
            var owner = await Player.NewAsync(first, "R0-store-Pw");
            await owner.GiveAsync(0, 400, 0);
            mobile = owner.Mobile;
            // The path is read back from the running server, because the test did not choose it.
            file = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(first.Server.Services.GetRequiredService<DatabaseSetup>().ConnectionString).DataSource;
            // The random name keeps runs apart, and VACUUM INTO refuses a target that already
            // exists with content.
            var copy = Path.Combine(Path.GetTempPath(), "kavro-ro-" + Guid.NewGuid().ToString("N")[..10] + ".db");
            // Drops the idle pooled SQLite connections of the whole process, so the copy is made
            // over a freshly opened one.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            await using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file}"))
            {
                await c.OpenAsync();
                await using var cmd = c.CreateCommand();
                // Writes one consistent file that includes changes still in the write-ahead log.
                // Copying only the .db file could miss those.
                cmd.CommandText = $"VACUUM INTO '{copy}'";
                await cmd.ExecuteNonQueryAsync();
            }
            // Without pooling, disposing the connection really closes the file, so no writable
            // handle lingers when the read-only server opens it.
            await using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={copy};Pooling=False"))
            {
                await c.OpenAsync();
                await using var cmd = c.CreateCommand();
                // The write-ahead mode is recorded in the database file, so it must be set while
                // the file can still be written; a read-only connection could not switch it.
                cmd.CommandText = "PRAGMA journal_mode=WAL";
                await cmd.ExecuteNonQueryAsync();
            }
            file = copy;
        }
        var log = new Lines();
        await using var s = await StartAsync(Backends.Sqlite, new Dictionary<string, string?>
        {
            ["ConnectionStrings:Kavro"] = $"Data Source={file};Mode=ReadOnly",
        }, b => b.Logging.AddProvider(log));
        // Built from the known mobile and password instead of through NewAsync, which would have
        // to register and therefore write.
        var p = new Player(s, mobile, "R0-store-Pw");
        // Reads still answer.
        Assert.Equal((0L, 400L, 0L), await p.BalancesAsync());
        var newcomer = NewMobile();
        AssertUnavailable(await SendAsync(s, "user_insert", ("user_id", "USER" + newcomer), ("username", "Ravi"), ("phone", newcomer),
            ("password", "R0-store-Pw"), ("referral_id", "RF" + newcomer)));
        AssertUnavailable(await SendAsync(s, "msg_feedback", ("phone", mobile), ("password", "R0-store-Pw"), ("msg", "Hello"), ("from", "help")));
        AssertUnavailable(await SendAsync(s, "update_coin2", UpdateFields(p, Player.AfterFee((0, 400, 0), 100), "entry:ro-1")));
        // The payment page's Pay button books a purchase: a page, not an API answer, and the same 503.
        using (var pay = new FormUrlEncodedContent([new("user_id", p.OrderFor(DateTime.Now)), new("cc", "300"), new("mobile", mobile), new("action", "pay")]))
        using (var response = await s.Http.PostAsync("application/request_coin_test.php", pay))
        {
            // AssertUnavailable does not fit here, as it compares the body with StorageFaults.Text
            // and this body is a page. Status and header are checked by hand, and the page must
            // not show a stack.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(StorageFaults.RetryAfterSeconds), response.Headers.RetryAfter?.Delta);
            Assert.DoesNotContain(" at ", await response.Content.ReadAsStringAsync());
        }
        // Neither the refused fee nor the refused purchase may have moved a coin.
        Assert.Equal((0L, 400L, 0L), await p.BalancesAsync());
        Assert.DoesNotContain(log.All, l => l.Contains("R0-store-Pw", StringComparison.Ordinal));
        // SQLite's own wording, "attempt to write a readonly database", must reach the log, so the
        // operator sees the cause.
        Assert.Contains(log.All, l => l.Contains("user_insert failed", StringComparison.Ordinal) && l.Contains("readonly", StringComparison.OrdinalIgnoreCase));
        File.Delete(file);
    }

    /// <summary>
    /// The PostgreSQL server drops every connection of the game's database (as a restart or a failover does): the
    /// requests that meet a dropped connection answer 503, and the same request sent again is booked once.
    /// </summary>
    [PostgresFact]
    public async Task A_lost_postgres_connection_answers_503_and_the_repeat_is_booked_once()
    {
        var log = new Lines();
        await using var s = await StartAsync(Backends.Postgres, configureBuilder: b => b.Logging.AddProvider(log));
        var p = await Player.NewAsync(s, "Pg-gone-Pw1");
        await p.GiveAsync(0, 400, 0);
        var entered = Player.AfterFee((0, 400, 0), 100);
        // Names this server's own database, so the statement below leaves connections to other
        // databases alone.
        var database = new Npgsql.NpgsqlConnectionStringBuilder(s.Server.Services.GetRequiredService<DatabaseSetup>().ConnectionString).Database;
        await using (var admin = new Npgsql.NpgsqlConnection(Backends.PostgresConnection))
        {
            await admin.OpenAsync();
            // COUNT makes the function run for each matching row and returns how many there were.
            // The admin connection leaves itself out by its own process id, or it could end itself
            // before answering.
            await using var cmd = new Npgsql.NpgsqlCommand("SELECT COUNT(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = @d AND pid <> pg_backend_pid()", admin);
            cmd.Parameters.AddWithValue("d", database!);
            // At least one connection must have been open, otherwise nothing was cut and the 503
            // expected below would have no cause.
            Assert.True((long)(await cmd.ExecuteScalarAsync())! > 0);
        }
        // Several pooled connections may be dead, so more than one 503 can come before a live one
        // is used. Answers of 503, 503, 200 pass; a 200 at once fails the check on the first
        // answer, and twenty times 503 fails the check on the last.
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 20; i++)
        {
            var fee = await SendAsync(s, "update_coin2", UpdateFields(p, entered, "entry:pg-1"));
            answers.Add(fee.Status);
            if (fee.Status == HttpStatusCode.OK)
            {
                Assert.Equal("1", Element1(fee.Body, ':'));
                break;
            }
            AssertUnavailable(fee);
        }
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answers[0]);
        Assert.Equal(HttpStatusCode.OK, answers[^1]);
        Assert.True(await p.UpdateAsync(entered, "entry:pg-1"));
        Assert.Equal(entered, await p.BalancesAsync());
        Assert.Equal(1, await s.InScopeAsync(sp => sp.GetRequiredService<KavroDb>().Set<LedgerEntry>().CountAsync(e => e.Reason == LedgerReason.EntryFee)));
        await s.AssertLedgerBalancesAsync();
        Assert.Contains(log.All, l => l.Contains("update_coin2 failed: the store is unavailable", StringComparison.Ordinal) && l.Contains(" at ", StringComparison.Ordinal));
        Assert.DoesNotContain(log.All, l => l.Contains("Pg-gone-Pw1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs an exception with whether it counts as the store's fault. The same exception types
    /// appear on both sides, so the error code has to decide, and the DbUpdateException rows
    /// require a look at the inner exception. A socket error counts when the database driver
    /// reports it, but not inside a plain IOException, which is a client going away.
    /// </summary>
    public static IEnumerable<object[]> Faults =>
    [
        [new Microsoft.Data.Sqlite.SqliteException("database or disk is full", 13), true],
        [new Microsoft.Data.Sqlite.SqliteException("attempt to write a readonly database", 8), true],
        [new Microsoft.Data.Sqlite.SqliteException("disk I/O error", 10), true],
        [new Microsoft.Data.Sqlite.SqliteException("database is locked", 5), true],
        [new DbUpdateException("saving", new Microsoft.Data.Sqlite.SqliteException("database or disk is full", 13)), true],
        [new Npgsql.PostgresException("could not extend file", "ERROR", "ERROR", "53100"), true],
        [new Npgsql.PostgresException("terminating connection", "FATAL", "FATAL", "57P01"), true],
        [new Npgsql.PostgresException("read-only transaction", "ERROR", "ERROR", "25006"), true],
        [new Npgsql.NpgsqlException("Failed to connect", new System.Net.Sockets.SocketException(111)), true],
        // The request's own faults stay refusals.
        [new Microsoft.Data.Sqlite.SqliteException("UNIQUE constraint failed", 19), false],
        [new DbUpdateException("saving", new Npgsql.PostgresException("duplicate key", "ERROR", "ERROR", "23505")), false],
        [new IOException("client reset", new System.Net.Sockets.SocketException(104)), false],
        [new InvalidOperationException("bug"), false],
    ];

    /// <summary>
    /// Calls the classifier directly, which covers faults that are hard to bring about on a real
    /// store.
    /// </summary>
    [Theory, MemberData(nameof(Faults))]
    public void Faults_of_the_store_are_told_from_faults_of_the_request(Exception e, bool storeFault) => Assert.Equal(storeFault, StorageFaults.Is(e));

    /// <summary>
    /// These texts also steer the test: the first is compared literally, and anything else takes
    /// the read-only path. Rewording the first means changing the comparison too.
    /// </summary>
    public static IEnumerable<object[]> UnusableFolders =>
    [
        ["a file where the folder should be"],
        ["a read-only folder"],
    ];

    /// <summary>The server run on its own, as an operator starts it: one line on standard error, exit code 1.</summary>
    [Theory, MemberData(nameof(UnusableFolders)), System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task An_unusable_data_folder_stops_the_server_with_one_line_naming_it(string kind)
    {
        var root = Path.Combine(Path.GetTempPath(), "kavro-folder-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(root);
        string folder;
        SmallDisk? disk = null;
        if (kind == "a file where the folder should be")
        {
            // The parent of the data folder is a regular file, so the folder cannot be created,
            // not even by root.
            File.WriteAllText(Path.Combine(root, "file"), "");
            folder = Path.Combine(root, "file", "data");
        }
        else if (Environment.UserName == "root" && OperatingSystem.IsLinux())
        {
            // Root writes through permissions: only a read-only mount stops it.
            disk = new SmallDisk(1);
            // Waits for the remount to finish, so the server does not start while the folder is
            // still writable.
            Process.Start("mount", ["-o", "remount,ro", disk.Folder])!.WaitForExit();
            folder = disk.Folder;
        }
        else
        {
            folder = Path.Combine(root, "ro");
            Directory.CreateDirectory(folder);
            // Read and execute let the server list and enter the folder; without write it can
            // create nothing inside.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        try
        {
            var server = Path.Combine(AppContext.BaseDirectory, "Kavro.Server.dll");
            using var p = Process.Start(new ProcessStartInfo("dotnet", ["exec", server, $"--Kavro:DataFolder={folder}", "--urls", "http://127.0.0.1:0"])
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            })!;
            // Reading of standard output starts before standard error is awaited. If one of the
            // two pipes were left unread, the child could block on it once full and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = await p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000));
            // Dropping empty entries removes the piece after the final line break, so "text\n"
            // counts as one line.
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(1, p.ExitCode);
            var line = Assert.Single(lines);
            // Only the beginning is compared, because the reason in the parentheses differs with
            // the kind of folder.
            Assert.StartsWith("Kavro server not started: the data folder " + folder + " cannot be written (", line);
            Assert.DoesNotContain(" at ", await stdout);
        }
        finally
        {
            // Runs after a failed assertion too, so no mount stays behind. The disk is null unless
            // the root branch made one.
            disk?.Dispose();
            // Removing entries from a folder needs write permission on it, so that is given back
            // before the recursive delete. Only one branch creates "ro", hence the check.
            if (Directory.Exists(Path.Combine(root, "ro"))) File.SetUnixFileMode(Path.Combine(root, "ro"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, recursive: true);
        }
    }
}
