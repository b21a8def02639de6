/*
 * Stores, lists and deletes notifications, and hands each newly stored one to the shared feed that
 * connected streams read. Deleting touches only the table, so streams aren't told.
 */
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Notifications;

public sealed class NotificationService(KavroDb db, NotificationFeed feed, TimeProvider clock)
{
    /// <summary>Posts a notification; the text is kept as one row of the list, so separators and line breaks become blanks.</summary>
    public async Task<Notification?> PostAsync(string text, CancellationToken ct = default)
    {
        var clean = Answer.Clean(text).Trim();
        // Length counts after cleaning: 500 characters pass, 501 or none give null.
        if (clean.Length == 0 || clean.Length > Notification.MaxLength) return null;
        var n = new Notification { Text = clean, CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds() };
        db.Add(n);
        await db.SaveChangesAsync(ct);
        db.Entry(n).State = EntityState.Detached;
        // Published after the save, so the event carries the database's Id and a failed save
        // announces nothing.
        feed.Publish(n);
        return n;
    }

    public async Task<IReadOnlyList<Notification>> NewestAsync(int max, CancellationToken ct = default) =>
        await db.Set<Notification>().AsNoTracking().OrderByDescending(n => n.Id).Take(max).ToListAsync(ct);

    /// <summary>
    /// Id is the key, so one row or none goes; none gives false.
    /// </summary>
    public Task<bool> DeleteAsync(long id, CancellationToken ct = default) =>
        db.Set<Notification>().Where(n => n.Id == id).ExecuteDeleteAsync(ct).ContinueWith(t => t.Result == 1, ct);
}
