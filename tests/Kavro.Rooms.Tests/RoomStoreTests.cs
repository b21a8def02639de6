using Kavro.Protocol.Rooms;
using Kavro.Server.Rooms;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kavro.Rooms.Tests;

/// <summary>
/// What a room holds of its money and of its restart survives the durable stores: the rooms file read by
/// the next start, and Redis read by another server. A table key lost here would leave a void match's
/// fees unreturned and a finished match's prize undecided.
/// </summary>
public sealed class RoomStoreTests
{
    /// <summary>A room with every field set away from its default: a random coin table and a computer match with their accounts.</summary>
    static RoomData Room(string name, bool computers) => new()
    {
        Name = name, Visible = true, MaxPlayers = 2, Properties = new() { [RoomEvents.CoinProperty] = "100" }, Seq = 7,
        Members = [new() { Actor = 1, UserId = 41, PlayerId = "USER41", Name = "Asha", ConnectionId = "c1", DroppedAt = 5, JoinedAt = 3 }],
        HadOpponent = true, NextActor = 3, CreatedAt = 11,
        TableKey = RoomData.NewTableKey(name), Random = true, RestartedAt = 13, Voided = true,
        Match = new()
        {
            Actors = [1, 2], PlayerIds = ["USER41", "USER42"], UserIds = [41, 42], State = [1, 2, 3], PendingDie = 4,
            Secret = "s", Commitment = "c", Seeds = ["a", "b"], Rolls = [6, 1, 3], RollSeats = [4, 4, 2], StartedAt = 17, Over = false,
            Computers = computers
                ? new() { Seats = 4, Fee = 100, Mode = ComputerMatchOptions.TournamentMode, UserId = 41, GameId = 19, Colour = 2,
                    Kinds = ["bot"], Names = ["Tia"], Ids = ["USER10000"], Driving = true }
                : null,
        },
    };

    static void SameMoneyAndRestart(RoomData want, RoomData? got)
    {
        Assert.NotNull(got);
        Assert.Equal((want.TableKey, want.Random, want.RestartedAt, want.Voided, want.HadOpponent),
            (got.TableKey, got.Random, got.RestartedAt, got.Voided, got.HadOpponent));
        Assert.Equal(want.Members.Select(m => (m.UserId, m.PlayerId, m.DroppedAt, m.JoinedAt)), got.Members.Select(m => (m.UserId, m.PlayerId, m.DroppedAt, m.JoinedAt)));
        Assert.Equal(want.Match!.UserIds, got.Match!.UserIds);
        Assert.Equal(want.Match.Rolls, got.Match.Rolls);
        Assert.Equal(want.Match.RollSeats, got.Match.RollSeats);
        if (want.Match.Computers is { } w)
        {
            var g = got.Match.Computers!;
            Assert.Equal((w.Mode, w.UserId, w.GameId, w.Fee, w.Seats), (g.Mode, g.UserId, g.GameId, g.Fee, g.Seats));
        }
        else Assert.Null(got.Match.Computers);
    }

    static RoomMessage Message(string room) => new() { Room = room, Seq = 7, Kind = RoomMessageKind.Event, Code = RoomEvents.DieRolled, Payload = ["6"] };

    /// <summary>Rooms saved both ways a room is written (a plain save and a message with its room), read back by a new store.</summary>
    static async Task SavedAndReadBackAsync(Func<IRoomStore> open, Action<IRoomStore> close)
    {
        var tag = Guid.NewGuid().ToString("N")[..10];
        var saved = new[] { Room("t" + tag, computers: false), Room("cpu-" + tag, computers: true) };
        var appended = new[] { Room("m" + tag, computers: false), Room("cpu-m" + tag, computers: true) };
        var first = open();
        foreach (var r in saved) await first.SaveAsync(r);
        foreach (var r in appended) await first.AppendAsync(r, Message(r.Name), 50);
        close(first);

        var next = open();
        try
        {
            foreach (var r in saved.Concat(appended)) SameMoneyAndRestart(r, await next.LoadAsync(r.Name));
        }
        finally
        {
            foreach (var r in saved.Concat(appended)) await next.DeleteAsync(r.Name);
            close(next);
        }
    }

    [Fact]
    public async Task The_rooms_file_keeps_each_rooms_table_key_and_its_restart_marks_for_the_next_start()
    {
        var path = Path.Combine(Path.GetTempPath(), "kavro-rooms-" + Guid.NewGuid().ToString("N")[..12] + ".db");
        try
        {
            await SavedAndReadBackAsync(() => new SqliteRoomStore(path), s => ((SqliteRoomStore)s).Dispose());
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
        }
    }

