/*
 * Runs the real server inside the test process for one backend and gives tests the HTTP calls and
 * answer parsing they share. StartAsync merges the settings, makes an empty folder and, for
 * PostgreSQL, an empty database, starts the host and only then calls the private constructor, so
 * an instance always wraps a started server. Tests post or get by endpoint name and cut the text
 * answers with Record or Element1, while WithAsync reaches the server's services directly.
 * DisposeAsync takes things down in turn: client, server, database, folder.
 */
using Microsoft.AspNetCore.Builder;
using System.Net;
using Npgsql;

namespace Kavro.Server.Tests.Infrastructure;

/// <summary>
/// The real server on 127.0.0.1 with a free port, over a fresh SQLite file or a fresh PostgreSQL
/// database (created with a random name, dropped on dispose).
/// </summary>
public sealed class KavroTestServer : IAsyncDisposable
{
    public const string OperatorPassword = "operator-test-pass";

    readonly string folder;
    /// <summary>
    /// Null means SQLite. Backend and DisposeAsync both decide by this field alone, so it must be
    /// set exactly when a PostgreSQL database was created.
    /// </summary>
    readonly string? pgDatabase;

    KavroTestServer(RunningServer server, string folder, string? pgDatabase)
    {
        Server = server;
        this.folder = folder;
        this.pgDatabase = pgDatabase;
        // Redirects are not followed, so a test sees the redirect status itself. Without cookies,
        // requests for different players can share this client and carry no session over.
        Http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
        {
            BaseAddress = server.ApiBase,
        };
    }

    public RunningServer Server { get; }
    public HttpClient Http { get; }
    public string Backend => pgDatabase is null ? Backends.Sqlite : Backends.Postgres;

    /// <summary>Settings every test server gets; a test class adds or overrides its own.</summary>
    public static Dictionary<string, string?> DefaultConfiguration() => new()
    {
        ["Kavro:OperatorPassword"] = OperatorPassword,
        ["Kavro:RateLimits:SignInPerWindow"] = "100000",
        ["Kavro:RateLimits:RegisterPerWindow"] = "100000",
        ["Kavro:RateLimits:CodesPerWindow"] = "100000",
        ["Kavro:RateLimits:CodeChecksPerWindow"] = "100000",
        ["Logging:LogLevel:Default"] = "Warning",
        ["Logging:LogLevel:Microsoft.EntityFrameworkCore"] = "Warning",
    };

    public static async Task<KavroTestServer> StartAsync(string backend, IDictionary<string, string?>? overrides = null,
        Action<WebApplicationBuilder>? configureBuilder = null, string environment = "Development")
    {
        var config = DefaultConfiguration();
        // Overrides replace defaults with the same key. The PostgreSQL connection settings are
        // written further down, after this loop, so on that backend an override of them has no
        // effect.
        foreach (var (k, v) in overrides ?? new Dictionary<string, string?>()) config[k] = v;
        var folder = Path.Combine(Path.GetTempPath(), "kavro-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        string? database = null;
        if (backend == Backends.Postgres)
        {
            // A database name cannot be sent as a command parameter, so it goes into the SQL text.
            // It is built only from a fixed prefix and hex digits, which fits the quoted
            // identifier.
            database = "kavro_test_" + Guid.NewGuid().ToString("N")[..16];
            await using (var admin = new NpgsqlConnection(Backends.PostgresConnection))
            {
                await admin.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE DATABASE \"{database}\"", admin);
                await cmd.ExecuteNonQueryAsync();
            }
            // Keeps the host and credentials of KAVRO_TEST_PG and swaps only the database name, so
            // the server works in the new database while the admin connection stays on the
            // configured one.
            config["ConnectionStrings:Kavro"] = new NpgsqlConnectionStringBuilder(Backends.PostgresConnection) { Database = database }.ToString();
            config["Kavro:Database"] = "postgres";
        }
        // Port 0 lets the system pick a free port, so several servers can run at once. The real
        // address is known only after the start and is read from the returned server.
        var server = await ServerHost.StartAsync(new ServerStartOptions
        {
            Url = "http://127.0.0.1:0",
            DataFolder = folder,
            EnvironmentName = environment,
            Configuration = config,
            ConfigureBuilder = configureBuilder,
        });
        return new KavroTestServer(server, folder, database);
    }

