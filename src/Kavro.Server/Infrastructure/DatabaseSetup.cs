/*
 * Turns the database settings into one record: From picks the provider and settles the connection
 * string, then Configure applies both to the context options. An unknown database name, a missing
 * PostgreSQL string or an unwritable folder throws InvalidOperationException, which
 * ServerHost.RunAsync reports before returning 1. For a SQLite file, From also touches the disk,
 * creating the folder if needed.
 */
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

/// <summary>Works out which database to use from the configuration and sets up the context for it.</summary>
public sealed record DatabaseSetup(DatabaseKind Kind, string ConnectionString)
{
    public const string DefaultFileName = "kavro.db";

    public static DatabaseSetup From(string? connectionString, string? database, string dataFolder)
    {
        var kind = ParseKind(database, connectionString);
        if (kind == DatabaseKind.Postgres)
        {
            if (string.IsNullOrWhiteSpace(connectionString))
                throw new InvalidOperationException("Kavro:Database is postgres but ConnectionStrings:Kavro is empty.");
            return new DatabaseSetup(kind, connectionString);
        }

        var builder = new SqliteConnectionStringBuilder(string.IsNullOrWhiteSpace(connectionString)
            ? $"Data Source={Path.Combine(dataFolder, DefaultFileName)}"
            : connectionString);
        // A relative file is resolved against the data folder, not the working directory: with
        // /data, "a.db" becomes /data/a.db.
        if (!Path.IsPathRooted(builder.DataSource) && builder.DataSource != ":memory:")
            builder.DataSource = Path.GetFullPath(Path.Combine(dataFolder, builder.DataSource));
        var folder = Path.GetDirectoryName(builder.DataSource);
        // ":memory:" has an empty directory name and Mode=Memory is tested separately, so
        // in-memory databases skip the disk check.
        if (!string.IsNullOrEmpty(folder) && builder.Mode != SqliteOpenMode.Memory) DataFolderCheck.EnsureWritable(folder, builder.DataSource);
        builder.Pooling = true;
        builder.DefaultTimeout = 30;
        return new DatabaseSetup(kind, builder.ToString());
    }

    static DatabaseKind ParseKind(string? database, string? connectionString)
    {
        // An explicit name wins over the connection string; null or blank falls through to the
        // guess below.
        switch (database?.Trim().ToLowerInvariant())
        {
            case "sqlite": return DatabaseKind.Sqlite;
            case "postgres" or "postgresql" or "npgsql": return DatabaseKind.Postgres;
            case null or "": break;
            default: throw new InvalidOperationException($"Kavro:Database must be sqlite or postgres, not '{database}'.");
        }
        if (string.IsNullOrWhiteSpace(connectionString)) return DatabaseKind.Sqlite;
        // Npgsql strings name a host; SQLite strings name a data source.
        var s = connectionString.ToLowerInvariant();
        // "Host=db;Database=k" gives Postgres and "Data Source=a.db" matches nothing here, so it
        // gives Sqlite.
        return s.Contains("host=") || s.Contains("server=") || s.StartsWith("postgres", StringComparison.Ordinal)
            ? DatabaseKind.Postgres
            : DatabaseKind.Sqlite;
    }

    public string ProviderFolder => Kind == DatabaseKind.Sqlite ? "sqlite" : "postgres";

    public void Configure(DbContextOptionsBuilder options)
    {
        if (Kind == DatabaseKind.Sqlite) options.UseSqlite(ConnectionString).AddInterceptors(SqlitePragmas.Instance);
        else options.UseNpgsql(ConnectionString);
    }
}