    /// <summary>
    /// Many rooms' messages at once, as a busy server sends them: each one, when its append returns (and
    /// the message may go out), is already in the file for another connection to read, with the room as
    /// it left it, whether its own request or the writer thread committed it.
    /// </summary>
    [Fact]
    public async Task Every_message_is_in_the_rooms_file_when_its_append_returns_under_load()
    {
        var path = Path.Combine(Path.GetTempPath(), "kavro-rooms-" + Guid.NewGuid().ToString("N")[..12] + ".db");
        var store = new SqliteRoomStore(path);
        try
        {
            await using var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            await reader.OpenAsync();
            var late = new System.Collections.Concurrent.ConcurrentBag<string>();
            await Parallel.ForEachAsync(Enumerable.Range(0, 64), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (r, _) =>
            {
                var room = Room("load" + r, computers: false);
                room.Seq = 0;
                for (var seq = 1; seq <= 30; seq++)
                {
                    room.Seq = seq;
                    room.Match!.Rolls.Add(seq % 6 + 1);
                    await store.AppendAsync(room, new RoomMessage { Room = room.Name, Seq = seq, Kind = RoomMessageKind.Event, Code = RoomEvents.DieRolled, Payload = ["1"] }, 50);
                    lock (reader)
                    {
                        using var read = reader.CreateCommand();
                        read.CommandText = "SELECT count(*) FROM messages WHERE room = $n AND seq = $s";
                        read.Parameters.AddWithValue("$n", room.Name);
                        read.Parameters.AddWithValue("$s", seq);
                        // The room as the file gives it: its last whole copy and the changes after it.
                        var kept = SqliteRoomStore.Read(reader, room.Name).SingleOrDefault();
                        if ((long)read.ExecuteScalar()! != 1 || kept?.Seq != seq || kept.Match!.Rolls.Count != room.Match!.Rolls.Count)
                            late.Add($"{room.Name} {seq}");
                    }
                }
            });
            Assert.Empty(late);
        }
        finally
        {
            store.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
        }
    }

