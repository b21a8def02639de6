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

    readonly MemoryRoomStore _memory = new();
    readonly SqliteConnection _db;
    readonly SqliteCommand _putRoom, _dropRoom, _dropLog, _putMessage, _trimLog, _putResult;
    readonly System.Collections.Concurrent.ConcurrentQueue<Write> _queue = new();
    readonly Lock _writing = new();
    bool _closed;
    readonly Thread _writer;
    readonly AutoResetEvent _wake = new(false);
    volatile bool _stopping;

    /// <summary>One change for the file; <see cref="Done"/> completes once it is committed (null: nobody waits).</summary>
    sealed record Write(SqliteCommand[] Commands, object[][] Values, TaskCompletionSource? Done);

    public SqliteRoomStore(string path)
    {
        Path = path;
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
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
        _putRoom = Prepare("INSERT INTO rooms(name, data) VALUES($a, $b) ON CONFLICT(name) DO UPDATE SET data = excluded.data", 2);
        _dropRoom = Prepare("DELETE FROM rooms WHERE name = $a", 1);
        _dropLog = Prepare("DELETE FROM messages WHERE room = $a", 1);
        _putMessage = Prepare("INSERT OR REPLACE INTO messages(room, seq, data) VALUES($a, $b, $c)", 3);
        _trimLog = Prepare("DELETE FROM messages WHERE room = $a AND seq <= $b", 2);
        _putResult = Prepare("INSERT INTO results(player, data) VALUES($a, $b) ON CONFLICT(player) DO UPDATE SET data = excluded.data", 2);
        Load();
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointEvery, CheckpointEvery);
        _writer = new Thread(WriteWaiting) { IsBackground = true, Name = "rooms.db writer" };
        _writer.Start();
    }

    /// <summary>The file the rooms are kept in.</summary>
    public string Path { get; }

    /// <summary>Rooms held now.</summary>
    public int Count => _memory.Count;

    /// <summary>The names of every room the file held when this store opened (the ones a restart brings back).</summary>
    public IReadOnlyList<string> Reloaded { get; private set; } = [];

    void Load()
    {
        var rooms = new List<RoomData>();
        using (var read = _db.CreateCommand())
        {
            read.CommandText = "SELECT data FROM rooms";
            using var r = read.ExecuteReader();
            while (r.Read())
                if (JsonSerializer.Deserialize(r.GetString(0), RoomJson.Default.RoomData) is { } room) rooms.Add(room);
        }
        using (var read = _db.CreateCommand())
        {
            read.CommandText = "SELECT room, data FROM messages ORDER BY room, seq";
            using var r = read.ExecuteReader();
            var byName = rooms.ToDictionary(x => x.Name, StringComparer.Ordinal);
            while (r.Read())
                if (byName.TryGetValue(r.GetString(0), out var room) && JsonSerializer.Deserialize(r.GetString(1), RoomJson.Default.RoomMessage) is { } m)
                    room.Log.Add(m);
        }
        foreach (var room in rooms.OrderBy(x => x.CreatedAt)) _memory.SaveAsync(room);
        Reloaded = [.. rooms.Select(x => x.Name)];
        using (var read = _db.CreateCommand())
        {
            read.CommandText = "SELECT data FROM results";
            using var r = read.ExecuteReader();
            while (r.Read())
                if (JsonSerializer.Deserialize(r.GetString(0), RoomJson.Default.OnlineResult) is { } result) _memory.SaveResultAsync(result);
        }
    }

    public Task<IAsyncDisposable> LockAsync(string key, CancellationToken ct = default) => _memory.LockAsync(key, ct);

    public Task<RoomData?> LoadAsync(string name) => _memory.LoadAsync(name);

    // Changes without a message are queued in order and not waited for: the next message's commit
    // comes after them, and nothing a player saw depends on them alone.
    public Task SaveAsync(RoomData room)
    {
        // Most saves follow a message that already wrote the room as it is now.
        var data = JsonSerializer.Serialize(room, RoomJson.Default.RoomData);
        if (!Written(room.Name, data)) Queue(null, (_putRoom, [room.Name, data]));
        return _memory.SaveAsync(room);
    }

    // The room as last queued, by name (read and changed under the room's lock).
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _last = new(StringComparer.Ordinal);

    bool Written(string name, string data)
    {
        if (_last.TryGetValue(name, out var was) && was == data) return true;
        _last[name] = data;
        return false;
    }

    public Task DeleteAsync(string name)
    {
        _last.TryRemove(name, out _);
        Queue(null, (_dropRoom, [name]), (_dropLog, [name]));
        return _memory.DeleteAsync(name);
    }

    public Task<IReadOnlyList<string>> OpenRoomsAsync() => _memory.OpenRoomsAsync();

    public async Task AppendAsync(RoomData room, RoomMessage message, int keep)
    {
        // The room as this message leaves it goes in with the message, committed before it is sent.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var state = JsonSerializer.Serialize(room, RoomJson.Default.RoomData);
        _last[room.Name] = state;
        (SqliteCommand, object[])[] writes = message.Seq > keep && message.Seq % 64 == 0
            ? [(_putMessage, [room.Name, message.Seq, JsonSerializer.Serialize(message, RoomJson.Default.RoomMessage)]), (_putRoom, [room.Name, state]), (_trimLog, [room.Name, message.Seq - keep])]
            : [(_putMessage, [room.Name, message.Seq, JsonSerializer.Serialize(message, RoomJson.Default.RoomMessage)]), (_putRoom, [room.Name, state])];
        Queue(done, writes);
        await _memory.AppendAsync(room, message, keep);
        await done.Task;
    }

    public Task<RoomMessage[]> MessagesAsync(RoomData room, long afterSeq) => _memory.MessagesAsync(room, afterSeq);

    public Task SaveResultAsync(OnlineResult result)
    {
        Queue(null, (_putResult, [result.PlayerId, JsonSerializer.Serialize(result, RoomJson.Default.OnlineResult)]));
        return _memory.SaveResultAsync(result);
    }

    void Queue(TaskCompletionSource? done, params (SqliteCommand Command, object[] Values)[] writes)
    {
        _queue.Enqueue(new Write([.. writes.Select(w => w.Command)], [.. writes.Select(w => w.Values)], done));
        Drain();
    }

    /// <summary>
    /// Commits one batch, this change's, when the file is free; anything still waiting after it (or all
    /// of it, when the file is busy) is the writer thread's, so a request never drains others' changes.
    /// </summary>
    void Drain()
    {
        if (_writing.TryEnter())
        {
            try
            {
                if (_closed)
                {
                    // The server is stopping and the file has closed: nothing more is kept.
                    while (_queue.TryDequeue(out var late)) late.Done?.TrySetResult();
                    return;
                }
                WriteBatch();
            }
            finally { _writing.Exit(); }
        }
        if (!_queue.IsEmpty) _wake.Set();
    }

    /// <summary>The writer thread: whatever the requests left, batch after batch, until the store closes.</summary>
    void WriteWaiting()
    {
        while (!_stopping)
        {
            _wake.WaitOne();
            while (!_queue.IsEmpty && !_stopping)
                lock (_writing)
                {
                    if (_closed) return;
                    WriteBatch();
                }
        }
    }

    readonly List<Write> _batch = [];
    static readonly TimeSpan CheckpointEvery = TimeSpan.FromSeconds(2);
    readonly Timer _checkpoints;
    int _checkpointing;

    /// <summary>
    /// The WAL back into the file in two steps. The bulk goes on a connection of its own, beside the writer.
    /// A log that is never copied whole never starts again and grows with every turn (a gigabyte in minutes on
    /// a busy server), so then the few pages written meanwhile go between two batches: with the whole log in
    /// the file, the next commit writes the log from its beginning.
    /// </summary>
    void Checkpoint()
    {
        if (Interlocked.Exchange(ref _checkpointing, 1) != 0) return;
        try
        {
            using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString()))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                cmd.ExecuteNonQuery();
            }
            lock (_writing)
            {
                if (!_closed) Run("PRAGMA wal_checkpoint(PASSIVE)");
            }
        }
        catch (SqliteException) { }
        finally { Volatile.Write(ref _checkpointing, 0); }
    }

    /// <summary>Everything waiting in one transaction; those who wait hear once it is committed (under the writing lock).</summary>
    void WriteBatch()
    {
        _batch.Clear();
        while (_batch.Count < 512 && _queue.TryDequeue(out var w)) _batch.Add(w);
        if (_batch.Count == 0) return;
        try
        {
            using (var t = _db.BeginTransaction())
            {
                foreach (var w in _batch)
                    for (var i = 0; i < w.Commands.Length; i++) Exec(w.Commands[i], t, w.Values[i]);
                t.Commit();
            }
            foreach (var w in _batch) w.Done?.TrySetResult();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            foreach (var w in _batch) w.Done?.TrySetException(e);
        }
    }

    public Task<OnlineResult?> LatestResultAsync(string playerId) => _memory.LatestResultAsync(playerId);

    void Run(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    SqliteCommand Prepare(string sql, int parameters)
    {
        var c = _db.CreateCommand();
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
        _checkpoints.Dispose();
        _stopping = true;
        _wake.Set();
        _writer.Join();
        // What is queued is written before the file closes.
        lock (_writing)
        {
            while (!_queue.IsEmpty) WriteBatch();
            _closed = true;
        }
        foreach (var c in new[] { _putRoom, _dropRoom, _dropLog, _putMessage, _trimLog, _putResult }) c.Dispose();
        _db.Dispose();
    }
}
