namespace Kavro.Game.Platform;

/// <summary>A push notification as the banner shows it.</summary>
public sealed record PushMessage(string Title, string Text);

/// <summary>The push service: started once with the app's id; notifications show while the app is in front.</summary>
public interface IPush
{
    void Start(string appId, Action<PushMessage> opened);
    /// <summary>Raised on any thread when a notification arrives.</summary>
    event Action<PushMessage>? Received;
}

/// <summary>Notifications raised on this machine (the server's console or the app itself).</summary>
public sealed class LocalPush : IPush
{
    public string? AppId { get; private set; }
    public event Action<PushMessage>? Received;
    public void Start(string appId, Action<PushMessage> opened) => AppId ??= appId;
    public void Deliver(PushMessage message) { if (AppId != null) Received?.Invoke(message); }
}