    /// <summary>
    /// A room that played hundreds of messages (rolls and moves of a real match, a drop and a return, chat
    /// between them, the log cut back behind it) comes back from the file exactly as it was, after any of its
    /// messages: its number and kept messages, seats, fee and table key, the match's state, dice and pending die.
    /// A store left open stands for a server killed without closing; the last one closes as a stopping server does.
    /// </summary>
    [Fact]
    public async Task A_room_with_many_messages_comes_back_from_the_file_as_it_was_after_any_of_them()
    {
        var path = Path.Combine(Path.GetTempPath(), "kavro-rooms-" + Guid.NewGuid().ToString("N")[..12] + ".db");
        var store = new SqliteRoomStore(path);
        const int keep = 50;
        try
        {
            var creator = new MemberData { Actor = 1, UserId = 41, PlayerId = "USER41", Name = "Asha", ConnectionId = "c1", JoinedAt = 3 };
            var joiner = new MemberData { Actor = 2, UserId = 42, PlayerId = "USER42", Name = "Bilal", ConnectionId = "c2", JoinedAt = 4 };
            var room = new RoomData
            {
                Name = "long", Visible = true, MaxPlayers = 2, Properties = new() { [RoomEvents.CoinProperty] = "100" },
                Members = [creator], TableKey = RoomData.NewTableKey("long"), CreatedAt = 1, NextActor = 2,
            };
            await store.SaveAsync(room);
            async Task SendAsync(byte code, params string[] payload)
            {
                var m = new RoomMessage { Room = room.Name, Seq = ++room.Seq, Kind = RoomMessageKind.Event, Code = code, Payload = payload };
                await store.AppendAsync(room, m, keep);
                await store.SaveAsync(room);
            }
            await SendAsync(RoomEvents.Chat, "hello");
            room.Members.Add(joiner);
            room.HadOpponent = true;
            room.NextActor = 3;
            await SendAsync(RoomEvents.EntryFee, "100");
            async Task StartAsync()
            {
                room.Match = OnlineMatch.Start(creator, joiner, 17 + room.Seq);
                await SendAsync(RoomEvents.MatchStart, "1");
                foreach (var (actor, seed) in new[] { (1, new string('a', 64)), (2, new string('b', 64)) })
                {
                    Assert.Null(OnlineMatch.AddSeed(room.Match, actor, seed));
                    await store.SaveAsync(room);
                }
            }
            await StartAsync();

            var checkedAt = new List<long>();
            async Task SameAfterRestartAsync()
            {
                // A second store on the file while the first still runs: what a start after a kill would read.
                using var next = new SqliteRoomStore(path);
                var got = await next.LoadAsync(room.Name);
                Assert.NotNull(got);
                Assert.Equal(System.Text.Json.JsonSerializer.Serialize(room), System.Text.Json.JsonSerializer.Serialize(got));
                // The file may keep more than the log's size until its next cut; the kept ones are the same.
                var sent = await store.MessagesAsync(room, 0);
                Assert.Equal(sent.Select(m => (m.Seq, m.Code, string.Join(",", m.Payload))),
                    (await next.MessagesAsync(got, 0)).TakeLast(sent.Length).Select(m => (m.Seq, m.Code, string.Join(",", m.Payload))));
                checkedAt.Add(room.Seq);
            }
            await SameAfterRestartAsync();
            var rolls = 0;
            for (var turn = 0; room.Seq < 300; turn++)
            {
                if (OnlineMatch.Finished(room.Match!))
                {
                    // The next match in the same room: a new match whole, its rolls from none again.
                    room.Match!.Over = true;
                    await SendAsync(RoomEvents.PlayerOut, "0");
                    await StartAsync();
                }
                var match = room.Match!;
                var mover = OnlineMatch.ActorOnSeat(match, MatchCodec.Read(match.State).Seat);
                var (why, die) = OnlineMatch.Roll(match, mover);
                Assert.Null(why);
                rolls++;
                await SendAsync(RoomEvents.DieRolled, die.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (match.PendingDie != 0)
                {
                    var token = Enumerable.Range(1, 4).First(t => OnlineMatch.Move(match, mover, t) is null);
                    await SendAsync(RoomEvents.TokenMoved, "g" + token);
                }
                if (turn % 29 == 7)
                {
                    // A drop inside the grace and the return: the member changes beside the match.
                    joiner.DroppedAt = 1000 + turn;
                    await SendAsync(RoomEvents.Chat, "brb");
                    joiner.DroppedAt = 0;
                    joiner.ConnectionId = "c2-" + turn;
                    await SendAsync(RoomEvents.Chat, "back");
                }
                if (turn % 23 == 0 || room.Seq % 64 is 0 or 1 or 63) await SameAfterRestartAsync();
            }
            Assert.True(room.Seq > 2 * 64, $"only {room.Seq} messages");
            Assert.True(rolls > 60);
            await SameAfterRestartAsync();

            // Stopped as a server stops, then read as the next start reads it.
            var want = System.Text.Json.JsonSerializer.Serialize(room);
            store.Dispose();
            store = new SqliteRoomStore(path);
            Assert.Equal(want, System.Text.Json.JsonSerializer.Serialize(await store.LoadAsync(room.Name)));
            Assert.Equal(Enumerable.Range((int)room.Seq - keep + 1, keep).Select(x => (long)x).ToArray(),
                (await store.MessagesAsync((await store.LoadAsync(room.Name))!, 0)).Select(m => m.Seq).TakeLast(keep).ToArray());
        }
        finally
        {
            store.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
        }
    }

    /// <summary>
    /// Under turns that never pause, the file's write-ahead log still starts again from its beginning
    /// (its frame count falls): a log that is never copied back whole grows with every turn until the disk is full.
    /// </summary>
    [Fact]
    public async Task The_rooms_files_log_starts_again_while_turns_never_pause()
    {
        var path = Path.Combine(Path.GetTempPath(), "kavro-rooms-" + Guid.NewGuid().ToString("N")[..12] + ".db");
        var store = new SqliteRoomStore(path);
        try
        {
            using var stop = new CancellationTokenSource();
            var players = Enumerable.Range(0, 8).Select(r => Task.Run(async () =>
            {
                var room = Room("busy" + r, computers: false);
                for (var seq = 1L; !stop.IsCancellationRequested; seq++)
                {
                    room.Seq = seq;
                    await store.AppendAsync(room, new RoomMessage { Room = room.Name, Seq = seq, Kind = RoomMessageKind.Event, Code = RoomEvents.DieRolled, Payload = ["1"] }, 50);
                }
            })).ToArray();
            await using var side = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
            await side.OpenAsync();
            long last = 0, fell = 0;
            for (var i = 0; i < 60 && fell == 0; i++)
            {
                await Task.Delay(100);
                await using var read = side.CreateCommand();
                read.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                await using var row = await read.ExecuteReaderAsync();
                await row.ReadAsync();
                var frames = row.GetInt64(1);
                if (frames < last) fell = last;
                last = frames;
            }
            stop.Cancel();
            await Task.WhenAll(players);
            Assert.True(fell > 0, "the log never started again");
        }
        finally
        {
            store.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
        }
    }

    [RedisFact]
    public async Task Redis_keeps_each_rooms_table_key_and_its_restart_marks_for_another_server() =>
        // The first store's saves go out unanswered, in order: its awaited message commits after them.
        await SavedAndReadBackAsync(() => new RedisRoomStore(RedisFactAttribute.Redis!, NullLogger<RedisRoomStore>.Instance),
            s => ((RedisRoomStore)s).Dispose());
}
