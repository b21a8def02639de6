using Kavro.Protocol.Players;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Replays;

/// <summary>
/// The server's die tallies: every roll the room service drew for an online match (<see cref="Online"/>),
/// and each player's own rolls of the coin and online matches whose logs came in.
/// </summary>
public sealed class DiceTallies(IServiceScopeFactory scopes, TimeProvider clock, ILogger<DiceTallies> log)
{
    public const string Online = "online";
    /// <summary>The kinds of seat an online roll is for: a person's, or a computer seat the service plays.</summary>
    public const string People = "person", Computers = "computer";
    public static readonly string[] SeatKinds = [People, Computers];
    public static string OfSeatKind(string kind) => Online + ":" + kind;
    /// <summary>The χ² windows of the public page, newest rolls first (0: every roll).</summary>
    public static readonly int[] Windows = [1_000, 10_000, 0];
    public static string OfPlayer(long userId) => "player:" + userId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // A tally is read, added to and written back; one at a time keeps every roll counted.
    readonly SemaphoreSlim _gate = new(1, 1);

    public Task AddAsync(string scope, IReadOnlyCollection<int> rolls, CancellationToken ct = default) =>
        rolls.Count == 0 ? Task.CompletedTask : WriteAsync(async db => await AddToAsync(db, scope, rolls, ct), ct);

    async Task AddToAsync(KavroDb db, string scope, IEnumerable<int> rolls, CancellationToken ct)
    {
        var row = await db.DiceTallies.FirstOrDefaultAsync(r => r.Scope == scope, ct);
        if (row is null) db.DiceTallies.Add(row = new DiceTallyRow { Scope = scope });
        var counts = DiceCounts.Read(row.Counts);
        counts.AddAll(rolls);
        row.Counts = counts.Write();
        row.UpdatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds();
    }

    async Task WriteAsync(Func<KavroDb, Task> change, CancellationToken ct)
    {
        await _gate.WaitAsync(ct);
        try
        {
            await using var s = scopes.CreateAsyncScope();
            var db = s.ServiceProvider.GetRequiredService<KavroDb>();
            await change(db);
            await db.SaveChangesAsync(ct);
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>The kind of seat each roll of a finished online match was for; null for a kept room whose rolls name no seats.</summary>
    public static string[]? KindsOf(Rooms.MatchData m)
    {
        if (m.Computers is null) return [.. m.Rolls.Select(_ => People)];
        if (m.RollSeats.Count != m.Rolls.Count) return null;
        return [.. m.RollSeats.Select(seat => m.Computers.Kinds[seat - 1] == Protocol.SeatKind.Human ? People : Computers)];
    }

    /// <summary>
    /// Every roll of a finished online match, in one step: the tally of all online rolls, the tally of
    /// each seat kind and the rolls themselves in order. A database fault is logged and the match goes on.
    /// </summary>
    public async Task AddMatchAsync(Rooms.MatchData match, string room)
    {
        if (match.Rolls.Count == 0) return;
        var kinds = KindsOf(match);
        try
        {
            await WriteAsync(async db =>
            {
                await AddToAsync(db, Online, match.Rolls, default);
                if (kinds is null) return;
                foreach (var kind in SeatKinds)
                {
                    var mine = match.Rolls.Where((_, i) => kinds[i] == kind).ToList();
                    if (mine.Count > 0) await AddToAsync(db, OfSeatKind(kind), mine, default);
                }
                var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
                db.OnlineRolls.AddRange(match.Rolls.Select((face, i) => new OnlineRollRow { Kind = kinds[i], Face = face, CreatedAt = now }));
            }, default);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or DbUpdateException)
        {
            log.LogWarning("Online dice tally not written for room {Room}: {Error}", room, e.GetType().Name);
        }
    }

    /// <summary>The counts of each face of a seat kind's newest <paramref name="window"/> rolls (0: all of them, from its tally).</summary>
    public async Task<long[]> FacesAsync(string kind, int window, CancellationToken ct = default)
    {
        var faces = new long[6];
        if (window == 0)
        {
            var (all, _) = await GetAsync(OfSeatKind(kind), ct);
            all.Faces.CopyTo(faces);
            return faces;
        }
        await using var s = scopes.CreateAsyncScope();
        var db = s.ServiceProvider.GetRequiredService<KavroDb>();
        var counted = await db.OnlineRolls.AsNoTracking().Where(r => r.Kind == kind).OrderByDescending(r => r.Id).Take(window)
            .GroupBy(r => r.Face).Select(g => new { Face = g.Key, Count = g.LongCount() }).ToListAsync(ct);
        foreach (var c in counted)
            if (c.Face is >= 1 and <= 6) faces[c.Face - 1] = c.Count;
        return faces;
    }

    /// <summary>The tally of a scope, and when it last changed (0: never).</summary>
    public async Task<(DiceCounts Counts, long UpdatedAt)> GetAsync(string scope, CancellationToken ct = default)
    {
        await using var s = scopes.CreateAsyncScope();
        var db = s.ServiceProvider.GetRequiredService<KavroDb>();
        var row = await db.DiceTallies.AsNoTracking().FirstOrDefaultAsync(r => r.Scope == scope, ct);
        return row is null ? (new DiceCounts(), 0) : (DiceCounts.Read(row.Counts), row.UpdatedAt);
    }

    /// <summary>A seat kind's figures for the public page.</summary>
    public async Task<SeatKindFigures> FiguresAsync(string kind, CancellationToken ct = default)
    {
        var windows = new List<SeatKindFigures.Window>();
        long[] all = [];
        foreach (var size in Windows)
        {
            var faces = await FacesAsync(kind, size, ct);
            if (size == 0) all = faces;
            windows.Add(SeatKindFigures.Of(size, faces));
        }
        return new SeatKindFigures(kind, all, windows);
    }
}
