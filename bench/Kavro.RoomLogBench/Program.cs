// The room log alone, without the hub or the sockets: 200 rooms play real two-seat matches, each roll and move a
// message appended and the room saved, as the room service does, 8 rooms at a time; wall time and CPU a message.
//
//   dotnet bench/Kavro.RoomLogBench/bin/Release/net10.0/Kavro.RoomLogBench.dll [memory]
using System.Diagnostics;
using System.Globalization;
using Kavro.Protocol.Rooms;
using Kavro.Server.Rooms;

var path = Path.Combine(Path.GetTempPath(), "kavro-roomlog-" + Guid.NewGuid().ToString("N")[..8] + ".db");
IRoomStore store = args.Contains("memory") ? new MemoryRoomStore() : new SqliteRoomStore(path);
long messages = 0;
// Read once the store is built, so constructing it is not counted.
var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
var wall = Stopwatch.StartNew();
await Parallel.ForEachAsync(Enumerable.Range(0, 200), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (r, _) =>
{
    // With r from 0 to 199, user ids run 1 to 200 here and 1000 to 1199 for the second member, so
    // none collide.
    var a = new MemberData { Actor = 1, UserId = 1 + r, PlayerId = "USER" + r, Name = "Asha", ConnectionId = "a" + r, Address = "127.0.0.1", Device = new string('d', 64) };
    var b = new MemberData { Actor = 2, UserId = 1000 + r, PlayerId = "USERB" + r, Name = "Bilal", ConnectionId = "b" + r, Address = "127.0.0.1", Device = new string('e', 64) };
    var name = "r" + r;
    var room = new RoomData
    {
        Name = name, Visible = true, MaxPlayers = 2, Members = [a, b], Properties = new() { [RoomEvents.LevelProperty] = "100" },
        TableKey = RoomData.NewTableKey(name), Random = true, CreatedAt = r,
    };
    var match = room.Match = OnlineMatch.Start(a, b, 1);
    OnlineMatch.AddSeed(match, 1, new string('a', 64));
    OnlineMatch.AddSeed(match, 2, new string('b', 64));
    // This save is in the times but not in the message count.
    await store.SaveAsync(room);
    async Task SendAsync(byte code, string payload)
    {
        // The number goes up before the save below, so the saved room carries it. No lock is
        // needed: a room awaits each send before the next.
        await store.AppendAsync(room, new RoomMessage { Room = name, Seq = ++room.Seq, Kind = RoomMessageKind.Event, Code = code, Payload = [payload] }, 200);
        await store.SaveAsync(room);
        // Rooms running in parallel share this counter.
        Interlocked.Increment(ref messages);
    }
    // Caps rolls, not messages: a roll with its move sends two, so a room sends at most 400.
    for (var i = 0; i < 200 && !OnlineMatch.Finished(match); i++)
    {
        var mover = OnlineMatch.ActorOnSeat(match, MatchCodec.Read(match.State).Seat);
        var (why, die) = OnlineMatch.Roll(match, mover);
        if (why is not null) throw new InvalidOperationException(why);
        await SendAsync(RoomEvents.DieRolled, die.ToString(CultureInfo.InvariantCulture));
        if (match.PendingDie == 0) continue;
        // The test itself plays the move, and First stops at the first token accepted: if 1 and 2
        // are refused and 3 is taken, 4 is never tried and "g3" is sent. It throws if all four are
        // refused.
        var token = Enumerable.Range(1, 4).First(t => OnlineMatch.Move(match, mover, t) is null);
        await SendAsync(RoomEvents.TokenMoved, "g" + token);
    }
});
var took = wall.Elapsed;
var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
(store as IDisposable)?.Dispose();
// Wall time is shared by up to 8 rooms at once, so it is not one message's latency: 50,000
// messages in 2,000 ms print as 40.0 us.
Console.WriteLine($"room log ({(store is SqliteRoomStore ? "rooms.db" : "memory")}): {messages} messages in {took.TotalMilliseconds:F0} ms: "
    + $"{took.TotalMilliseconds * 1000 / messages:F1} us wall, {cpu.TotalMilliseconds * 1000 / messages:F1} us cpu a message; machine load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
// Pooled connections can hold the database file open, so they are closed before the delete.
// File.Delete ignores a missing file, which covers the memory run.
Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
