using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Settings;

/// <summary>
/// Reads settings through a short-lived snapshot (the settings endpoints are the busiest) and saves the
/// console's edits. A save here takes effect at once; other processes see it within <see cref="Fresh"/>.
/// </summary>
public sealed class SettingsStore(IServiceScopeFactory scopes, TimeProvider clock)
{
    static readonly TimeSpan Fresh = TimeSpan.FromSeconds(5);

    readonly SemaphoreSlim _reading = new(1, 1);

    /// <summary>
    /// A reference, so a request reads it whole: a nullable tuple here was copied field by field, and a request reading
    /// it while the first snapshot was stored could see "has a value" with a null snapshot in it.
    /// </summary>
    sealed record Read(SettingsSnapshot Snapshot, DateTimeOffset At);

    volatile Read? _current;

    /// <summary>Every settings group of the server, found by reflection.</summary>
    public static readonly IReadOnlyList<SettingGroup> Groups = typeof(SettingsStore).Assembly.GetTypes()
        .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ISettingGroups).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
        .OrderBy(t => t == typeof(CoreSettings) ? 0 : 1).ThenBy(t => t.FullName, StringComparer.Ordinal)
        .SelectMany(t => ((ISettingGroups)Activator.CreateInstance(t)!).Groups)
        .ToList();

    static readonly Dictionary<string, SettingDef> Defs = Groups.SelectMany(g => g.Fields).ToDictionary(d => d.Key);

    public async ValueTask<SettingsSnapshot> GetAsync(CancellationToken ct = default)
    {
        var c = _current;
        if (c is not null && clock.GetUtcNow() - c.At < Fresh) return c.Snapshot;
        await _reading.WaitAsync(ct);
        try
        {
            c = _current;
            if (c is not null && clock.GetUtcNow() - c.At < Fresh) return c.Snapshot;
            var snapshot = await ReadAsync(ct);
            _current = new Read(snapshot, clock.GetUtcNow());
            return snapshot;
        }
        finally
        {
            _reading.Release();
        }
    }

    async Task<SettingsSnapshot> ReadAsync(CancellationToken ct)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<KavroDb>();
        var stored = await db.Settings.AsNoTracking().ToDictionaryAsync(s => s.Key, s => s.Value, ct);
        var values = Defs.Values.ToDictionary(d => d.Key, d => d.Default);
        foreach (var (k, v) in stored)
            if (Defs.ContainsKey(k)) values[k] = v;
        return new SettingsSnapshot(values);
    }

    /// <summary>Validates and stores the given values (unknown keys are ignored); returns the errors, none when saved.</summary>
    public async Task<IReadOnlyList<string>> SaveAsync(IReadOnlyDictionary<string, string?> input, CancellationToken ct = default)
    {
        var errors = new List<string>();
        var clean = new Dictionary<string, string>();
        foreach (var (key, raw) in input)
        {
            if (!Defs.TryGetValue(key, out var def)) continue;
            var (value, error) = def.Validate(raw);
            if (error is not null) errors.Add(error);
            else clean[key] = value!;
        }
        if (errors.Count > 0) return errors;

        await using (var scope = scopes.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<KavroDb>();
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await using var tx = await db.Database.BeginTransactionAsync(ct);
            foreach (var (key, value) in clean)
            {
                var n = await db.Settings.Where(s => s.Key == key)
                    .ExecuteUpdateAsync(s => s.SetProperty(x => x.Value, value).SetProperty(x => x.UpdatedAt, now), ct);
                if (n == 0) db.Settings.Add(new Setting { Key = key, Value = value, UpdatedAt = now });
            }
            await db.SaveChangesAsync(ct);
            await tx.CommitAsync(ct);
        }
        _current = null;
        return errors;
    }
}
