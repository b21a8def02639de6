namespace Kavro.Game.Platform;

/// <summary>The push service: started once with the app's id; notifications show while the app is in front.</summary>
public interface IPush
{
    void Start(string appId, Action<PushMessage> opened);
    /// <summary>Raised on any thread when a notification arrives.</summary>
    event Action<PushMessage>? Received;
}
