using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Shell;
using Kavro.Server;

namespace Kavro.EndToEnd.Tests;

/// <summary>The small disks are loop devices of the machine, mounted and filled by these tests: they run on their own.</summary>
[CollectionDefinition("small disk", DisableParallelization = true)]
public sealed class SmallDiskCollection;

/// <summary>The real server on a free loopback port over a fresh SQLite file, one per test class.</summary>
public class ServerFixture : IAsyncLifetime
{
    public const string OperatorPassword = "e2e-operator-pass";
    public RunningServer Server { get; private set; } = null!;
    public string Folder { get; } = Temp.Folder("server");
    public string Url => Server.BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>Settings a derived fixture adds (where the database lives, ...).</summary>
    protected virtual IEnumerable<KeyValuePair<string, string?>> Extra => [];

    public virtual async Task InitializeAsync()
    {
        var configuration = new Dictionary<string, string?>
        {
            ["Kavro:RateLimits:SignInPerWindow"] = "100000",
            ["Kavro:RateLimits:RegisterPerWindow"] = "100000",
            ["Kavro:RateLimits:CodesPerWindow"] = "100000",
            ["Kavro:RateLimits:CodeChecksPerWindow"] = "100000",
            ["Kavro:RateLimits:FeedbackPerWindow"] = "100000",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Kavro:OperatorPassword"] = OperatorPassword,
        };
        foreach (var (k, v) in Extra) configuration[k] = v;
        Server = await ServerHost.StartAsync(new ServerStartOptions
        {
            Url = "http://127.0.0.1:0",
            DataFolder = Folder,
            EnvironmentName = "Development",
            Configuration = configuration,
        });
    }

    public virtual async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Temp.Delete(Folder);
    }
}

public static class Temp
{
    public static string Folder(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kavro-e2e-" + what + "-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Delete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Counts the requests a run sends, passing each to the real client.</summary>
public sealed class CountingWebClient(IWebClient inner) : IWebClient
{
    private int _count;
    public readonly List<string> Urls = new();
    public int Count => Volatile.Read(ref _count);

    private void Note(string url)
    {
        Interlocked.Increment(ref _count);
        lock (Urls) Urls.Add(url);
    }

    public Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct) { Note(url); return inner.Post(url, fields, ct); }
    public Task<WebResponse> Get(string url, CancellationToken ct) { Note(url); return inner.Get(url, ct); }
    public Task<WebResponse> Download(string url, CancellationToken ct) { Note(url); return inner.Download(url, ct); }
}

/// <summary>
/// One installation of the game: a data folder that outlives app runs, and the app of the current
/// run driven by the headless host.
/// </summary>
public sealed class Phone : IDisposable
{
    private readonly string _server;
    public Phone(string serverUrl, string? folder = null)
    {
        _server = serverUrl;
        Folder = folder ?? Temp.Folder("phone");
    }

    public string Folder { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public App App => Host.App;
    public CountingWebClient Web { get; private set; } = null!;
    public RecordingBrowser Browser { get; private set; } = null!;
    public MemoryClipboardShare Share { get; private set; } = null!;
    public MemoryClipboard Clipboard { get; private set; } = null!;
    public SilentSound Sound { get; private set; } = null!;

    /// <summary>Starts the app as a fresh process would and runs until it leaves the start screen.</summary>
    public Phone Start(string? firstScreen = null, int seed = 7, Func<IWebClient, IWebClient>? wrap = null)
    {
        IWebClient http = new HttpWebClient(TimeSpan.FromSeconds(10));
        Web = new CountingWebClient(wrap?.Invoke(http) ?? http);
        Browser = new RecordingBrowser();
        Share = new MemoryClipboardShare();
        Clipboard = new MemoryClipboard();
        Sound = new SilentSound();
        var app = GameApp.Create(new GameOptions
        {
            ServerUrl = _server, DataFolder = Folder, Random = new Random(seed), Web = Web, Browser = Browser, Share = Share, Clipboard = Clipboard, Sound = Sound,
            FirstScreen = firstScreen,
        });
        Host = new HeadlessHost(app);
        Host.Frame();
        if (firstScreen == null) Host.RunUntil(() => Host.ScreenName != "start" || Host.Visible("pop"), 10, "the start screen to finish");
        Settle();
        return this;
    }

    public string Screen => Host.ScreenName;
    public void Tap(string node) => Host.Tap(node);
    public void Type(string field, string text) => Host.Type(field, text);
    public string Text(string node) => Host.Text(node);
    public bool Visible(string node) => Host.Visible(node);
    /// <summary>Runs until the screen is open and its loading indicator has gone.</summary>
    public void Go(string screen)
    {
        Host.RunUntilScreen(screen, 10);
        Settle();
    }

    /// <summary>Taps each control in turn, each time until the screen it opens is open.</summary>
    public void Through(params (string Tap, string Screen)[] steps)
    {
        foreach (var (tap, screen) in steps)
        {
            Tap(tap);
            Go(screen);
        }
    }

    public void Settle() => Host.RunUntil(() => !Host.Exists("loading") || !Host.Visible("loading"), 10, "the loading indicator to go");

    /// <summary>Runs until the pop-up shows and returns its text.</summary>
    public string Popup(string node = "pop", string text = "pop_text")
    {
        Host.RunUntil(() => Host.Visible(node), 10, $"pop-up '{node}'");
        return Host.Text(text);
    }

    public void Until(Func<bool> condition, string what) => Host.RunUntil(condition, 10, what);

    /// <summary>Registers through the screens, enters the friend's referral code or skips it, and lands in the lobby.</summary>
    public void Register(string name, string mobile, string password, string? referralCode = null)
    {
        if (Screen != "resgister")
        {
            if (Screen != "login") { App.SwitchTo("login"); Host.Frame(); }
            Tap("sign_up");
        }
        Host.RunUntil(() => Host.Screen.InFlight == 0 && !Host.Visible("loading"), 10, "the terms flag");
        Type("nametxt", name);
        Type("mobile", mobile);
        Type("password", password);
        Type("confirm_password", password);
        Tap("registeradd");
        if (Visible("tc")) Tap("accept");
        Go("reffer_entry");
        if (referralCode == null) Tap("skip");
        else
        {
            Type("code", referralCode);
            Tap("done");
        }
        Go("prize_open");
    }

    public void SignIn(string mobile, string password)
    {
        Type("mobile", mobile);
        Type("password", password);
        Tap("loginadd");
        Go("prize_open");
    }

    public void Dispose() => Temp.Delete(Folder);
}
