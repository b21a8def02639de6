namespace Kavro.Server.Rooms;

/// <summary>
/// For servers sharing Redis: beats for this server; times out the seats of a server that stopped
/// beating (it died, and its players never came back elsewhere); and after the backplane came back,
/// reminds this server's connections of each room's last message so none misses one Redis dropped.
/// </summary>
sealed class SeatWatch(IRoomStore store, RoomService rooms, BackplaneRestored restored, ILogger<SeatWatch> log) : BackgroundService
{
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(1);
    /// <summary>A server whose beat stayed the same this long, while this one could beat, is gone.</summary>
    public static readonly TimeSpan DeadAfter = TimeSpan.FromSeconds(6);
    /// <summary>After a restore, when the rooms' last messages go out again (resubscribing takes a moment).</summary>
    static readonly TimeSpan[] RemindAt = [TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1.5)];

    // Each other server's last beat count and when (this process's clock) it changed.
    readonly Dictionary<string, (long Beat, long Since)> _seen = new(StringComparer.Ordinal);

    protected override async Task ExecuteAsync(CancellationToken ct)
    {
        var roster = (IServerRoster)store;
        var reminders = RemindAfterRestoresAsync(roster, ct);
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await roster.BeatAsync(rooms.ServerId);
                await SweepAsync(roster);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // With Redis away no server can beat: what was seen says nothing of who is gone.
                _seen.Clear();
                log.LogWarning("Looking for seats of servers that are gone failed ({Error})", e.GetType().Name);
            }
            try { await Task.Delay(Every, ct); }
            catch (OperationCanceledException) { break; }
        }
        await reminders;
    }

    async Task SweepAsync(IServerRoster roster)
    {
        var loaded = new List<RoomData>();
        foreach (var name in await roster.RoomsAsync())
        {
            if (await store.LoadAsync(name) is { Members.Count: > 0 } room) loaded.Add(room);
            else await roster.ForgetAsync(name);
        }
        var others = loaded.SelectMany(r => r.Members).Select(m => m.Server)
            .Where(s => s.Length > 0 && s != rooms.ServerId).Distinct(StringComparer.Ordinal).ToList();
        var beats = await roster.BeatsAsync(others);
        var now = Environment.TickCount64;
        var dead = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < others.Count; i++)
        {
            if (!_seen.TryGetValue(others[i], out var was) || was.Beat != beats[i]) _seen[others[i]] = (beats[i], now);
            else if (now - was.Since > DeadAfter.TotalMilliseconds) dead.Add(others[i]);
        }
        foreach (var gone in _seen.Keys.Where(s => !others.Contains(s)).ToList()) _seen.Remove(gone);
        if (dead.Count == 0) return;
        foreach (var room in loaded.Where(r => r.Members.Any(m => dead.Contains(m.Server))))
            await rooms.TakeOverAsync(room.Name, dead);
    }

    async Task RemindAfterRestoresAsync(IServerRoster roster, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await restored.WaitAsync(ct);
                var last = TimeSpan.Zero;
                foreach (var at in RemindAt)
                {
                    await Task.Delay(at - last, ct);
                    last = at;
                    foreach (var name in await roster.RoomsAsync())
                        if (await store.LoadAsync(name) is { } room) await rooms.RemindAsync(room);
                }
            }
            catch (OperationCanceledException) { return; }
            catch (Exception e)
            {
                log.LogWarning("Reminding the rooms after Redis came back failed ({Error})", e.GetType().Name);
            }
        }
    }
}
