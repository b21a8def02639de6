/*
 * Stores operators' notifications and passes new ones to connected apps.
 * NotificationService.PostAsync saves a row, then publishes it to NotificationFeed, which puts it
 * in one channel per listener; the stream handler reads its own channel and writes each item as a
 * server-sent event. The feed lives in memory and keeps no past items for later subscribers, so a
 * client that connects late gets earlier notifications from the table through "n_his".
 */
using System.Text;
using System.Threading.Channels;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Notifications;

/// <summary>A notification operators post to every player.</summary>
public sealed class Notification
{
    public const int MaxLength = 500;

    public long Id { get; set; }
    public string Text { get; set; } = "";
    public long CreatedAt { get; set; }
}

sealed class NotificationMap : IEntityTypeConfiguration<Notification>
{
    public void Configure(EntityTypeBuilder<Notification> e)
    {
        e.ToTable("notifications");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
    }
}

/// <summary>
/// New notifications for connected apps: each listener gets its own bounded channel; a listener too slow
/// to keep up loses the oldest news, never blocks the poster.
/// </summary>
public sealed class NotificationFeed
{
    readonly Lock gate = new();
    readonly List<Channel<Notification>> listeners = [];

    public ChannelReader<Notification> Subscribe(CancellationToken until)
    {
        // With 32 items unread, the 33rd pushes out the first, so TryWrite in Publish never waits
        // for a reader.
        var channel = Channel.CreateBounded<Notification>(new BoundedChannelOptions(32) { FullMode = BoundedChannelFullMode.DropOldest });
        lock (gate) listeners.Add(channel);
        // Registered after the channel is listed, because an already cancelled token runs the
        // callback at once; in the other order that channel would stay listed for good.
        until.Register(() =>
        {
            lock (gate) listeners.Remove(channel);
            channel.Writer.TryComplete();
        });
        return channel.Reader;
    }

    public void Publish(Notification n)
    {
        // Holding the lock keeps the list from changing during the loop, which would throw.
        lock (gate)
            foreach (var l in listeners) l.Writer.TryWrite(n);
    }

    public int Listeners { get { lock (gate) return listeners.Count; } }
}

public sealed class NotificationService(KavroDb db, NotificationFeed feed, TimeProvider clock)
{
    /// <summary>Posts a notification; the text is kept as one row of the list, so separators and line breaks become blanks.</summary>
    public async Task<Notification?> PostAsync(string text, CancellationToken ct = default)
    {
        var clean = Answer.Clean(text).Trim();
        if (clean.Length == 0 || clean.Length > Notification.MaxLength) return null;
        var n = new Notification { Text = clean, CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds() };
        db.Add(n);
        // Saving comes first: it fills in the Id that the stream sends, and a failed save throws
        // before anything is published.
        await db.SaveChangesAsync(ct);
        // Listeners on other requests share this instance, so the context stops tracking it first.
        db.Entry(n).State = EntityState.Detached;
        feed.Publish(n);
        return n;
    }

    public async Task<IReadOnlyList<Notification>> NewestAsync(int max, CancellationToken ct = default) =>
        await db.Set<Notification>().AsNoTracking().OrderByDescending(n => n.Id).Take(max).ToListAsync(ct);

    /// <summary>
    /// Runs in the database at once, without SaveChangesAsync; Id is the key, so the count is 1, or
    /// 0 (false) when no such row exists.
    /// </summary>
    public Task<bool> DeleteAsync(long id, CancellationToken ct = default) =>
        db.Set<Notification>().Where(n => n.Id == id).ExecuteDeleteAsync(ct).ContinueWith(t => t.Result == 1, ct);
}

/// <summary>"n_his" and the live stream of new notifications (server-sent events) for the app's push banner.</summary>
public sealed class NotificationEndpoints : IApiModule
{
    public const string StreamPath = ApiRoutes.Base + "notifications/stream";

    public int Order => 140;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        // One feed for the whole process: with one per scope, a post would not reach streams
        // opened by other requests.
        services.AddSingleton<NotificationFeed>();
        services.AddScoped<NotificationService>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapApiGroup("Notifications").MapApi("n_his", Answer.Refused, async (ApiRequest req, NotificationService notifications) =>
        {
            var list = await notifications.NewestAsync(100, req.Aborted);
            return Answer.Rows(list.Select(n => new[] { n.Text }));
        });

        // text/event-stream: one "data:" event per new notification, a comment every 20 s to keep the line open.
        app.MapGet(StreamPath, async (HttpContext http, NotificationFeed feed) =>
        {
            http.Response.ContentType = "text/event-stream; charset=utf-8";
            http.Response.Headers.CacheControl = "no-store";
            // Subscribing before the greeting means that a notification posted once the client
            // sees ": connected" is already queued for it.
            var reader = feed.Subscribe(http.RequestAborted);
            await http.Response.WriteAsync(": connected\n\n", http.RequestAborted);
            await http.Response.Body.FlushAsync(http.RequestAborted);
            try
            {
                while (!http.RequestAborted.IsCancellationRequested)
                {
                    // Each pass gets a new 20-second limit that also ends with the request. If
                    // only the timer fired, the filtered catch writes a keep-alive; if the client
                    // left, the exception reaches the outer catch and the stream ends.
                    using var beat = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
                    beat.CancelAfter(TimeSpan.FromSeconds(20));
                    try
                    {
                        var n = await reader.ReadAsync(beat.Token);
                        // Id 7 with text Hello gives "id: 7", "data: Hello" and the blank line
                        // that ends the event; Text must therefore stay on one line.
                        var line = new StringBuilder().Append("id: ").Append(n.Id).Append("\ndata: ").Append(n.Text).Append("\n\n").ToString();
                        await http.Response.WriteAsync(line, http.RequestAborted);
                    }
                    catch (OperationCanceledException) when (!http.RequestAborted.IsCancellationRequested)
                    {
                        await http.Response.WriteAsync(": keep-alive\n\n", http.RequestAborted);
                    }
                    await http.Response.Body.FlushAsync(http.RequestAborted);
                }
            }
            catch (OperationCanceledException) { }
            catch (ChannelClosedException) { }
        });
    }
}
