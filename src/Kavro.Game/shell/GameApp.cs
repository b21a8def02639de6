using System.Reflection;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

/// <summary>Marks a static method <c>void Build(Screen)</c> as the builder of the named screen.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ScreenAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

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
    public Action<string>? Log { get; set; }
}

public static class GameApp
{
    /// <summary>The screen the app opens first.</summary>
    public const string EntryScreen = Screens.StartScreen.Name;

    /// <summary>Builds an app with every screen of the game registered, and asks for the first screen.</summary>
    public static App Create(GameOptions? options = null)
    {
        options ??= new GameOptions();
        var app = new App(options.Epoch, options.Random);
        if (options.Log != null) app.Log = options.Log;
        app.SetService(options);
        app.SetService(new Board.MatchRecord());
        app.SetService(Tournament.tournament_score.Senders());
        app.SetService(options.Sound ?? new SilentSound());
        SetServices(app, options);
        Register(app);
        app.SwitchTo(options.FirstScreen ?? EntryScreen);
        return app;
    }

    /// <summary>The platform services of the run: given ones, else files in the data folder, else memory.</summary>
    private static void SetServices(App app, GameOptions o)
    {
        var settings = o.Settings ?? AppSettings.Load(o.DataFolder, app.Log);
        if (!string.IsNullOrWhiteSpace(o.ServerUrl)) settings.ServerUrl = o.ServerUrl;
        app.SetService(settings);
        var session = new Account.player_data { base_url = settings.ApiBase };
        app.SetService(session);
        app.SetService(new Match.MatchEntry());
        app.SetService(new Tournament.tournament_details());
        var online = new Online.Rooms.OnlineMatchInfo();
        app.SetService(online);
        var plain = o.Store ?? (o.DataFolder != null ? new FileSettingsStore(o.DataFolder, app.Log) : new MemorySettingsStore());
        var secrets = o.Secrets ?? (o.DataFolder != null ? new FileSecretStore(o.DataFolder, app.Log) : new MemorySecretStore());
        var stored = new Account.StoredSettings(plain, secrets);
        app.SetService<ISettingsStore>(stored);
        app.SetService<IKeyValueStore>(stored);
        app.SetService(new AccessSettings(app, stored));
        app.SetService(new SoundLevels(app, stored));
        app.SetService(new Account.SignInHistory(o.DataFolder != null && o.Store == null
            ? new FileSettingsStore(o.DataFolder, app.Log, Account.SignInHistory.FileName) : new MemorySettingsStore()));
        var deviceKey = new Account.DeviceKey(secrets, app.Post);
        app.SetService(deviceKey);
        app.SetService<IWebClient>(new Account.DeviceKeyWebClient(o.Web ?? new HttpWebClient(), deviceKey, () => session.base_url));
        app.SetService(o.Browser ?? new RecordingBrowser());
        app.SetService(o.Share ?? new MemoryClipboardShare());
        app.SetService(o.Clipboard ?? new MemoryClipboard());
        var push = o.Push ?? new LocalPush();
        app.SetService(push);
        PushBanner.Install(app, push);
        app.SetService(o.Display ?? new DisplaySettings());
        app.SetService(new DownloadedPictures());
        app.SetService<Match.IResultUploads>(new Match.ResultUploads());
        if (o.Rooms != null)
        {
            var rooms = o.Rooms(app);
            app.SetService(rooms);
            var link = new Online.Rooms.RoomLink(app);
            app.SetService<Turns.IRoomEvents>(link);
            app.SetService<IRoomLeave>(link);
            rooms.AddListener(new Online.Rooms.OnlineMatchWatch(online, rooms));
        }
    }

    /// <summary>Registers every [Screen] builder of the game.</summary>
    public static void Register(App app)
    {
        foreach (var t in typeof(GameApp).Assembly.GetTypes())
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                foreach (var a in m.GetCustomAttributes<ScreenAttribute>())
                {
                    if (app.HasScreen(a.Name)) throw new InvalidOperationException($"two builders for screen '{a.Name}'");
                    var build = m.CreateDelegate<Action<Screen>>();
                    app.Register(a.Name, build);
                }
    }
}
