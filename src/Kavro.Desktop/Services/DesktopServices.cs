using Kavro.Game.Platform;

namespace Kavro.Desktop.Services;

/// <summary>The desktop's platform services for the game.</summary>
public static class DesktopServices
{
    /// <summary>Fills the options with the data folder, the server and the desktop's own services.</summary>
    /// <param name="own">The game's own server of the data folder, which a dropped room connection asks to be found or started again.</param>
    public static GameOptions Apply(GameOptions options, string dataFolder, string serverUrl, Action<string> log, EmbeddedServer? own = null)
    {
        options.DataFolder = dataFolder;
        options.ServerUrl = serverUrl;
        options.Browser ??= new SystemBrowser(log);
        options.Share ??= new ClipboardShare();
        options.Clipboard ??= new SystemClipboard();
        options.Secrets ??= SecretToolStore.TryCreate(log) ?? (ISecretStore)new FileSecretStore(dataFolder, log);
        options.Log ??= log;
        options.Rooms ??= app => new Kavro.RoomClient.SignalRRoomService(serverUrl, app.Post, log,
            () => app.TryGet<Kavro.Game.Account.DeviceKey>()?.Value,
            own is { Local: true } ? url => own.RecoverAsync(url) : null);
        options.Friends ??= app => new Kavro.RoomClient.SignalRFriendService(serverUrl, app.Post, log);
        return options;
    }
}
