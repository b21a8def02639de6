namespace Kavro.Game.Platform;

/// <summary>Opens a page in the system browser.</summary>
public interface IBrowser
{
    void Open(string url);

    /// <summary>Opens the page and says whether a browser took it; false when none could be opened.</summary>
    Task<bool> TryOpen(string url)
    {
        Open(url);
        return Task.FromResult(true);
    }
}

/// <summary>Hands text to another app. On the desktop the text goes to the clipboard and the player is told.</summary>
public interface IShare
{
    /// <summary>Shares the text; returns what to tell the player (null when the platform showed its own sheet).</summary>
    string? Share(string subject, string text, string chooserTitle);
}

/// <summary>For hosts without a browser or clipboard (tests): remembers what was asked.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public readonly List<string> Opened = new();
    /// <summary>False stands for a machine where no browser opens.</summary>
    public bool Works { get; set; } = true;
    public void Open(string url) => Opened.Add(url);

    public Task<bool> TryOpen(string url)
    {
        Open(url);
        return Task.FromResult(Works);
    }
}

public sealed class MemoryClipboardShare : IShare
{
    public string? Clipboard { get; private set; }
    public string? Share(string subject, string text, string chooserTitle)
    {
        Clipboard = text;
        return "Invitation copied. Paste it into any chat to share.";
    }
}

/// <summary>What the app asks of the display: awake while it runs, and the frame rate.</summary>
public sealed class DisplaySettings
{
    public bool KeepScreenOn { get; set; }
    public int TargetFrameRate { get; set; } = 60;
}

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

/// <summary>Pictures fetched from the web, handed to the host under names of their own.</summary>
public sealed class DownloadedPictures
{
    public const string Prefix = "download:";
    private readonly Dictionary<string, byte[]> _data = new();
    private int _next;

    /// <summary>The host draws these pictures (PNG or JPEG bytes); until it says so, notices stay text.</summary>
    public bool Shown { get; set; }

    /// <summary>Keeps the bytes and returns the picture name to put in a <c>Picture.Image</c>.</summary>
    public string Add(byte[] data)
    {
        lock (_data)
        {
            var name = Prefix + (++_next);
            _data[name] = data;
            return name;
        }
    }

    public byte[]? Get(string name)
    {
        lock (_data) return _data.GetValueOrDefault(name);
    }
}

/// <summary>Leaves whatever room of the realtime room service the app is in (the lobby asks on every opening).</summary>
public interface IRoomLeave
{
    void LeaveAll();
}
