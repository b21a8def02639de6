using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Kavro.Protocol.Rooms;
using Microsoft.Data.Sqlite;

namespace Kavro.Server.Rooms;

/// <summary>
/// Rooms of the one server of a data folder, in memory for reading and written through to a SQLite
/// file beside the database as they change, so a server stopped hard (a window killed, the machine's
/// power kept) starts again with every room, its numbered messages and every result it had sent.
/// A message and what it changed of its room go in together, committed before the message goes out: a
/// player never holds a number the file lacks. A turn's message carries only its match's moving parts
/// (<see cref="RoomChange"/>); the whole room goes in when anything else changed, and every 64 messages
/// as the log is cut back. A start rebuilds each room from its last whole copy and the changes after it. A change that finds the file free is committed by its own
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
            + "CREATE TABLE IF NOT EXISTS rooms(name TEXT NOT NULL UNIQUE, data TEXT NOT NULL, upto INTEGER);"
            + "CREATE TABLE IF NOT EXISTS messages(room TEXT NOT NULL, seq INTEGER NOT NULL, data TEXT NOT NULL, change TEXT, UNIQUE(room, seq));"
            + "CREATE TABLE IF NOT EXISTS results(player TEXT NOT NULL UNIQUE, data TEXT NOT NULL);");
        // A file from before the narrow changes: its rooms are whole at every message, its messages change nothing.
        if (!HasColumn("messages", "change")) Run("ALTER TABLE messages ADD COLUMN change TEXT");
        if (!HasColumn("rooms", "upto")) Run("ALTER TABLE rooms ADD COLUMN upto INTEGER");
        _putRoom = Prepare("INSERT INTO rooms(name, data, upto) VALUES($a, $b, $c) ON CONFLICT(name) DO UPDATE SET data = excluded.data, upto = excluded.upto", 3);
        _dropRoom = Prepare("DELETE FROM rooms WHERE name = $a", 1);
        _dropLog = Prepare("DELETE FROM messages WHERE room = $a", 1);
        _putMessage = Prepare("INSERT OR REPLACE INTO messages(room, seq, data, change) VALUES($a, $b, $c, $d)", 4);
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
        var rooms = Read(_db, null);
        foreach (var room in rooms.OrderBy(x => x.CreatedAt))
        {
            _memory.SaveAsync(room);
            _kept[room.Name] = Kept.Of(room, ShapeOf(room), room.Log.Count > 0 ? room.Log[^1].Seq : 0, null);
        }
        Reloaded = [.. rooms.Select(x => x.Name)];
        using (var read = _db.CreateCommand())
        {
            read.CommandText = "SELECT data FROM results";
            using var r = read.ExecuteReader();
            while (r.Read())
                if (JsonSerializer.Deserialize(r.GetString(0), RoomJson.Default.OnlineResult) is { } result) _memory.SaveResultAsync(result);
        }
    }

    /// <summary>
    /// The rooms a rooms file holds (one by name, or all): each its last whole copy with the messages kept
    /// and the changes of those written after the copy (numbered after its last message then) played onto it, in order.
    /// </summary>
    public static List<RoomData> Read(SqliteConnection db, string? name)
    {
        var rooms = new List<RoomData>();
        var upto = new Dictionary<string, long>(StringComparer.Ordinal);
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT data, upto FROM rooms" + (name is null ? "" : " WHERE name = $n");
            if (name is not null) read.Parameters.AddWithValue("$n", name);
            using var r = read.ExecuteReader();
            while (r.Read())
                if (JsonSerializer.Deserialize(r.GetString(0), RoomJson.Default.RoomData) is { } room)
                {
                    rooms.Add(room);
                    // A copy from before the narrow changes was whole at its every message.
                    upto[room.Name] = r.IsDBNull(1) ? room.Seq : r.GetInt64(1);
                }
        }
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT room, seq, data, change FROM messages" + (name is null ? "" : " WHERE room = $n") + " ORDER BY room, seq";
            if (name is not null) read.Parameters.AddWithValue("$n", name);
            using var r = read.ExecuteReader();
            var byName = rooms.ToDictionary(x => x.Name, StringComparer.Ordinal);
            while (r.Read())
            {
                if (!byName.TryGetValue(r.GetString(0), out var room)) continue;
                var seq = r.GetInt64(1);
                if (seq > upto[room.Name])
                {
                    room.Seq = Math.Max(room.Seq, seq);
                    if (!r.IsDBNull(3) && JsonSerializer.Deserialize(r.GetString(3), RoomJson.Default.RoomChange) is { } change) change.ApplyTo(room);
                }
                if (JsonSerializer.Deserialize(r.GetString(2), RoomJson.Default.RoomMessage) is { } m) room.Log.Add(m);
            }
        }
        return rooms;
    }

    bool HasColumn(string table, string column)
    {
        using var c = _db.CreateCommand();
        c.CommandText = $"SELECT count(*) FROM pragma_table_info('{table}') WHERE name = $c";
        c.Parameters.AddWithValue("$c", column);
        return Convert.ToInt64(c.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    public Task<IAsyncDisposable> LockAsync(string key, CancellationToken ct = default) => _memory.LockAsync(key, ct);

    public Task<RoomData?> LoadAsync(string name) => _memory.LoadAsync(name);

    // Changes without a message are queued in order and not waited for: the next message's commit
    // comes after them, and nothing a player saw depends on them alone.
    public Task SaveAsync(RoomData room)
    {
        // Most saves follow a message that already wrote what it changed.
        var shape = ShapeOf(room);
        var kept = _kept.GetValueOrDefault(room.Name);
        if (kept is null || !kept.Holds(room, shape))
        {
            var upto = kept?.Upto ?? 0;
            _kept[room.Name] = Kept.Of(room, shape, upto, kept);
            Queue(null, (_putRoom, [room.Name, JsonSerializer.Serialize(room, RoomJson.Default.RoomData), upto]));
        }
        return _memory.SaveAsync(room);
    }

    // What the file holds of each room, by name (read and changed under the room's lock).
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Kept> _kept = new(StringComparer.Ordinal);

    /// <summary>
    /// The room's JSON without its number and its match's moving parts: what a message's change cannot carry.
    /// In this thread's buffer (read before the next await): twice a message, and almost always as it was.
    /// </summary>
    static ReadOnlySpan<byte> ShapeOf(RoomData room)
    {
        var buffer = _shape ??= new System.Buffers.ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var writer = _shapeWriter ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        JsonSerializer.Serialize(writer, room, Shape);
        writer.Flush();
        return buffer.WrittenSpan;
    }

    [ThreadStatic] static System.Buffers.ArrayBufferWriter<byte>? _shape;
    [ThreadStatic] static Utf8JsonWriter? _shapeWriter;

    static readonly JsonTypeInfo<RoomData> Shape = (JsonTypeInfo<RoomData>)new JsonSerializerOptions(RoomJson.Default.Options)
    {
        TypeInfoResolver = RoomJson.Default.WithAddedModifier(LeaveOutMoving),
    }.GetTypeInfo(typeof(RoomData));

    static void LeaveOutMoving(JsonTypeInfo type)
    {
        string[] moving = type.Type == typeof(RoomData) ? [nameof(RoomData.Seq)]
            : type.Type == typeof(MatchData) ? [nameof(MatchData.State), nameof(MatchData.PendingDie), nameof(MatchData.Rolls), nameof(MatchData.RollSeats)]
            : [];
        foreach (var name in moving)
        {
            var json = JsonNamingPolicy.CamelCase.ConvertName(name);
            var property = type.Properties.Single(p => p.Name == json);
            property.ShouldSerialize = static (_, _) => false;
        }
    }

    /// <summary>A room as the file holds it: its shape, number and match's moving parts as last written, and its last message's number.</summary>
    sealed record Kept(byte[] Shape, long Seq, int[] State, int PendingDie, int Rolls, int RollSeats, long Upto)
    {
        public static Kept Of(RoomData room, ReadOnlySpan<byte> shape, long upto, Kept? was) => new(
            was is not null && was.Shape.AsSpan().SequenceEqual(shape) ? was.Shape : shape.ToArray(), room.Seq, room.Match?.State.ToArray() ?? [],
            room.Match?.PendingDie ?? 0, room.Match?.Rolls.Count ?? 0, room.Match?.RollSeats.Count ?? 0, upto);

        /// <summary>Whether the file holds the room as it is now.</summary>
        public bool Holds(RoomData room, ReadOnlySpan<byte> shape) =>
            Seq == room.Seq && Shape.AsSpan().SequenceEqual(shape)
            && (room.Match is not { } m ? State.Length == 0
                : PendingDie == m.PendingDie && Rolls == m.Rolls.Count && RollSeats == m.RollSeats.Count && State.AsSpan().SequenceEqual(m.State));

        /// <summary>Whether a change can carry the room from here: the same shape, rolls only added.</summary>
        public bool Carries(RoomData room, ReadOnlySpan<byte> shape) =>
            Shape.AsSpan().SequenceEqual(shape) && (room.Match is not { } m || (Rolls <= m.Rolls.Count && RollSeats <= m.RollSeats.Count));

        public RoomChange? ChangeTo(RoomData room) => room.Match is not { } m ? null : new RoomChange
        {
            State = m.State, PendingDie = m.PendingDie,
            From = Rolls, Rolls = [.. m.Rolls.Skip(Rolls)], FromSeat = RollSeats, RollSeats = [.. m.RollSeats.Skip(RollSeats)],
        };
    }

    public Task DeleteAsync(string name)
    {
        _kept.TryRemove(name, out _);
        Queue(null, (_dropRoom, [name]), (_dropLog, [name]));
        return _memory.DeleteAsync(name);
    }

    public Task<IReadOnlyList<string>> OpenRoomsAsync() => _memory.OpenRoomsAsync();

    public async Task AppendAsync(RoomData room, RoomMessage message, int keep)
    {
        // What this message changed of the room goes in with it, committed before it is sent.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var data = JsonSerializer.Serialize(message, RoomJson.Default.RoomMessage);
        var shape = ShapeOf(room);
        var kept = _kept.GetValueOrDefault(room.Name);
        // The log is cut back only behind a whole copy, so no change it still needs goes with the messages.
        var trim = message.Seq > keep && message.Seq % 64 == 0;
        (SqliteCommand, object[])[] writes;
        if (!trim && kept is not null && kept.Carries(room, shape))
        {
            var change = kept.ChangeTo(room);
            writes = [(_putMessage, [room.Name, message.Seq, data, change is null ? DBNull.Value : JsonSerializer.Serialize(change, RoomJson.Default.RoomChange)])];
        }
        else
        {
            var whole = JsonSerializer.Serialize(room, RoomJson.Default.RoomData);
            writes = trim
                ? [(_putMessage, [room.Name, message.Seq, data, DBNull.Value]), (_putRoom, [room.Name, whole, message.Seq]), (_trimLog, [room.Name, message.Seq - keep])]
                : [(_putMessage, [room.Name, message.Seq, data, DBNull.Value]), (_putRoom, [room.Name, whole, message.Seq])];
        }
        _kept[room.Name] = Kept.Of(room, shape, message.Seq, kept);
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
        foreach (var name in new[] { "$a", "$b", "$c", "$d" }.Take(parameters)) c.Parameters.AddWithValue(name, DBNull.Value);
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
