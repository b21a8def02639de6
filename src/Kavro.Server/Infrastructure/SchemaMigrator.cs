/*
 * Brings the database schema up to date from SQL scripts embedded in the assembly. ApplyAsync
 * opens one connection and keeps it for the whole run, prepares it for the provider, reads which
 * versions are recorded, then runs the scripts that are not. Scripts supplies the order and Read
 * the text. A failure stops the run but leaves earlier scripts committed, so the next run resumes
 * at the one that failed.
 */
using System.Data.Common;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

/// <summary>
/// Applies the embedded schema scripts of the current provider in name order, each once, each in its own
/// transaction, and records it in <c>schema_version</c>. A script is named <c>NNNN_what.sql</c>; its version
/// is the file name without the extension. Both providers must carry the same versions.
/// </summary>
public static class SchemaMigrator
{
    const string Prefix = "schema/";

    /// <summary>The versions shipped for one provider folder ("sqlite" or "postgres"), in the order they apply.</summary>
    public static IReadOnlyList<string> Versions(string provider) =>
        Scripts(provider).Select(s => s.Version).ToList();

    /// <summary>
    /// The version is what remains after cutting the folder and the four characters of ".sql":
    /// "schema/sqlite/0002_x.sql" gives "0002_x". Ordering is by ordinal text, not by number, so
    /// the zero padding matters: "0002" sorts before "0010", but "10" would sort before "2".
    /// </summary>
    static IEnumerable<(string Version, string Resource)> Scripts(string provider)
    {
        var folder = $"{Prefix}{provider}/";
        return typeof(SchemaMigrator).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(folder, StringComparison.Ordinal) && n.EndsWith(".sql", StringComparison.Ordinal))
            .Select(n => (Version: n[folder.Length..^4], Resource: n))
            .OrderBy(s => s.Version, StringComparer.Ordinal);
    }

    static string Read(string resource)
    {
        using var stream = typeof(SchemaMigrator).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"Missing schema script {resource}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Returns only the versions applied by this call, so an empty list means the schema was
    /// already current.
    /// </summary>
    public static async Task<IReadOnlyList<string>> ApplyAsync(KavroDb db, DatabaseSetup setup, CancellationToken ct = default)
    {
        var applied = new List<string>();
        var conn = db.Database.GetDbConnection();
        await conn.OpenAsync(ct);
        try
        {
            if (setup.Kind == DatabaseKind.Sqlite)
            {
                // SQLite cannot switch to WAL inside a transaction, so this runs before any is
                // begun.
                await ExecAsync(conn, null, "PRAGMA journal_mode=WAL;", ct);
                await ExecAsync(conn, null, "PRAGMA synchronous=NORMAL;", ct);
            }
            else
            {
                // Several server processes may start together against one database.
                await ExecAsync(conn, null, "SELECT pg_advisory_lock(7263501);", ct);
            }
            await ExecAsync(conn, null,
                "CREATE TABLE IF NOT EXISTS schema_version (version VARCHAR(200) PRIMARY KEY, applied_at BIGINT NOT NULL);", ct);

            // Read only after the lock is held, so a process that had to wait sees what the
            // previous holder recorded and does not run it again.
            var done = new HashSet<string>(StringComparer.Ordinal);
            await using (var cmd = conn.CreateCommand())
            {
                cmd.CommandText = "SELECT version FROM schema_version";
                await using var r = await cmd.ExecuteReaderAsync(ct);
                while (await r.ReadAsync(ct)) done.Add(r.GetString(0));
            }

            foreach (var (version, resource) in Scripts(setup.ProviderFolder))
            {
                // Only the name is compared: editing a script already applied has no effect here,
                // while renaming it makes it run again.
                if (done.Contains(version)) continue;
                await using var tx = await conn.BeginTransactionAsync(ct);
                // The script and its schema_version row share one transaction, so a script that
                // fails is not recorded. A script must therefore not begin or commit a transaction
                // itself.
                await ExecAsync(conn, tx, Read(resource), ct);
                await using (var mark = conn.CreateCommand())
                {
                    mark.Transaction = tx;
                    mark.CommandText = "INSERT INTO schema_version (version, applied_at) VALUES (@v, @t)";
                    AddParameter(mark, "@v", version);
                    // Stored as Unix time in milliseconds, UTC.
                    AddParameter(mark, "@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                    await mark.ExecuteNonQueryAsync(ct);
                }
                await tx.CommitAsync(ct);
                applied.Add(version);
            }

            if (setup.Kind == DatabaseKind.Postgres)
                await ExecAsync(conn, null, "SELECT pg_advisory_unlock(7263501);", ct);
        }
        finally
        {
            await conn.CloseAsync();
        }
        return applied;
    }

    static void AddParameter(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    /// <summary>
    /// A null tx runs the statement outside any explicit transaction, as the setup statements and
    /// the lock calls do.
    /// </summary>
    static async Task ExecAsync(DbConnection conn, DbTransaction? tx, string sql, CancellationToken ct)
    {
        await using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
