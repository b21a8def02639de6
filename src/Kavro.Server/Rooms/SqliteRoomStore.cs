using System.Text.Json;
using Kavro.Protocol.Rooms;
using Microsoft.Data.Sqlite;

namespace Kavro.Server.Rooms;

/// <summary>
/// Rooms of the one server of a data folder, in memory for reading and written through to a SQLite
/// file beside the database as they change, so a server stopped hard (a window killed, the machine's
/// power kept) starts again with every room, its numbered messages and every result it had sent.
/// A message and the room it changed go in together, committed before the message goes out: a
/// player never holds a number the file lacks. A change that finds the file free is committed by its own
/// request at once, with whatever else waits (a quiet server writes with no hand-over between threads);
/// what is left, or comes while the file is busy, the writer thread commits in one transaction, so
/// rooms never queue for the disk one by one and no request waits on the file for another's change.
/// </summary>
public sealed class SqliteRoomStore : IRoomStore, IDisposable
{
    public const string FileName = "rooms.db";

    readonly MemoryRoomStore memory = new();
    readonly SqliteConnection db;
    readonly SqliteCommand putRoom, dropRoom, dropLog, putMessage, trimLog, putResult;
    readonly System.Collections.Concurrent.ConcurrentQueue<Write> queue = new();
    readonly Lock writing = new();
    bool closed;
    readonly Thread writer;
    readonly AutoResetEvent wake = new(false);
    volatile bool stopping;

    /// <summary>One change for the file; <see cref="Done"/> completes once it is committed (null: nobody waits).</summary>
    sealed record Write(SqliteCommand[] Commands, object[][] Values, TaskCompletionSource? Done);

    public SqliteRoomStore(string path)
    {
        Path = path;
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        // WAL with NORMAL sync: a commit is in the file once it returns, whatever happens to the process.
        // The WAL goes back into the file from a timer of its own, never inside a player's commit (see Checkpoint).
        // A page cache that holds the whole file of a busy server: the writer never reads a page back from the disk.
        Run("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000; PRAGMA wal_autocheckpoint=0; PRAGMA cache_size=-131072;"
            // A log that starts again from its beginning is cut back to this size (an older file's long log too).
            + "PRAGMA journal_size_limit=67108864;"
            // Rows of a kilobyte or more: ordinary tables, keyed by unique indexes.
            + "CREATE TABLE IF NOT EXISTS rooms(name TEXT NOT NULL UNIQUE, data TEXT NOT NULL);"
            + "CREATE TABLE IF NOT EXISTS messages(room TEXT NOT NULL, seq INTEGER NOT NULL, data TEXT NOT NULL, UNIQUE(room, seq));"
            + "CREATE TABLE IF NOT EXISTS results(player TEXT NOT NULL UNIQUE, data TEXT NOT NULL);");
        putRoom = Prepare("INSERT INTO rooms(name, data) VALUES($a, $b) ON CONFLICT(name) DO UPDATE SET data = excluded.data", 2);
        dropRoom = Prepare("DELETE FROM rooms WHERE name = $a", 1);
        dropLog = Prepare("DELETE FROM messages WHERE room = $a", 1);
        putMessage = Prepare("INSERT OR REPLACE INTO messages(room, seq, data) VALUES($a, $b, $c)", 3);
        trimLog = Prepare("DELETE FROM messages WHERE room = $a AND seq <= $b", 2);
        putResult = Prepare("INSERT INTO results(player, data) VALUES($a, $b) ON CONFLICT(player) DO UPDATE SET data = excluded.data", 2);
        Load();
        checkpoints = new Timer(_ => Checkpoint(), null, CheckpointEvery, CheckpointEvery);
        writer = new Thread(WriteWaiting) { IsBackground = true, Name = "rooms.db writer" };
        writer.Start();
    }

    /// <summary>The file the rooms are kept in.</summary>
    public string Path { get; }

    /// <summary>Rooms held now.</summary>
    public int Count => memory.Count;