    /// <summary>POSTs a form (fields in the given order) and returns the body; fails on a non-200 status.</summary>
    public async Task<string> PostAsync(string endpoint, params (string Key, string Value)[] fields)
    {
        var (status, body) = await PostRawAsync(endpoint, fields);
        Assert.True(status == HttpStatusCode.OK, $"{endpoint} answered {(int)status}: {body}");
        return body;
    }

    /// <summary>
    /// Returns the status unchecked, for tests that expect a refusal such as 429. PostAsync builds
    /// on it and adds the check for 200.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> PostRawAsync(string endpoint, params (string Key, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var response = await Http.PostAsync($"application/{endpoint}.php", content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<string> GetAsync(string endpoint)
    {
        using var response = await Http.GetAsync($"application/{endpoint}.php");
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{endpoint} answered {(int)response.StatusCode}: {body}");
        return body;
    }

    /// <summary>Element [1] of a '*'-split answer, split on '|' (or of a ':'-split one with <paramref name="separator"/>).</summary>
    public static string[] Record(string body, char separator = '*')
    {
        // For example, "x*7|Asha*8|Ravi" gives ["7", "Asha"]: the text before the first separator
        // and all later elements are dropped.
        var parts = body.Split(separator);
        Assert.True(parts.Length >= 2, $"no element [1] in '{body}'");
        return parts[1].Split('|');
    }

    /// <summary>Runs <paramref name="work"/> with a scoped service of the server.</summary>
    public async Task<T> WithAsync<TService, T>(Func<TService, Task<T>> work) where TService : notnull
    {
        // The work is awaited inside the method so that the scope outlives it. A result that still
        // reads lazily from the service would fail once the scope is gone.
        await using var scope = Server.Services.CreateAsyncScope();
        return await work(scope.ServiceProvider.GetRequiredService<TService>());
    }

    /// <summary>Element [1] as it stands.</summary>
    public static string Element1(string body, char separator = '*') => body.Split(separator) is { Length: >= 2 } p ? p[1] : "";

    /// <summary>
    /// Starts between 9,000,000,000 and 9,899,999,999, which leaves at least 100 million increments
    /// before an eleventh digit. It is static and raised atomically because test classes may run in
    /// parallel.
    /// </summary>
    static long nextMobile = 9_000_000_000L + Random.Shared.NextInt64(0, 900_000_000L);

    /// <summary>A ten-digit mobile number no other test of this run uses.</summary>
    public static string NewMobile() => Interlocked.Increment(ref nextMobile).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Registers an account through the API and returns its mobile number.</summary>
    public async Task<string> RegisterAsync(string mobile, string password, string name = "Asha")
    {
        // The user id and referral code are derived from the number; the referral tests rely on
        // "RF" plus the mobile being the account's code.
        var body = await PostAsync("user_insert", ("user_id", "USER" + mobile), ("username", name), ("phone", mobile),
            ("password", password), ("referral_id", "RF" + mobile));
        Assert.Equal("2", Element1(body, ':'));
        return mobile;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (pgDatabase is not null)
        {
            // Pooled idle connections would keep sessions open on the database about to be
            // dropped. FORCE in the statement below ends any that remain.
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(Backends.PostgresConnection);
            await admin.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{pgDatabase}\" WITH (FORCE)", admin);
            await cmd.ExecuteNonQueryAsync();
        }
        // Pooled SQLite connections keep the file open, which can block its deletion. If it is
        // still held, the folder stays in the temp directory and the test does not fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
