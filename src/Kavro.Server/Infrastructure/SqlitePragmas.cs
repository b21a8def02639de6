using System.Data.Common;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Kavro.Server.Infrastructure;

/// <summary>
/// SQLite settings that live per connection, not in the file: every pooled connection gets them when
/// it opens. In WAL mode, synchronous=NORMAL makes a commit a write to the log without a flush to
/// disk; the file never corrupts, and only a power cut can lose the last commits. Without it each
/// wallet commit waited for the disk.
/// </summary>
sealed class SqlitePragmas : DbConnectionInterceptor
{
    public static readonly SqlitePragmas Instance = new();

    const string Pragmas = "PRAGMA synchronous=NORMAL;";

    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData) => Apply(connection);

    public override async Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        await using var cmd = connection.CreateCommand();
        cmd.CommandText = Pragmas;
        await cmd.ExecuteNonQueryAsync(cancellationToken);
    }

    static void Apply(DbConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = Pragmas;
        cmd.ExecuteNonQuery();
    }
}
