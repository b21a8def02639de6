using Kavro.Server.Infrastructure;
using Microsoft.Data.Sqlite;

namespace Kavro.Server.Operations;

/// <summary>
/// <c>Kavro.Server backup PATH</c>: a consistent copy of the SQLite database taken while the server runs
/// (SQLite's online backup API: one read transaction, writers go on meanwhile).
/// <c>Kavro.Server restore PATH</c>: puts such a copy back, only while no server runs on the data folder.
/// The settings are the server's own (appsettings, environment, the same --Kavro:DataFolder after PATH).
/// </summary>
public static class DatabaseBackup
{
    public const string BackupCommand = "backup";
    public const string RestoreCommand = "restore";

    /// <summary>The exit code of a backup or restore command, or null when <paramref name="args"/> asks for neither.</summary>
    public static int? Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args is not [var verb, ..] || verb is not (BackupCommand or RestoreCommand)) return null;
        if (args is not [_, var path, ..] || path.StartsWith("--", StringComparison.Ordinal))
        {
            error.WriteLine($"usage: Kavro.Server {verb} PATH [--Kavro:DataFolder FOLDER | --ConnectionStrings:Kavro ...]");
            return 2;
        }
        DatabaseSetup setup;
        try { setup = SetupOf(args[2..]); }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"Kavro {verb} not done: {e.Message}");
            return 1;
        }
        if (setup.Kind == DatabaseKind.Postgres)
        {
            error.WriteLine("The database is PostgreSQL: back it up with pg_dump and restore it with pg_restore, e.g.");
            error.WriteLine("  pg_dump --format=custom --file=kavro.dump \"host=HOST dbname=kavro user=kavro\"");
            error.WriteLine("  pg_restore --clean --if-exists --no-owner --dbname=\"host=HOST dbname=kavro user=kavro\" kavro.dump");
            return 2;
        }
        var live = new SqliteConnectionStringBuilder(setup.ConnectionString).DataSource;
        path = Path.GetFullPath(path);
        try
        {
            return verb == BackupCommand ? Backup(live, path, output, error) : Restore(live, path, output, error);
        }
        catch (SqliteException e)
        {
            error.WriteLine($"Kavro {verb} not done: {e.Message}");
            return 1;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    static DatabaseSetup SetupOf(string[] rest)
    {
        var environment = Environment.GetEnvironmentVariable("ASPNETCORE_ENVIRONMENT") ?? Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT") ?? "Production";
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, $"appsettings.{environment}.json"), optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(rest)
            .Build();
        var kavro = config.GetSection(KavroOptions.Section).Get<KavroOptions>() ?? new KavroOptions();
        var folder = string.IsNullOrWhiteSpace(kavro.DataFolder) ? Kavro.Protocol.DataFolder.Default() : kavro.DataFolder;
        return DatabaseSetup.From(config.GetConnectionString("Kavro"), kavro.Database, folder);
    }

    static SqliteConnection Open(string file, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false, DefaultTimeout = 30 }.ToString());

    static int Backup(string live, string path, TextWriter output, TextWriter error)
    {
        if (!File.Exists(live))
        {
            error.WriteLine($"Kavro backup not done: there is no database at {live}");
            return 1;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written beside the target and moved into place whole, so PATH is never half a copy.
        var partial = path + ".partial";
        File.Delete(partial);
        using (var source = Open(live, SqliteOpenMode.ReadOnly))
        using (var copy = Open(partial, SqliteOpenMode.ReadWriteCreate))
        {
            source.Open();
            copy.Open();
            source.BackupDatabase(copy);
        }
        var versions = Check(partial);
        File.Move(partial, path, overwrite: true);
        output.WriteLine($"Backed up {live} to {path} ({new FileInfo(path).Length} bytes, schema {versions})");
        return 0;
    }

    static int Restore(string live, string path, TextWriter output, TextWriter error)
    {
        if (!File.Exists(path))
        {
            error.WriteLine($"Kavro restore not done: there is no backup at {path}");
            return 1;
        }
        var versions = Check(path);
        // Every running server over this database holds the lock file shared; taking it whole proves none runs.
        using var held = DataFolderLock.TryTakeWhole(live);
        if (held is null)
        {
            error.WriteLine($"Kavro restore not done: a server is running on {live}; stop it first");
            return 1;
        }
        using (var backup = Open(path, SqliteOpenMode.ReadOnly))
        using (var target = Open(live, SqliteOpenMode.ReadWriteCreate))
        {
            backup.Open();
            target.Open();
            backup.BackupDatabase(target);
        }
        output.WriteLine($"Restored {live} from {path} (schema {versions})");
        return 0;
    }

    /// <summary>The copy is whole and is a Kavro database: its integrity check passes and it names its schema versions.</summary>
    static string Check(string file)
    {
        using var c = Open(file, SqliteOpenMode.ReadOnly);
        c.Open();
        using var check = c.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        if (check.ExecuteScalar() as string != "ok") throw new SqliteException($"{file} is damaged", 11);
        using var v = c.CreateCommand();
        v.CommandText = "SELECT MAX(version) FROM schema_version";
        return v.ExecuteScalar() as string ?? throw new SqliteException($"{file} holds no Kavro schema", 1);
    }
}
