namespace Kavro.Game.Platform;

/// <summary>Notifications raised on this machine (the server's console or the app itself).</summary>
public sealed class LocalPush : IPush
{
    public string? AppId { get; private set; }
    public event Action<PushMessage>? Received;
    public void Start(string appId, Action<PushMessage> opened) => AppId ??= appId;
    public void Deliver(PushMessage message) { if (AppId != null) Received?.Invoke(message); }
}
