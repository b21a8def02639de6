using System.Threading.Channels;

namespace Kavro.Server.Notifications;

/// <summary>
/// New notifications for connected apps: each listener gets its own bounded channel; a listener too slow
/// to keep up loses the oldest news, never blocks the poster.
/// </summary>
public sealed class NotificationFeed
{
    readonly Lock _gate = new();
    readonly List<Channel<Notification>> _listeners = [];

    public ChannelReader<Notification> Subscribe(CancellationToken until)
    {
        var channel = Channel.CreateBounded<Notification>(new BoundedChannelOptions(32) { FullMode = BoundedChannelFullMode.DropOldest });
        lock (_gate) _listeners.Add(channel);
        until.Register(() =>
        {
            lock (_gate) _listeners.Remove(channel);
            channel.Writer.TryComplete();
        });
        return channel.Reader;
    }

    public void Publish(Notification n)
    {
        lock (_gate)
            foreach (var l in _listeners) l.Writer.TryWrite(n);
    }

    public int Listeners { get { lock (_gate) return _listeners.Count; } }
}
