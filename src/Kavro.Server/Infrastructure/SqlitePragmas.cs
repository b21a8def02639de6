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

    /// <summary>
    /// The pool hands the same SQLite handle out again and again, and the setting stays with the handle: each handle
    /// runs the pragma once, not on every open of every request.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> Applied = [];

    static bool AppliedAlready(DbConnection connection) =>
        connection is Microsoft.Data.Sqlite.SqliteConnection { Handle: { } handle } && !Applied.TryAdd(handle, Applied);

    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData)
    {
        if (!AppliedAlready(connection)) Apply(connection);
    }

    public override async Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        if (AppliedAlready(connection)) return;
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
