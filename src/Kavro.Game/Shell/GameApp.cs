/*
 * Assembles the running app: Create makes the App, fills its service table, registers the screens
 * found by reflection and then switches to the first one. Services go in before any screen is
 * opened, because components look them up through App.Get when they start. SetServices builds them
 * in dependency order, and several objects are registered under two types so that both lookups
 * reach the same state. Register can also be called alone with an app that has none of these
 * screens yet.
 */
using System.Reflection;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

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
        app.SetService(new Turns.MatchRecord());
        app.SetService(Tournament.TournamentScoreUpload.Senders());
        app.SetService(new Match.TournamentResultSender { FromResult = Tournament.TournamentScoreUpload.FromResult });
        app.SetService(options.Sound ?? new SilentSound());
        SetServices(app, options);
        Register(app);
        app.SwitchTo(options.FirstScreen ?? EntryScreen);
        return app;
    }

    /// <summary>The platform services of the run: given ones, else files in the data folder, else memory.</summary>
    private static void SetServices(App app, GameOptions o)
    {
        // Settings come first because the player profile below copies its base URL from them. A
        // blank ServerUrl leaves the loaded address alone; any other value overwrites it, even on
        // a settings object the caller supplied.
        var settings = o.Settings ?? AppSettings.Load(o.DataFolder, app.Log);
        if (!string.IsNullOrWhiteSpace(o.ServerUrl)) settings.ServerUrl = o.ServerUrl;
        app.SetService(settings);
        var session = new Account.PlayerProfile { BaseUrl = settings.ApiBase };
        app.SetService(session);
        app.SetService(new Board.MatchEntry());
        var tournaments = new Tournament.Tournaments();
        app.SetService(tournaments);
        // The same instance under its interface, so matchmaking sees the tournament chosen through
        // the concrete type.
        app.SetService<Online.Matchmaking.IChosenTournament>(tournaments);
        var online = new Board.OnlineMatchInfo();
        app.SetService(online);
        // Plain values and secrets choose their store separately: with a data folder and only
        // Store given, secrets still go to a file.
        var plain = o.Store ?? (o.DataFolder != null ? new FileSettingsStore(o.DataFolder, app.Log) : new MemorySettingsStore());
        var secrets = o.Secrets ?? (o.DataFolder != null ? new FileSecretStore(o.DataFolder, app.Log) : new MemorySecretStore());
        var stored = new Account.StoredSettings(plain, secrets);
        app.SetService<ISettingsStore>(stored);
        app.SetService<IKeyValueStore>(stored);
        app.SetService(new AccessSettings(app, stored));
        app.SetService(new LanguageSettings(app, stored, o.SystemLanguage));
        app.SetService(new SoundLevels(app, stored));
        // The history has a store of its own, a file only when there is a data folder and no Store
        // was given. A run with its own Store therefore keeps the history in memory, even with a
        // data folder.
        app.SetService(new Account.SignInHistory(o.DataFolder != null && o.Store == null
            ? new FileSettingsStore(o.DataFolder, app.Log, Account.SignInHistory.FileName) : new MemorySettingsStore()));
        var deviceKey = new Account.DeviceKey(secrets, app.Post);
        app.SetService(deviceKey);
        // The base URL is passed as a function, so a later change to the profile's BaseUrl is seen
        // by the client.
        app.SetService<IWebClient>(new Account.DeviceKeyWebClient(o.Web ?? new HttpWebClient(), deviceKey, () => session.BaseUrl));
        app.SetService(o.Browser ?? new RecordingBrowser());
        app.SetService(o.Share ?? new MemoryClipboardShare());
        app.SetService(o.Clipboard ?? new MemoryClipboard());
        var push = o.Push ?? new LocalPush();
        app.SetService(push);
        PushBanner.Install(app, push);
        app.SetService(o.Display ?? new DisplaySettings());
        app.SetService(new DownloadedPictures());
        app.SetService<Match.IResultUploads>(new Match.ResultUploads());
        app.SetService<Board.IOnlineBoardParts>(new Online.Net.OnlineBoardParts());
        app.SetService<Wallet.IReplayScreens>(new Replays.ReplayScreens());
        // Rooms are optional. Without them IRoomEvents, IRoomLeave and TableMates are not
        // registered here, so callers must cope with their absence, as LobbyHeader does with
        // TryGet.
        if (o.Rooms != null)
        {
            var rooms = o.Rooms(app);
            app.SetService(rooms);
            var link = new Online.Rooms.RoomLink(app);
            app.SetService<Turns.IRoomEvents>(link);
            app.SetService<IRoomLeave>(link);
            rooms.AddListener(new Online.Rooms.OnlineMatchWatch(online, rooms));
            var mates = new Online.Chat.TableMates(rooms);
            app.SetService(mates);
            rooms.AddListener(mates);
            rooms.AddListener(new Online.Chat.OperatorNotices(app, rooms));
        }
        // The friends folder takes it up when the lobby first opens (its news, banners and screens).
        if (o.Friends != null) app.SetService(o.Friends(app));
    }

    /// <summary>Registers every [Screen] builder of the game.</summary>
    public static void Register(App app)
    {
        // NonPublic is included so that private static builders are found too.
        var methods = typeof(GameApp).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)).ToList();
        // CreateDelegate throws when a marked method does not take one Screen and return void, so
        // a wrong signature stops start-up instead of failing when the screen opens.
        var parts = methods.SelectMany(m => m.GetCustomAttributes<ScreenPartAttribute>().Select(a => (a.Screen, Build: m.CreateDelegate<Action<Screen>>())))
            .ToLookup(p => p.Screen, p => p.Build);
        foreach (var m in methods)
            foreach (var a in m.GetCustomAttributes<ScreenAttribute>())
            {
                if (app.HasScreen(a.Name)) throw new InvalidOperationException($"two builders for screen '{a.Name}'");
                var build = m.CreateDelegate<Action<Screen>>();
                var extra = parts[a.Name].ToList();
                // The builder runs before the parts, so they can rely on its nodes. Reflection
                // promises no method order, so parts of one screen must not depend on each other.
                app.Register(a.Name, extra.Count == 0 ? build : s =>
                {
                    build(s);
                    foreach (var part in extra) part(s);
                });
            }
    }
}
