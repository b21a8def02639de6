/*
 * Serves notifications two ways: a list answer with the newest 100 texts read through
 * NotificationService, and a long-lived event stream fed by NotificationFeed. The stream holds one
 * subscription per connection and loops until the request aborts, sending each notification as it
 * arrives or a keep-alive comment after 20 quiet seconds. Nothing stored is replayed on
 * connecting, so earlier notifications come only from the list.
 */
using System.Text;
using System.Threading.Channels;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Notifications;

sealed class NotificationMap : IEntityTypeConfiguration<Notification>
{
    public void Configure(EntityTypeBuilder<Notification> e)
    {
        e.ToTable("notifications");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
    }
}

/// <summary>"n_his" and the live stream of new notifications (server-sent events) for the app's push banner.</summary>
public sealed class NotificationEndpoints : IApiModule
{
    public const string StreamPath = ApiRoutes.Base + "notifications/stream";

    public int Order => 140;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton<NotificationFeed>();
        services.AddScoped<NotificationService>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapApiGroup("Notifications").MapApi(ApiEndpoints.Notifications, Answer.Refused, async (ApiRequest req, NotificationService notifications) =>
        {
            var list = await notifications.NewestAsync(100, req.Aborted);
            return Answer.Rows(list.Select(n => new[] { n.Text }));
        });

        // text/event-stream: one "data:" event per new notification, a comment every 20 s to keep the line open.
        app.MapGet(StreamPath, async (HttpContext http, NotificationFeed feed) =>
        {
            http.Response.ContentType = "text/event-stream; charset=utf-8";
            http.Response.Headers.CacheControl = "no-store";
            // Subscribed before the first write, so news posted while the greeting is sent waits
            // in the channel; the request's abort ends the subscription.
            var reader = feed.Subscribe(http.RequestAborted);
            await http.Response.WriteAsync(": connected\n\n", http.RequestAborted);
            await http.Response.Body.FlushAsync(http.RequestAborted);
            try
            {
                while (!http.RequestAborted.IsCancellationRequested)
                {
                    // A fresh timer each round restarts the 20 seconds after every write; the link
                    // lets a disconnect end the wait too.
                    using var beat = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
                    beat.CancelAfter(TimeSpan.FromSeconds(20));
                    try
                    {
                        var n = await reader.ReadAsync(beat.Token);
                        // A single data line works only while Text holds no line break, which
                        // PostAsync sees to; a break would split the event.
                        var line = new StringBuilder().Append("id: ").Append(n.Id).Append("\ndata: ").Append(n.Text).Append("\n\n").ToString();
                        await http.Response.WriteAsync(line, http.RequestAborted);
                    }
                    catch (OperationCanceledException) when (!http.RequestAborted.IsCancellationRequested)
                    {
                        // Only the timer fired here: the filter leaves a client's abort to the
                        // outer catch.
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
