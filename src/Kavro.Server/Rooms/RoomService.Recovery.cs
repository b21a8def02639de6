using Kavro.Protocol.Rooms;

namespace Kavro.Server.Rooms;

/// <summary>
/// The rooms a restart brought back: every member is away until it resumes, each with a fresh
/// grace, and the computer seats play on. A match that nobody came back to is void: every fee goes
/// back, once, and each player hears why when their app comes back.
/// </summary>
public sealed partial class RoomService
{
    public const string NotResumed = "The match could not go on after the game's server restarted. Your entry fee is back.";

    /// <summary>A room stays told of its void match this long after its restart, then goes.</summary>
    static readonly TimeSpan VoidKept = TimeSpan.FromDays(2);

    /// <summary>Brings back the rooms a restarted server found in its store (before any player can reach it).</summary>
    public async Task RecoverAsync(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            var (held, room) = await store.LockRoomAsync(name);
            await using var locked = held;
            if (room is null) continue;
            if (room.Voided)
            {
                // A return cut short by the end of the last run goes on (a fee already back stays back).
                await ReturnEveryFeeAsync(room);
                if (Now - room.RestartedAt > VoidKept.TotalMilliseconds) await store.DeleteAsync(name);
                continue;
            }
            if (room.Members.Count == 0)
            {
                await store.DeleteAsync(name);
                continue;
            }
            var stamp = room.RestartedAt = Now;
            foreach (var member in room.Members)
            {
                member.DroppedAt = stamp;
                member.ConnectionId = "";
                var m = Message(room, RoomMessageKind.Reconnecting, member);
                m.Seconds = O.GraceSeconds;
                await SendAsync(room, m);
            }
            var drive = false;
            if (room.Match is { Over: false, Computers: { } seats } match)
            {
                // The play under way died with the old process.
                seats.Driving = false;
                drive = ClaimComputers(match);
            }
            await store.SaveAsync(room);
            foreach (var member in room.Members) _ = GraceAsync(name, member.Actor, stamp);
            if (room.Match is { Over: false, Computers: not null })
            {
                if (drive) StartComputers(name, ThinkAfter(0));
                if (O.PersonIdleSeconds > 0) _ = WatchPersonAsync(name);
            }
            log.LogInformation("Room {Room} is back after a restart with {Members} members away", name, room.Members.Count);
        }
    }

    /// <summary>
    /// At the end of a grace: a match brought back by a restart that none of its players came back
    /// to cannot be resumed. It ends with no winner and every fee returned. True when the room is
    /// (or was already) void, so the grace does nothing more.
    /// </summary>
    async Task<bool> VoidIfNotResumedAsync(RoomData room)
    {
        if (room.Voided) return true;
        if (room.RestartedAt == 0 || room.Match is not { Over: false } match) return false;
        var seated = room.Members.Where(m => OnlineMatch.SeatOf(match, m.Actor) != 0).ToList();
        if (seated.Count == 0 || seated.Any(m => m.DroppedAt != room.RestartedAt)) return false;
        match.Over = true;
        if (match.Computers is { } seats) seats.Driving = false;
        room.Voided = true;
        foreach (var (pid, i) in match.PlayerIds.Select((p, i) => (p, i)))
            await store.SaveResultAsync(new OnlineResult(pid, match.PlayerIds.Length > 1 ? match.PlayerIds[1 - i] : "", match.StartedAt, Now, false,
                match.Computers?.Seats ?? 2, match.Computers?.Fee ?? -1));
        await ReturnEveryFeeAsync(room);
        await store.SaveAsync(room);
        log.LogInformation("Room {Room}: nobody came back after the restart; the match is void and its fees go back", room.Name);
        return true;
    }

    /// <summary>
    /// Every fee booked for the void match's table, back once (the ledger's refund key is per coin match,
    /// so asking again returns nothing twice). A failure is logged; the next start asks again.
    /// </summary>
    async Task ReturnEveryFeeAsync(RoomData room)
    {
        if (room.TableKey.Length == 0) return;
        try { await refunds.ReturnTableFeesAsync(room.TableKey); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning(e, "Room {Room}: the fees of its void match did not all go back; the next start tries again", room.Name);
        }
    }

    /// <summary>A player back at a void match hears why it ended and is out of the room.</summary>
    async Task<RoomAnswer> VoidHeardAsync(RoomData room, MemberData member)
    {
        room.Members.Remove(member);
        if (room.Members.Count == 0) await store.DeleteAsync(room.Name);
        else await store.SaveAsync(room);
        return RoomAnswer.Fail(NotResumed);
    }
}

/// <summary>Brings the rooms of a restarted server back before it takes players (the data folder's own store only).</summary>
/// <remarks>In <see cref="StartingAsync"/>, which runs before any service starts, the web server too: no player resumes first.</remarks>
sealed class RoomRecovery(IRoomStore store, RoomService rooms) : IHostedLifecycleService
{
    public Task StartingAsync(CancellationToken cancellationToken) =>
        store is SqliteRoomStore sqlite ? rooms.RecoverAsync(sqlite.Reloaded) : Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
