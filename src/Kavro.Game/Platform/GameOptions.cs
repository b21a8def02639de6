using Kavro.Engine;

namespace Kavro.Game.Platform;

/// <summary>How the game is started: by the desktop window, a test or a script.</summary>
public sealed class GameOptions
{
    /// <summary>The server's address (like http://127.0.0.1:5080); the API base is this plus "/new_ludo_kavro/".</summary>
    public string? ServerUrl { get; set; }
    /// <summary>Where stored settings and the embedded server's database live.</summary>
    public string? DataFolder { get; set; }
    public DateTime? Epoch { get; set; }
    /// <summary>The die's and the draws' source; fixed by tests, fresh otherwise.</summary>
    public Random? Random { get; set; }
    public ISoundPlayer? Sound { get; set; }
    /// <summary>The first screen to open; the game's own entry when null.</summary>
    public string? FirstScreen { get; set; }

    /// <summary>The app's settings; read from the data folder's config.json when null.</summary>
    public AppSettings? Settings { get; set; }
    /// <summary>The plain stored settings; a file in the data folder (or memory, without one) when null.</summary>
    public ISettingsStore? Store { get; set; }
    /// <summary>Protected storage for the password; an owner-only file in the data folder (or memory) when null.</summary>
    public ISecretStore? Secrets { get; set; }
    public IWebClient? Web { get; set; }
    public IBrowser? Browser { get; set; }
    public IShare? Share { get; set; }
    public IClipboard? Clipboard { get; set; }
    public IPush? Push { get; set; }
    public DisplaySettings? Display { get; set; }
    /// <summary>Makes the room service for the app (given the app, to post its callbacks); none when null.</summary>
    public Func<App, IRoomService>? Rooms { get; set; }
    /// <summary>Makes the friends connection for the app (given the app, to post its callbacks); none when null.</summary>
    public Func<App, IFriendService>? Friends { get; set; }
    public Action<string>? Log { get; set; }
    /// <summary>The system's language code, as a test or a script sets it; read from the system when null.</summary>
    public string? SystemLanguage { get; set; }
}
