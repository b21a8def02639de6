/*
 * Checks and stores the tournaments that operators edit, and reads them back for the console.
 * SaveAsync gathers the errors of all its checks and writes only when there are none, so the
 * operator sees them together. Once a tournament has entries, further checks hold its fee and type
 * fixed and keep its size and match count from dropping below what players have used.
 */
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tournaments;

/// <summary>Creating and editing tournaments (the console). Once players have paid, what they paid for stays.</summary>
public sealed class TournamentAdmin(KavroDb db, TimeProvider clock)
{
    /// <summary>
    /// A null id creates a tournament, any other edits that row. Saved is null exactly when Errors
    /// has entries.
    /// </summary>
    public async Task<(Tournament? Saved, IReadOnlyList<string> Errors)> SaveAsync(long? id, Tournament input, CancellationToken ct = default)
    {
        var errors = new List<string>();
        // Trims the caller's object in place, so the form shown again after an error holds the
        // trimmed text, and a name of spaces alone counts as empty.
        input.Name = input.Name.Trim();
        input.PrizeText = input.PrizeText.Trim();
        input.Details = input.Details.Trim();
        if (input.Name.Length is 0 or > 100) errors.Add("Name: 1 to 100 characters.");
        if (input.PrizeText.Length > 200) errors.Add("Prize: at most 200 characters.");
        if (input.Details.Length > 2000) errors.Add("Details: at most 2000 characters.");
        foreach (var (label, text) in new[] { ("Name", input.Name), ("Prize", input.PrizeText), ("Details", input.Details) })
            if (text.AsSpan().IndexOfAny("*|\r\n") >= 0) errors.Add($"{label}: the characters * and | and line breaks cannot be used.");
        if (input.Matches is < 1 or > Tournament.MaxMatches) errors.Add("Number of matches: 1 to 10.");
        if (input.TeamSize is < 1 or > 1000) errors.Add("Team size: 1 to 1000.");
        if (input.Fee is < 0 or > 1_000_000) errors.Add("Entry fee: 0 to 1000000 coins.");
        if (input.SizeLimit is < 1 or > 1_000_000) errors.Add("Size limit: 1 to 1000000 players.");
        if (input.Type is not (Tournament.TwoPlayers or Tournament.FourPlayers)) errors.Add("Type: 2 Players or 4 Players.");
        // Start and close may not be equal, while the last join date may equal the close date; it
        // is not compared with the start.
        if (input.CloseAt <= input.StartAt) errors.Add("The close date must come after the start date.");
        if (input.LastJoinAt > input.CloseAt) errors.Add("The last date to join must not come after the close date.");

        Tournament? row = null;
        if (id is not null)
        {
            // Tracking is asked for explicitly because the assignments below reach the database
            // only through SaveChangesAsync.
            row = await db.Set<Tournament>().AsTracking().FirstOrDefaultAsync(t => t.Id == id, ct);
            // Returns at once, dropping errors found so far: without a row they have nothing to
            // apply to.
            if (row is null) return (null, ["No such tournament."]);
            var entries = await db.Set<TournamentEntry>().Where(e => e.TournamentId == id).ToListAsync(ct);
            if (entries.Count > 0)
            {
                if (input.Fee != row.Fee) errors.Add("Players have paid this fee: it cannot change.");
                if (input.Type != row.Type) errors.Add("Players have joined: the type cannot change.");
                if (input.SizeLimit < entries.Count) errors.Add($"{entries.Count} players have joined: the size limit cannot be smaller.");
                // Started is compared at its highest: if one player has started 4 matches and the
                // others 2, Matches may drop to 4 but not to 3. Max needs the non-empty list
                // checked above.
                if (input.Matches < entries.Max(e => e.Started)) errors.Add("Players have played more matches than that.");
            }
        }
        // Must stay ahead of the assignments, so a refused edit leaves the tracked row untouched.
        if (errors.Count > 0) return (null, errors);

        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // CreatedAt is set only here, for a new row; an edit keeps the old value. Id and CreatedAt
        // of the input are not copied.
        row ??= db.Add(new Tournament { CreatedAt = now }).Entity;
        row.Name = input.Name;
        row.Matches = input.Matches;
        row.TeamSize = input.TeamSize;
        row.Fee = input.Fee;
        row.LastJoinAt = input.LastJoinAt;
        row.PrizeText = input.PrizeText;
        row.StartAt = input.StartAt;
        row.CloseAt = input.CloseAt;
        row.Details = input.Details;
        row.Type = input.Type;
        row.SizeLimit = input.SizeLimit;
        row.UpdatedAt = now;
        await db.SaveChangesAsync(ct);
        // Detached after the save, so later changes to the returned object are not written by this
        // context.
        db.Entry(row).State = EntityState.Detached;
        return (row, []);
    }

    /// <summary>
    /// Returns the 200 tournaments with the latest start, newest first, each with its number of
    /// entries.
    /// </summary>
    public async Task<IReadOnlyList<TournamentView>> ListAsync(CancellationToken ct = default)
    {
        var list = await db.Set<Tournament>().AsNoTracking().OrderByDescending(t => t.StartAt).Take(200).ToListAsync(ct);
        var ids = list.Select(t => t.Id).ToList();
        // One grouped query counts entries for the whole page instead of one query per tournament.
        var counts = await db.Set<TournamentEntry>().AsNoTracking().Where(e => ids.Contains(e.TournamentId))
            .GroupBy(e => e.TournamentId).Select(g => new { g.Key, N = g.Count() }).ToDictionaryAsync(x => x.Key, x => x.N, ct);
        // A tournament without entries has no group in the counts, so it falls back to 0.
        return list.Select(t => new TournamentView(t, counts.GetValueOrDefault(t.Id))).ToList();
    }

    public Task<Tournament?> FindAsync(long id, CancellationToken ct = default) =>
        db.Set<Tournament>().AsNoTracking().FirstOrDefaultAsync(t => t.Id == id, ct);
}
