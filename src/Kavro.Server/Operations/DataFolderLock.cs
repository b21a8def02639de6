using Kavro.Server.Infrastructure;
using Microsoft.Data.Sqlite;

namespace Kavro.Server.Operations;

/// <summary>
/// While it runs, a server over a SQLite database holds "&lt;database&gt;.lock" shared (several servers of one
/// folder may); a restore takes it whole, which it gets only when no server runs.
/// </summary>
sealed class DataFolderLock(DatabaseSetup setup) : IHostedService
{
    FileStream? _held;

    static string LockFile(string database) => database + ".lock";

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (setup.Kind == DatabaseKind.Sqlite && new SqliteConnectionStringBuilder(setup.ConnectionString) is { Mode: not SqliteOpenMode.Memory } b
            && b.DataSource != ":memory:")
            _held = new FileStream(LockFile(b.DataSource), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _held?.Dispose();
        _held = null;
        return Task.CompletedTask;
    }

    /// <summary>The lock whole, or null while a server holds it.</summary>
    public static FileStream? TryTakeWhole(string database)
    {
        try { return new FileStream(LockFile(database), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException) { return null; }
    }
}