    /// <summary>The names of every room the file held when this store opened (the ones a restart brings back).</summary>
    public IReadOnlyList<string> Reloaded { get; private set; } = [];

    void Load()
    {
        var rooms = new List<RoomData>();
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT data FROM rooms";
            using var r = read.ExecuteReader();
            while (r.Read())
                if (JsonSerializer.Deserialize(r.GetString(0), RoomJson.Default.RoomData) is { } room) rooms.Add(room);
        }
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT room, data FROM messages ORDER BY room, seq";
            using var r = read.ExecuteReader();
            var byName = rooms.ToDictionary(x => x.Name, StringComparer.Ordinal);
            while (r.Read())
                if (byName.TryGetValue(r.GetString(0), out var room) && JsonSerializer.Deserialize(r.GetString(1), RoomJson.Default.RoomMessage) is { } m)
                    room.Log.Add(m);
        }
        foreach (var room in rooms.OrderBy(x => x.CreatedAt)) memory.SaveAsync(room);
        Reloaded = [.. rooms.Select(x => x.Name)];
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT data FROM results";
            using var r = read.ExecuteReader();
            while (r.Read())
                if (JsonSerializer.Deserialize(r.GetString(0), RoomJson.Default.OnlineResult) is { } result) memory.SaveResultAsync(result);
        }
    }

    public Task<IAsyncDisposable> LockAsync(string key, CancellationToken ct = default) => memory.LockAsync(key, ct);

    public Task<RoomData?> LoadAsync(string name) => memory.LoadAsync(name);

    // Changes without a message are queued in order and not waited for: the next message's commit
    // comes after them, and nothing a player saw depends on them alone.
    public Task SaveAsync(RoomData room)
    {
        // Most saves follow a message that already wrote the room as it is now.
        var data = JsonSerializer.Serialize(room, RoomJson.Default.RoomData);
        if (!Written(room.Name, data)) Queue(null, (putRoom, [room.Name, data]));
        return memory.SaveAsync(room);
    }

    // The room as last queued, by name (read and changed under the room's lock).
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> last = new(StringComparer.Ordinal);

    bool Written(string name, string data)
    {
        if (last.TryGetValue(name, out var was) && was == data) return true;
        last[name] = data;
        return false;
    }

    public Task DeleteAsync(string name)
    {
        last.TryRemove(name, out _);
        Queue(null, (dropRoom, [name]), (dropLog, [name]));
        return memory.DeleteAsync(name);
    }

    public Task<IReadOnlyList<string>> OpenRoomsAsync() => memory.OpenRoomsAsync();

    public async Task AppendAsync(RoomData room, RoomMessage message, int keep)
    {
        // The room as this message leaves it goes in with the message, committed before it is sent.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var state = JsonSerializer.Serialize(room, RoomJson.Default.RoomData);
        last[room.Name] = state;
        (SqliteCommand, object[])[] writes = message.Seq > keep && message.Seq % 64 == 0
            ? [(putMessage, [room.Name, message.Seq, JsonSerializer.Serialize(message, RoomJson.Default.RoomMessage)]), (putRoom, [room.Name, state]), (trimLog, [room.Name, message.Seq - keep])]
            : [(putMessage, [room.Name, message.Seq, JsonSerializer.Serialize(message, RoomJson.Default.RoomMessage)]), (putRoom, [room.Name, state])];
        Queue(done, writes);
        await memory.AppendAsync(room, message, keep);
        await done.Task;
    }

    public Task<RoomMessage[]> MessagesAsync(RoomData room, long afterSeq) => memory.MessagesAsync(room, afterSeq);

    public Task SaveResultAsync(OnlineResult result)
    {
        Queue(null, (putResult, [result.PlayerId, JsonSerializer.Serialize(result, RoomJson.Default.OnlineResult)]));
        return memory.SaveResultAsync(result);
    }

    void Queue(TaskCompletionSource? done, params (SqliteCommand Command, object[] Values)[] writes)
    {
        queue.Enqueue(new Write([.. writes.Select(w => w.Command)], [.. writes.Select(w => w.Values)], done));
        Drain();
    }

    /// <summary>
    /// Commits one batch, this change's, when the file is free; anything still waiting after it (or all
    /// of it, when the file is busy) is the writer thread's, so a request never drains others' changes.
    /// </summary>
    void Drain()
    {
        if (writing.TryEnter())
        {
            try
            {
                if (closed)
                {
                    // The server is stopping and the file has closed: nothing more is kept.
                    while (queue.TryDequeue(out var late)) late.Done?.TrySetResult();
                    return;
                }
                WriteBatch();
            }
            finally { writing.Exit(); }
        }
        if (!queue.IsEmpty) wake.Set();
    }

    /// <summary>The writer thread: whatever the requests left, batch after batch, until the store closes.</summary>
    void WriteWaiting()
    {
        while (!stopping)
        {
            wake.WaitOne();
            while (!queue.IsEmpty && !stopping)
                lock (writing)
                {
                    if (closed) return;
                    WriteBatch();
                }
        }
    }

    readonly List<Write> batch = [];
    static readonly TimeSpan CheckpointEvery = TimeSpan.FromSeconds(2);
    readonly Timer checkpoints;
    int checkpointing;

    /// <summary>
    /// The WAL back into the file in two steps. The bulk goes on a connection of its own, beside the writer.
    /// A log that is never copied whole never starts again and grows with every turn (a gigabyte in minutes on
    /// a busy server), so then the few pages written meanwhile go between two batches: with the whole log in
    /// the file, the next commit writes the log from its beginning.
    /// </summary>
    void Checkpoint()
    {
        if (Interlocked.Exchange(ref checkpointing, 1) != 0) return;
        try
        {
            using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString()))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                cmd.ExecuteNonQuery();
            }
            lock (writing)
            {
                if (!closed) Run("PRAGMA wal_checkpoint(PASSIVE)");
            }
        }
        catch (SqliteException) { }
        finally { Volatile.Write(ref checkpointing, 0); }
    }

    /// <summary>Everything waiting in one transaction; those who wait hear once it is committed (under the writing lock).</summary>
    void WriteBatch()
    {
        batch.Clear();
        while (batch.Count < 512 && queue.TryDequeue(out var w)) batch.Add(w);
        if (batch.Count == 0) return;
        try
        {
            using (var t = db.BeginTransaction())
            {
                foreach (var w in batch)
                    for (var i = 0; i < w.Commands.Length; i++) Exec(w.Commands[i], t, w.Values[i]);
                t.Commit();
            }
            foreach (var w in batch) w.Done?.TrySetResult();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            foreach (var w in batch) w.Done?.TrySetException(e);
        }
    }

    public Task<OnlineResult?> LatestResultAsync(string playerId) => memory.LatestResultAsync(playerId);

    void Run(string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    SqliteCommand Prepare(string sql, int parameters)
    {
        var c = db.CreateCommand();
        c.CommandText = sql;
        // Typed by their values: a message's number stays a number.
        foreach (var name in new[] { "$a", "$b", "$c" }.Take(parameters)) c.Parameters.AddWithValue(name, DBNull.Value);
        c.Prepare();
        return c;
    }

    static void Exec(SqliteCommand c, SqliteTransaction? t, params object[] values)
    {
        c.Transaction = t;
        for (var i = 0; i < values.Length; i++) c.Parameters[i].Value = values[i];
        c.ExecuteNonQuery();
    }

    public void Dispose()
    {
        checkpoints.Dispose();
        stopping = true;
        wake.Set();
        writer.Join();
        // What is queued is written before the file closes.
        lock (writing)
        {
            while (!queue.IsEmpty) WriteBatch();
            closed = true;
        }
        foreach (var c in new[] { putRoom, dropRoom, dropLog, putMessage, trimLog, putResult }) c.Dispose();
        db.Dispose();
    }
}
